namespace ContentServer;

/// <summary>
/// Copies the web pages shown inside the app (content/web) into the served tree's Web folder, which
/// the installation's web address points at. Only plain names are copied; nothing runs server-side.
/// </summary>
public static class WebPages
{
    public const string SOURCE_FOLDER = "web";
    public const string SERVED_FOLDER = "Web";
    static readonly string[] Kinds = { ".html", ".png", ".css" };

    public static int Copy(string sourceDir, string outDir)
    {
        if (!Directory.Exists(sourceDir)) return 0;
        int n = 0;
        var target = Path.Combine(outDir, SERVED_FOLDER);
        foreach (var file in Directory.GetFiles(sourceDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceDir, file);
            var segments = relative.Split(Path.DirectorySeparatorChar);
            if (segments.Any(s => !ContentFiles.IsPlainSegment(s)) || !Kinds.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
            n++;
        }
        return n;
    }
}
