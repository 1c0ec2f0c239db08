/*
 * Runs one command per call: the first argument picks it, and the rest are read as pairs of option
 * name and value. Settings are loaded before the command is looked at, then the switch hands over
 * to the class that does the work. The exit code is 0 for success, 1 for a caught input or file
 * error and 2 for wrong usage.
 */
using TarvishFramework.Settings;

namespace ContentServer;

/// <summary>
/// build: content/ to the served tree.  serve: the tree over HTTP, loopback unless told otherwise.
/// language-table: the game's development language table from the delivered rows.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: ContentServer build [--content DIR] [--out DIR] [--settings FILE]\n" +
        "       ContentServer serve [--root DIR] [--urls URL] [--settings FILE] [--data DIR]\n" +
        "       ContentServer language-table [--content DIR] [--resources DIR]\n" +
        "serve listens on loopback unless --urls names another address; --data holds the leaderboard's database.";

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        var opts = new Dictionary<string, string>();
        for (int i = 1; i < args.Length; i++)
        {
            // An option without a value ends in the usage text: for "serve --root", i is 1 and i +
            // 1 equals the length 2.
            if (!args[i].StartsWith("--") || i + 1 >= args.Length) { Console.Error.WriteLine(Usage); return 2; }
            // The increment steps over the value, so the loop resumes at the next option name. A
            // repeated option keeps its last value.
            opts[args[i]] = args[++i];
        }
        var settings = opts.TryGetValue("--settings", out var sf)
            ? InstallSettings.Load(sf, null)
            : InstallSettings.LoadDefault(dataPath: "");
        try
        {
            switch (args[0])
            {
                case "build":
                {
                    var content = opts.GetValueOrDefault("--content", "content");
                    var output = opts.GetValueOrDefault("--out", Path.Combine("build", "content-root"));
                    var n = ContentBuilder.Build(content, output, settings.versionPath, settings.cipherPassword, settings.cipherSalt);
                    Console.WriteLine($"built {output}: version file with {n} entries, content lists and bundles");
                    return 0;
                }
                case "serve":
                {
                    // This default equals the build command's --out default, so build and then
                    // serve work together from the same working directory without options.
                    var root = opts.GetValueOrDefault("--root", Path.Combine("build", "content-root"));
                    var urls = opts.GetValueOrDefault("--urls", ContentServerHost.DefaultUrl(settings));
                    var options = ContentServerOptions.From(settings);
                    // Giving --urls is what grants the permission; the address itself is not
                    // examined here.
                    options.AllowNonLoopback = opts.ContainsKey("--urls");
                    options.LeaderboardDataDir = opts.GetValueOrDefault("--data", Path.Combine("build", "server-data"));
                    // The server is disposed when this case is left, whether by shutdown or by an
                    // exception.
                    await using var server = await ContentServerHost.StartAsync(root, urls, options);
                    Console.WriteLine($"serving {Path.GetFullPath(root)} at {server.BaseUrl} (Ctrl+C to stop)");
                    await server.WaitForShutdownAsync();
                    return 0;
                }
                case "language-table":
                {
                    var content = opts.GetValueOrDefault("--content", "content");
                    var resources = opts.GetValueOrDefault("--resources", Path.Combine("assets", "Resources"));
                    // False means the table needed no change, which is a success as well.
                    bool changed = LanguageTable.Write(content, resources);
                    Console.WriteLine(changed ? $"wrote {Path.Combine(resources, LanguageTable.TableFile)}" : "the development table is up to date");
                    return 0;
                }
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            // Exception types outside the filter pass through, so a programming error still ends
            // with its stack trace.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
