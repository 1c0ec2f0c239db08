/*
 * Checks the download cache behind Tarvish.Persist_URLCaching_Load, which keeps results in memory
 * and on disk per domain. Start boots a run, Load begins a request and hands back a getter, and
 * Wait pumps frames until that getter has an outcome. The tests compare two things after each
 * step: how often the server was asked and which files lie in the domain's folder. The path of a
 * URL names the resource and its query the version, so two queries on one path compete for a
 * single file.
 */
using System.Text;
using TarvishFramework;
using TarvishFramework.Persistence.URLCaching;

namespace Framework.Tests;

public sealed class URLCacheTests
{
    const string Domain = "urlcache";

    /// <summary>
    /// On success text is set, code is 0 and reason is empty; on failure text is null. The thread
    /// id shows where the callback ran.
    /// </summary>
    sealed record Outcome(string? text, int code, string reason, int thread);

    static async Task<(TarvishRun run, Tarvish t)> Start()
    {
        var run = await TarvishRun.StartAsync();
        var t = run.Boot();
        run.Host.RunFrames(2);
        return (run, t);
    }

    /// <summary>
    /// Returns a getter because the callbacks run in later frames; it gives null until one of them
    /// has set the outcome. Two loads can so be started before any frame runs. Without a key the
    /// URL itself names the resource.
    /// </summary>
    static Func<Outcome?> Load(string url, string? key = null)
    {
        Outcome? o = null;
        Action<string> ok = s => o = new Outcome(s, 0, "", Environment.CurrentManagedThreadId);
        Action<int, string> ng = (c, r) => o = new Outcome(null, c, r, Environment.CurrentManagedThreadId);
        if (key == null) Tarvish.Persist_URLCaching_Load(Domain, url, b => Encoding.UTF8.GetString(b), ok, ng);
        else Tarvish.Persist_URLCaching_Load(Domain, key, url, b => Encoding.UTF8.GetString(b), ok, ng, null);
        return () => o;
    }

    static Outcome Wait(TarvishRun run, Func<Outcome?> o)
    {
        Assert.True(run.Until(() => o() != null));
        return o()!;
    }

    /// <summary>
    /// A domain with no folder yet counts as having no files; GetFiles would throw on the missing
    /// folder.
    /// </summary>
    static string[] FilesOnDisk(TarvishRun run) =>
        Directory.Exists(Path.Combine(run.DataDir, Domain))
            ? Directory.GetFiles(Path.Combine(run.DataDir, Domain), "*", SearchOption.AllDirectories)
            : Array.Empty<string>();

    [Fact]
    public async Task Two_loads_of_one_url_in_a_frame_make_one_request_and_answer_on_the_main_thread()
    {
        var (run, _) = await Start();
        await using var _r = run;
        run.Server!.WriteFile("res/pic.bin", Encoding.UTF8.GetBytes("first"));
        var url = run.Server.BaseUrl + "/res/pic.bin?v=1";
        // No frame runs between the two calls, so the second finds the first still under way and
        // has to share its download.
        var a = Load(url);
        var b = Load(url);
        var oa = Wait(run, a);
        var ob = Wait(run, b);
        Assert.Equal("first", oa.text);
        Assert.Equal("first", ob.text);
        // Wait pumps the frames on this thread, so a callback run straight from a download thread
        // would show another id.
        Assert.Equal(Environment.CurrentManagedThreadId, oa.thread);
        Assert.Equal(Environment.CurrentManagedThreadId, ob.thread);
        // The server records paths without the query, so requests for all versions of a resource
        // are counted together.
        Assert.Equal(1, run.Server.Paths.Count(p => p == "/res/pic.bin"));

        var onDisk = Directory.GetFileSystemEntries(run.DataDir, "*", SearchOption.AllDirectories);
        // No file or folder name may show a part of the URL, neither as plain text nor, for the
        // version, as Base64.
        foreach (var piece in new[] { "pic", "res", "127.0.0.1", "v=1", Convert.ToBase64String(Encoding.UTF8.GetBytes("?v=1")) })
            Assert.DoesNotContain(onDisk, p => Path.GetRelativePath(run.DataDir, p).Contains(piece, StringComparison.Ordinal));
        Assert.Single(FilesOnDisk(run));
    }

    [Fact]
    public async Task A_new_version_replaces_the_old_file_and_a_purge_forgets_every_version()
    {
        var (run, _) = await Start();
        await using var _r = run;
        run.Server!.WriteFile("res/a.txt", Encoding.UTF8.GetBytes("one"));
        var v1 = run.Server.BaseUrl + "/res/a.txt?v=1";
        Assert.Equal("one", Wait(run, Load(v1)).text);
        var first = Assert.Single(FilesOnDisk(run));

        run.Server.WriteFile("res/a.txt", Encoding.UTF8.GetBytes("two"));
        Assert.Equal("two", Wait(run, Load(run.Server.BaseUrl + "/res/a.txt?v=2")).text);
        var second = Assert.Single(FilesOnDisk(run));
        // The folder comes from the path and stays the same; the file name also depends on the
        // version, so it changes.
        Assert.NotEqual(first, second);
        Assert.Equal(Path.GetDirectoryName(first), Path.GetDirectoryName(second));

        // Both versions are held in memory; the purge drops them all, so v1 downloads again.
        Tarvish.Persist_URLCaching_Purge(Domain, v1);
        Assert.Empty(FilesOnDisk(run));
        // The server holds "two" by now, so an answer of "one" for v1 would mean a copy had
        // survived the purge.
        Assert.Equal("two", Wait(run, Load(v1)).text);
        // The three requests are v1, v2 and v1 again after the purge.
        Assert.Equal(3, run.Server.Paths.Count(p => p == "/res/a.txt"));
    }

    [Fact]
    public async Task Two_versions_loaded_in_one_frame_leave_only_the_later_file()
    {
        var (run, _) = await Start();
        await using var _r = run;
        run.Server!.WriteFile("res/v.txt", Encoding.UTF8.GetBytes("v"));
        var a = Load(run.Server.BaseUrl + "/res/v.txt?v=1");
        var b = Load(run.Server.BaseUrl + "/res/v.txt?v=2");
        Wait(run, a);
        Wait(run, b);
        // The second load waited for the first; the versions it found after the wait include the first's file.
        Assert.Single(FilesOnDisk(run));
        // Only loads of the same version share a request; these two differ in their query, so each
        // downloads.
        Assert.Equal(2, run.Server.Paths.Count(p => p == "/res/v.txt"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("relaunch")]
    [InlineData("clear")]
    public async Task A_second_load_answers_from_memory_or_disk_until_the_domain_is_cleared(string how)
    {
        var (run, _) = await Start();
        await using var _r = run;
        run.Server!.WriteFile("res/b.txt", Encoding.UTF8.GetBytes("bee"));
        var url = run.Server.BaseUrl + "/res/b.txt";
        Assert.Equal("bee", Wait(run, Load(url)).text);
        // A relaunch loses what was in memory but keeps the data folder, so the next answer must
        // come from disk. The new host needs its own frames.
        if (how == "relaunch") { run.Relaunch(); run.Host.RunFrames(2); }
        if (how == "clear") Tarvish.Persist_URLCaching_PurgeByDomain(Domain);
        Assert.Equal("bee", Wait(run, Load(url)).text);
        // Only clearing the domain costs a second request; memory and disk both answer without
        // one.
        Assert.Equal(how == "clear" ? 2 : 1, run.Server.Paths.Count(p => p == "/res/b.txt"));
        Assert.Single(FilesOnDisk(run));
    }

    [Fact]
    public async Task A_404_reports_its_code_leaves_no_file_and_frees_the_resource()
    {
        var (run, _) = await Start();
        await using var _r = run;
        var url = run.Server!.BaseUrl + "/fault/404?x=1";
        var o = Wait(run, Load(url));
        Assert.Null(o.text);
        Assert.Equal(404, o.code);
        Assert.Empty(FilesOnDisk(run));
        // The second load must reach the server again: a failure is not cached, and it does not
        // leave the resource locked, which would make this wait time out.
        Assert.Equal(404, Wait(run, Load(url)).code);
        Assert.Equal(2, run.Server.Paths.Count(p => p == "/fault/404"));
        Assert.Empty(FilesOnDisk(run));
    }

    [Fact]
    public async Task A_server_that_is_down_reports_a_network_failure()
    {
        var (run, _) = await Start();
        await using var _r = run;
        var o = Wait(run, Load(TestSupport.LoopbackServer.DownUrl() + "/x.txt"));
        // No HTTP answer came, so the code is 0, the same number a success has in Outcome; the
        // reason is what tells them apart.
        Assert.Equal(0, o.code);
        Assert.NotEqual("", o.reason);
        Assert.Empty(FilesOnDisk(run));
    }

    [Fact]
    public async Task The_key_form_names_the_files_after_the_key_and_downloads_the_url()
    {
        var (run, _) = await Start();
        await using var _r = run;
        run.Server!.WriteFile("res/c.txt", Encoding.UTF8.GetBytes("sea"));
        Assert.Equal("sea", Wait(run, Load(run.Server.BaseUrl + "/res/c.txt", key: "cdn.example/pictures/c")).text);
        // Computes the expected names with a second cache over the facade's own persistence. The
        // version is empty because the key has no query.
        var cache = new URLCache(Tarvish.Instance!._tarvishFilePersistence);
        var names = cache.GenerateFolderAndFilePath("cdn.example/pictures/c", "", Domain);
        // The file lies at domain, then the resource name as folder, then the resource name and
        // version hash joined by an underscore.
        Assert.Equal(Path.Combine(run.DataDir, Domain, names.url, names.url + "_" + names.hash), Assert.Single(FilesOnDisk(run)));
    }

    [Fact]
    public void Names_are_keyed_by_the_domain_and_safe_as_one_path_segment()
    {
        var cache = new URLCache(new TarvishFramework.Persistence.Files.FilePersistence(Path.GetTempPath()));
        // Path and version are equal here and only the domain differs, yet the names must not
        // match.
        var a = cache.GenerateFolderAndFilePath("host/p", "v", "d1");
        var b = cache.GenerateFolderAndFilePath("host/p", "v", "d2");
        Assert.NotEqual(a.url, b.url);
        // Letters, digits and underscores only, at a fixed length, so a name can hold no path
        // separator.
        foreach (var n in new[] { a.url, a.hash, b.url, b.hash })
            Assert.Matches("^[A-Za-z0-9_]{44}$", n);
        // The scheme is dropped, the port is kept, and the query goes into the version as Base64
        // with its question mark. Without a query the version is empty.
        Assert.Equal(("example.com:8080/a/b", Convert.ToBase64String(Encoding.UTF8.GetBytes("?q=1"))), URLCache.PathAndVersion("https://example.com:8080/a/b?q=1"));
        Assert.Equal(("example.com/a", ""), URLCache.PathAndVersion("http://example.com/a"));
    }
}
