using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;

namespace ContentServer;

/// <summary>Serves the built tree read-only: GET and HEAD, files only, nothing outside the root.</summary>
public sealed class ContentFiles
{
    readonly string root;
    readonly FileExtensionContentTypeProvider types = new();

    public ContentFiles(string root)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root => root;

    /// <summary>Answers 405 (with the methods allowed) to anything but GET and HEAD; true when it did.</summary>
    public static bool RefuseUnlessRead(HttpContext ctx)
    {
        var method = ctx.Request.Method;
        if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method)) return false;
        ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        ctx.Response.Headers.Allow = "GET, HEAD";
        return true;
    }

    /// <summary>A name that is safe as one path segment: no separator, dot segment, hidden name or control character.</summary>
    public static bool IsPlainSegment(string s) =>
        s.Length > 0 && s[0] != '.' && s.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !s.Any(char.IsControl);

    /// <summary>
    /// The file for a request path, as its real path (every link along it followed), or none when the
    /// path is not plain, or the real file does not lie under the root's real path.
    /// </summary>
    public string? Resolve(string requestPath)
    {
        // The path arrives decoded once; a "%2e%2e" left encoded stays a plain name and is then not found.
        var segments = requestPath.Split('/', StringSplitOptions.None).Skip(1).ToArray();
        if (segments.Length == 0 || segments.Any(s => !IsPlainSegment(s))) return null;
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        // A link may point anywhere; only where it finally leads counts.
        var realRoot = RealPath(root);
        var real = RealPath(full);
        if (realRoot == null || real == null) return null;
        if (!real.StartsWith(Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(real) ? real : null;
    }

    const int MaxLinks = 40;

    /// <summary>The path with every link along it followed; none for a broken link or a loop.</summary>
    public static string? RealPath(string path)
    {
        int links = 0;
        return Walk(Path.GetFullPath(path));

        string? Walk(string full)
        {
            var start = Path.GetPathRoot(full) ?? "";
            var current = start;
            foreach (var segment in full[start.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                var next = Path.Combine(current, segment);
                FileSystemInfo info = new FileInfo(next);
                string? target;
                try { target = info.LinkTarget; }
                catch (IOException) { return null; }
                catch (UnauthorizedAccessException) { return null; }
                if (target != null)
                {
                    if (++links > MaxLinks) return null;
                    // A relative target is taken from the link's folder; the target's own path may hold links too.
                    var resolved = Walk(Path.GetFullPath(Path.Combine(current, target)));
                    if (resolved == null) return null;
                    next = resolved;
                }
                current = next;
            }
            return current;
        }
    }

    public async Task Handle(HttpContext ctx)
    {
        if (ContentFiles.RefuseUnlessRead(ctx)) return;
        var raw = ctx.Request.Path.Value ?? "";
        var file = Resolve(raw);
        if (file == null)
        {
            ctx.Response.StatusCode = raw.Split('/').Any(s => s is ".." or ".") || raw.Contains('\\') ? StatusCodes.Status400BadRequest : StatusCodes.Status404NotFound;
            return;
        }
        var info = new FileInfo(file);
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = types.TryGetContentType(file, out var ct) ? ct : "application/octet-stream";
        ctx.Response.ContentLength = info.Length;
        ctx.Response.Headers.CacheControl = "no-cache";
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        await ctx.Response.SendFileAsync(file, ctx.RequestAborted);
    }
}
