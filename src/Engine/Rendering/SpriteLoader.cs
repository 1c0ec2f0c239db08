using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads pictures from the resource folder: "x.png" as a <see cref="Texture"/> or a
/// <see cref="Sprite"/>; a sprite takes its nine-slice borders from "x.json" ({"border":[l,b,r,t]}).
/// </summary>
public static class SpriteLoader
{
    // Shipped pictures do not change while the program runs: each file is decoded once per
    // process, whichever runtime asks (tests make many).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Texture> decoded = new(StringComparer.Ordinal);

    /// <summary>Pictures of at least this many pixels are decoded as soon as an image takes them.</summary>
    public const int EagerDecodePixels = 256 * 1024;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> shownLater = new(StringComparer.Ordinal);

    /// <summary>
    /// A large picture (by resource path) that scenes load but show only later, such as a look
    /// that fades in: loaded after this, it is decoded when first drawn or asked for with
    /// <see cref="Texture.Prefetch"/>, not when an image takes it or a new scene shows it.
    /// </summary>
    public static void DecodeWhenShown(string path) => shownLater[path] = true;

    public static void RegisterResources(ResourceStore store)
    {
        store.RegisterLoader<Texture>(path => LoadTexture(store, path));
        store.RegisterLoader<Sprite>(path =>
        {
            var tex = store.Load<Texture>(path);
            if (tex == null) return null;
            return new Sprite(Path.GetFileName(path), tex, border: ReadBorder(store, path));
        });
    }

    static Texture? LoadTexture(ResourceStore store, string path)
    {
        var file = store.FindFile(path, ".png");
        if (file == null) return null;
        file = Path.GetFullPath(file);
        if (decoded.TryGetValue(file, out var known)) return known;
        try
        {
            // The size comes from the header now. Large pictures are decoded on a worker thread
            // from the moment an image takes them, while the scene goes on building; small ones
            // once the built scene shows them, or when first drawn; those shown later only when
            // first drawn or asked for. So the many a scene loads but never shows (another
            // theme's, say) cost nothing. Either can be dropped and read again.
            var (w, h) = PngFile.ReadSize(file);
            var name = Path.GetFileName(path);
            bool later = shownLater.ContainsKey(path);
            bool large = (long)w * h >= EagerDecodePixels && !later;
            return decoded.GetOrAdd(file, _ => Texture.FromSource(name, w, h, () => PngFile.Decode(file, w, h), decodeNow: false, decodeSoon: large, shownLater: later));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Picture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    static Vector4? ReadBorder(ResourceStore store, string path)
    {
        var file = store.FindFile(path, ".json");
        if (file == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (!doc.RootElement.TryGetProperty("border", out var b) || b.GetArrayLength() != 4) return null;
            return new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Border of '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}
