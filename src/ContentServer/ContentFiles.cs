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

    /// <summary>A name that is safe as one path segment: no separator, dot segment, hidden name or control character.</summary>
    public static bool IsPlainSegment(string s) =>
        s.Length > 0 && s[0] != '.' && s.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !s.Any(char.IsControl);

    /// <summary>The file for a request path, or none when the path is not plain or leaves the root.</summary>
    public string? Resolve(string requestPath)
    {
        // The path arrives decoded once; a "%2e%2e" left encoded stays a plain name and is then not found.
        var segments = requestPath.Split('/', StringSplitOptions.None).Skip(1).ToArray();
        if (segments.Length == 0 || segments.Any(s => !IsPlainSegment(s))) return null;
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public async Task Handle(HttpContext ctx)
    {
        var method = ctx.Request.Method;
        if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            ctx.Response.Headers.Allow = "GET, HEAD";
            return;
        }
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
        if (HttpMethods.IsHead(method)) return;
        await ctx.Response.SendFileAsync(file, ctx.RequestAborted);
    }
}
