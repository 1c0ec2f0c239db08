/*
 * Gives tests the real content folder by walking up the parent directories, and throws when the
 * root is passed without a match.
 */
namespace TestSupport;

/// <summary>The repository's content/ folder, found upwards from the test binaries.</summary>
public static class RepoContent
{
    public static string Dir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                // Both entries must exist, so another folder named content is passed over.
                if (File.Exists(Path.Combine(c, "versions.json")) && Directory.Exists(Path.Combine(c, "datasets"))) return c;
            }
            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }
}
