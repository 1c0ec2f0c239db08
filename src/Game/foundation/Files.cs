/*
 * Copies a file or directory tree under its own name into a target directory, overwriting existing
 * files. Failures are logged and answered with false, and whatever was copied before one stays in
 * place.
 */
namespace Marvok;

public static class Files
{
    public static int maxHierarchy = 20;

    /// <summary>Copies a file or a whole directory tree into the directory <paramref name="toPath"/>.</summary>
    public static bool CopyAllDirectoryAndFile(string fromPath, string toPath)
    {
        bool isFile = File.Exists(fromPath);
        if (!isFile && !Directory.Exists(fromPath))
        {
            Debug.LogError("コピー元のファイル/ディレクトリが存在しません。Path = " + fromPath);
            return false;
        }
        try
        {
            // Without the trim, a path ending in a separator gives an empty name; "data/maps/"
            // copied to "out" must land in "out/maps".
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(fromPath));
            var target = Path.Combine(toPath, name);
            if (isFile)
            {
                Directory.CreateDirectory(toPath);
                File.Copy(fromPath, target, overwrite: true);
            }
            else CopyDirectory(fromPath, target, 0);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }

    static void CopyDirectory(string from, string to, int level)
    {
        // The top directory is level 0. The limit also ends the recursion when a directory is
        // copied into itself.
        if (level > maxHierarchy)
            throw new IOException("階層の深さが指定の" + maxHierarchy + "を超えたのでコピーを中止します。");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from))
            CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)), level + 1);
    }
}
