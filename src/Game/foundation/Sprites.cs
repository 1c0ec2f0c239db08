using Engine;

namespace Marvok;

/// <summary>
/// Pictures by resource path, decoded once per process: every scene and test host that asks
/// for the same tile gets the same sprite instead of decoding the file again.
/// </summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    public static Sprite? Load(string path)
    {
        lock (gate)
        {
            if (cache.TryGetValue(path, out var s)) return s;
            s = Resources.Load<Sprite>(path);
            // A missing picture is asked for again next time (the resource root may not be set yet).
            if (s != null) cache[path] = s;
            return s;
        }
    }

    /// <summary>The pictures path + "00" .. path + (count - 1), two digits each.</summary>
    public static Sprite?[] LoadNumbered(string path, int count)
    {
        var a = new Sprite?[count];
        for (int i = 0; i < count; i++) a[i] = Load(path + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        return a;
    }
}
