/*
 * Stores text and bytes under a base folder, each file addressed by a domain and a file name.
 * Operations that take names first turn them into a full path through DomainPath or FilePath,
 * which run the name checks, so a refused name touches nothing on disk. The synchronous methods
 * return their outcome and let exceptions out; the callback overloads go through Background to a
 * Process method and a task, and report to onSuceeded or onFailed. The only instance state is
 * basePath and no lock is taken, so callers working on the same file at once must order their own
 * calls.
 */
using System.Text;

namespace TarvishFramework.Persistence.Files;

/// <summary>
/// The framework's files, by (domain, file name): a domain is a folder under the base folder.
/// A domain is one or more plain segments joined by "/" (the URL cache keeps a folder per resource
/// inside its domain); file names are single segments. A name that would reach outside is refused.
/// Whole-file writes go through a temporary file and a rename, so a crash never leaves half a file.
/// </summary>
public sealed class FilePersistence
{
    /// <summary>
    /// Invalid bytes are not an error with this encoding: Load gives replacement characters for
    /// them instead of throwing.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(false);

    public readonly string basePath;

    public FilePersistence(string basePath)
    {
        this.basePath = basePath;
    }

    // ---- path rules ----

    /// <summary>Throws when the name is not one plain segment: no separator, no "." or "..", not rooted.</summary>
    public static void CheckName(string name, string what)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"The empty {what} name is refused.", what);
        // The colon test refuses "C:x" also on platforms where IsPathRooted does not see a drive
        // letter as a root.
        if (name is "." or ".." || name.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || Path.IsPathRooted(name) || name.Contains(':'))
            throw new ArgumentException($"The {what} name \"{name}\" is refused: it must be one plain name inside the store, without a path separator, \"..\" or a root.", what);
    }

    /// <summary>Throws unless the domain is plain segments joined by "/" (no empty, "." or ".." segment, no root).</summary>
    public static void CheckDomain(string domain)
    {
        // Tested before the split, because a null domain has nothing to split. Inner gaps are
        // caught below: "a//b" gives the segments "a", "" and "b", and CheckName refuses the
        // second.
        if (string.IsNullOrEmpty(domain)) throw new ArgumentException("The empty domain name is refused.", "domain");
        foreach (var segment in domain.Split('/')) CheckName(segment, "domain");
    }

    string DomainPath(string domain)
    {
        CheckDomain(domain);
        var full = Path.GetFullPath(Path.Combine(basePath, Path.Combine(domain.Split('/'))));
        // Plain segments cannot climb out; this keeps it so should the segment rules change.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(basePath)) + Path.DirectorySeparatorChar;
        // The root ends with a separator, so a sibling such as "/data/store2" does not pass as
        // being inside "/data/store". The base folder itself does not pass either.
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new ArgumentException($"The domain \"{domain}\" leaves the store.", "domain");
        return full;
    }

    string FilePath(string domain, string fileName)
    {
        var folder = DomainPath(domain);
        CheckName(fileName, "file");
        return Path.Combine(folder, fileName);
    }

    // ---- synchronous operations ----

    public bool IsExist(string domain, string fileName) =>
        Directory.Exists(DomainPath(domain)) && File.Exists(FilePath(domain, fileName));

    /// <summary>
    /// Takes a file-system path, not a domain, so CheckDomain does not run here; pass a path built
    /// from checked names.
    /// </summary>
    public bool CreateDirectory(string path)
    {
        if (Directory.Exists(path)) return true;
        Directory.CreateDirectory(path);
        return Directory.Exists(path);
    }

    /// <summary>
    /// Null data is stored as an empty file.
    /// </summary>
    public bool Update(string domain, string fileName, string data) => Update(domain, fileName, Utf8.GetBytes(data ?? ""));

    public bool Update(string domain, string fileName, byte[] data)
    {
        // Resolved before the folder is created, so a refused file name leaves no empty domain
        // folder behind.
        var file = FilePath(domain, fileName);
        if (!CreateDirectory(DomainPath(domain))) return false;
        WriteAtomically(file, data);
        return true;
    }

    public bool Append(string domain, string fileName, string data) => Append(domain, fileName, Utf8.GetBytes(data ?? ""));

    public bool Append(string domain, string fileName, byte[] data)
    {
        var file = FilePath(domain, fileName);
        if (!CreateDirectory(DomainPath(domain))) return false;
        // Append mode creates a missing file and otherwise writes at its end. The data goes
        // straight into the file, without the temporary copy Update uses.
        using var fs = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.None);
        fs.Write(data);
        return true;
    }

    public string Load(string domain, string fileName) => Utf8.GetString(LoadAsBytes(domain, fileName));

    /// <summary>
    /// A missing domain or file gives an empty array, the same as an empty file; IsExist tells the
    /// two apart. Load inherits this and returns "".
    /// </summary>
    public byte[] LoadAsBytes(string domain, string fileName)
    {
        var file = FilePath(domain, fileName);
        if (!Directory.Exists(DomainPath(domain)) || !File.Exists(file)) return Array.Empty<byte>();
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// False means there was nothing to delete; a file that cannot be deleted throws.
    /// </summary>
    public bool Delete(string domain, string fileName)
    {
        var file = FilePath(domain, fileName);
        if (!Directory.Exists(DomainPath(domain)) || !File.Exists(file)) return false;
        File.Delete(file);
        return true;
    }

    /// <summary>
    /// Nested domains go too: deleting "a" also removes "a/b". URLCache.ClearCaching relies on this
    /// to drop all resource folders of a store at once.
    /// </summary>
    public bool DeleteByDomain(string domain)
    {
        var folder = DomainPath(domain);
        if (!Directory.Exists(folder)) return false;
        Directory.Delete(folder, recursive: true);
        return true;
    }

    /// <summary>
    /// Returns full paths, not bare names, and includes direct subfolders. Entries starting with a
    /// dot are left out, so a stored file with such a name is not listed either.
    /// </summary>
    public string[] FileNamesInDomain(string domain)
    {
        var folder = DomainPath(domain);
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFileSystemEntries(folder)
            .Where(p => !Path.GetFileName(p).StartsWith('.'))
            .ToArray();
    }

    /// <summary>
    /// The temporary file lies in the target's own folder, which keeps the rename on one volume.
    /// The Guid gives parallel writers separate temporary files; the last rename wins.
    /// </summary>
    static void WriteAtomically(string file, byte[] data)
    {
        // The dot keeps the temporary file out of FileNamesInDomain.
        var tmp = Path.Combine(Path.GetDirectoryName(file)!, "." + Path.GetFileName(file) + ".tmp-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                // Forced to disk before the rename, so the final name does not come to point at
                // data still waiting in a system buffer.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone; this removes what a failed write
            // or move left.
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    // ---- background operations ----

    public void Append(string domain, string fileName, byte[] data, Action onSuceeded, Action<string> onFailed) =>
        Background(() => FilePath(domain, fileName), path => ProcessAppend(path, data, onSuceeded, onFailed), onFailed);

    public void Update(string domain, string fileName, byte[] data, Action onSuceeded, Action<string> onFailed) =>
        Background(() => FilePath(domain, fileName), path => ProcessUpdate(path, data, onSuceeded, onFailed), onFailed);

    /// <summary>
    /// Unlike the synchronous Load, a missing file is a failure here, not an empty result.
    /// </summary>
    public void Load(string domain, string fileName, Action<byte[]> onSuceeded, Action<string> onFailed) =>
        Background(() => FilePath(domain, fileName), path =>
        {
            if (!Directory.Exists(DomainPath(domain)) || !File.Exists(path)) { onFailed("file not found:" + basePath); return; }
            ProcessLoad(path, onSuceeded, onFailed);
        }, onFailed);

    /// <summary>
    /// Only a missing domain is reported as a failure. File.Delete accepts a missing file, so that
    /// case ends in onSuceeded, where the synchronous Delete returns false.
    /// </summary>
    public void Delete(string domain, string fileName, Action onSuceeded, Action<string> onFailed) =>
        Background(() => FilePath(domain, fileName), path =>
        {
            if (!Directory.Exists(DomainPath(domain))) { onFailed("domain not found:" + basePath); return; }
            ProcessDeleteFile(path, onSuceeded, onFailed);
        }, onFailed);

    public void DeleteByDomain(string domain, Action onSuceeded, Action<string> onFailed) =>
        Background(() => DomainPath(domain), path =>
        {
            if (!Directory.Exists(path)) { onFailed("domain not found:" + basePath); return; }
            ProcessDeleteDirectory(path, onSuceeded, onFailed);
        }, onFailed);

    /// <summary>
    /// Runs on the caller's thread; the work moves off it only in the tasks started by run. The
    /// path comes as a delegate so that the name checks throw inside the try, and a refused name
    /// reaches onFailed before the public method returns.
    /// </summary>
    static void Background(Func<string> path, Action<string> run, Action<string> onFailed)
    {
        string p;
        try { p = path(); }
        catch (ArgumentException e) { onFailed(e.Message); return; }
        // Outside the try, so an ArgumentException thrown by the work or a callback is not taken
        // for a refused name.
        run(p);
    }

    void ProcessAppend(string path, byte[] data, Action ok, Action<string> failed)
    {
        // The folder is made on the calling thread, and a failure goes to the callback instead of
        // being thrown.
        try { CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) { failed(e.Message); return; }
        _ = FileManuipulateTask(FileMode.Append, FileAccess.Write, path, data, ok, failed);
    }

    void ProcessUpdate(string path, byte[] data, Action ok, Action<string> failed)
    {
        try { CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) { failed(e.Message); return; }
        _ = FileManuipulateTask(FileMode.CreateNew, FileAccess.Write, path, data, ok, failed);
    }

    static void ProcessLoad(string path, Action<byte[]> ok, Action<string> failed) =>
        _ = FileReadTask(FileMode.Open, FileAccess.Read, path, ok, failed);

    static void ProcessDeleteFile(string path, Action ok, Action<string> failed) => _ = FileDeleteTask(path, ok, failed);

    static void ProcessDeleteDirectory(string path, Action ok, Action<string> failed) => _ = DirectoryDeleteTask(path, ok, failed);

    static async Task FileManuipulateTask(FileMode mode, FileAccess access, string path, byte[] data, Action ok, Action<string> failed)
    {
        string? message = null;
        try
        {
            await using var fs = new FileStream(path, mode, access, FileShare.None, 4096, useAsync: true);
            await fs.WriteAsync(data);
        }
        catch (Exception e) { message = e.Message; }
        // Called after the try block has disposed the stream, so the callback can open the same
        // file again. An exception thrown by ok does not lead to a second call, to failed.
        if (message == null) ok(); else failed(message);
    }

    static async Task FileReadTask(FileMode mode, FileAccess access, string path, Action<byte[]> ok, Action<string> failed)
    {
        string? message = null;
        byte[] bytes = Array.Empty<byte>();
        try
        {
            await using var fs = new FileStream(path, mode, access, FileShare.None, 4096, useAsync: true);
            // The size is taken once at opening. ReadExactlyAsync throws if the file ends earlier,
            // so a short read becomes a failure, not an array padded with zeros.
            bytes = new byte[fs.Length];
            await fs.ReadExactlyAsync(bytes);
        }
        catch (Exception e) { message = e.Message; }
        if (message == null) ok(bytes); else failed(message);
    }

    /// <summary>
    /// File.Delete has no asynchronous form, so it runs on a pool thread, and so do both callbacks.
    /// </summary>
    static Task FileDeleteTask(string path, Action ok, Action<string> failed) => Task.Run(() =>
    {
        try { File.Delete(path); }
        catch (Exception e) { failed(e.Message); return; }
        ok();
    });

    /// <summary>
    /// A recursive delete can fail halfway; failed then does not mean that the folder is untouched.
    /// </summary>
    static Task DirectoryDeleteTask(string path, Action ok, Action<string> failed) => Task.Run(() =>
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) { failed(e.Message); return; }
        ok();
    });
}
