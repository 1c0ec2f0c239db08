using Engine;

namespace Marvok;

/// <summary>Pictures by resource path (the engine decodes each file once per process).</summary>
public static class Sprites
{
    public static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    /// <summary>The pictures path + "00" .. path + (count - 1), two digits each.</summary>
    public static Sprite?[] LoadNumbered(string path, int count)
    {
        var a = new Sprite?[count];
        for (int i = 0; i < count; i++) a[i] = Load(path + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        return a;
    }
}
