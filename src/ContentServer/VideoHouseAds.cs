using System.Text.RegularExpressions;

namespace ContentServer;

/// <summary>
/// Copies the video adverts (content/videos/&lt;id&gt;.frames, frame-sequence files) into the served
/// tree as VideoHouseAd/&lt;id&gt;, the address the remote video list names. Only ids of letters,
/// digits, "_" and "-" (at most 64) are copied, the same ids the game accepts.
/// </summary>
public static class VideoHouseAds
{
    public const string SOURCE_FOLDER = "videos";
    public const string SERVED_FOLDER = "VideoHouseAd";
    public const string EXTENSION = ".frames";

    static readonly Regex SafeId = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    public static bool IsServedId(string id) => SafeId.IsMatch(id);

    /// <summary>Copies every advert; answers the ids copied, in name order.</summary>
    public static List<string> Copy(string sourceDir, string outDir)
    {
        var ids = new List<string>();
        if (!Directory.Exists(sourceDir)) return ids;
        var target = Path.Combine(outDir, SERVED_FOLDER);
        foreach (var file in Directory.GetFiles(sourceDir, "*" + EXTENSION).OrderBy(f => f, StringComparer.Ordinal))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            if (!IsServedId(id)) continue;
            Directory.CreateDirectory(target);
            File.Copy(file, Path.Combine(target, id), overwrite: true);
            ids.Add(id);
        }
        return ids;
    }
}
