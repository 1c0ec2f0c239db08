/*
 * Covers version numbers and the version file that can block start-up or reset the cache.
 * VersionArithmeticTests calls the number, comparison and label functions directly.
 * VersionConfigTests encrypts a file onto a loopback server, launches a VersionConfig against it
 * and pumps frames until the download wait ends. Dialog requests and cache resets are caught by
 * static hooks, which are set before each test and cleared after it. Serve and Launch must agree
 * on password, salt and path, or the file cannot be read.
 */
using Engine;
using Marvok;
using TarvishFramework.Content;
using TestSupport;

namespace Game.Tests;

public class VersionArithmeticTests
{
    /// <summary>
    /// The number is the parts' digits written one after another: 1.10.3 gives 1103, and a part
    /// that is no number counts as 0. A result beyond int.MaxValue gives 0, so 1874919424 is kept
    /// alone but lost with a 1 in front of it. Numbers of different length therefore do not rank
    /// versions; IsVersionLater does that.
    /// </summary>
    [Theory]
    [InlineData("1.10.3", 1103)]
    [InlineData("1.2.3", 123)]
    [InlineData("1.0.0", 100)]
    [InlineData("2.0", 20)]
    [InlineData("", 0)]
    [InlineData("a.1", 1)]
    [InlineData("0", 0)]
    [InlineData("2025122701", 2025122701)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("1.2025122701", 0)]
    [InlineData("1874919424", 1874919424)]
    [InlineData("1.1874919424", 0)]
    [InlineData("9.9.9.9.9.9.9.9.9.9", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("-1", -1)]
    public void Version_number(string v, int n) => Assert.Equal(n, Bounded.Run(() => VersionConfigJson.GetVersionNumber(v), v));

    /// <summary>
    /// The length of the text alone must not cause a 0. Zeros in front add nothing, so 32 of them
    /// before a 1 still give 1, while a leading 1 followed by 32 zeros is far too large and gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("0", 32, "1", 1)]
    [InlineData("0", 40, "", 0)]
    [InlineData("1", 32, "", 0)]
    [InlineData("0", 100000, "7", 7)]
    public void Many_parts_end_and_keep_the_number_when_it_fits(string head, int zeros, string tail, int n)
    {
        var v = head + string.Concat(Enumerable.Repeat(".0", zeros)) + (tail == "" ? "" : "." + tail);
        Assert.Equal(n, Bounded.Run(() => VersionConfigJson.GetVersionNumber(v), zeros + " zero parts"));
    }

    /// <summary>
    /// Joined, the parts make 31999999999, which exceeds an int and yields 0. Five calls with the
    /// same text may leave one warning. In the label such an entry still appears, as a 0 in its
    /// place.
    /// </summary>
    [Fact]
    public void A_version_too_large_for_a_number_is_logged_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        const string text = "3.1999999999.x";
        for (int i = 0; i < 5; i++) Assert.Equal(0, VersionConfigJson.GetVersionNumber(text));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(text));
        Assert.Equal("0.1", new VersionConfigJson { versions = new[] {
            new VersionConfigData { identity = "A", version = text }, new VersionConfigData { identity = "B", version = "1" } } }.GetVersionCode());
    }

    /// <summary>
    /// True when dst is later than src. Parts are compared one by one, not as joined numbers: 1.2.0
    /// is older than 1.3 although 120 is above 13. A part that one side lacks does not decide, so
    /// 1.2.1 is not later than 1.2. A text that is no number ranks below 0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.1", false)]
    [InlineData("1.2.0", "1.3", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.2.9", "1.3.0", true)]
    [InlineData("1.3.0", "1.3.0", false)]
    [InlineData("x", "0", true)]
    public void Later_version(string src, string dst, bool later) => Assert.Equal(later, VersionConfigJson.IsVersionLater(src, dst));

    /// <summary>
    /// The label joins the entries' numbers in file order and leaves out InstX. The same unreadable
    /// version x shows as 0 in the label but as -1 from GetVersionValue, which also answers -1 for
    /// a missing entry.
    /// </summary>
    [Fact]
    public void Version_label_and_values()
    {
        var j = new VersionConfigJson { versions = new[] {
            new VersionConfigData { identity = "A", version = "1.0.3" }, new VersionConfigData { identity = "InstX", version = "9" },
            new VersionConfigData { identity = "B", version = "2" }, new VersionConfigData { identity = "C", version = "1.10.0" },
            new VersionConfigData { identity = "TermsUpdateVersion", version = "x" } } };
        Assert.Equal("103.2.1100.0", j.GetVersionCode());
        Assert.Equal(-1, j.GetVersionValue("TermsUpdateVersion"));
        Assert.Equal(-1, j.GetVersionValue("Missing"));
        Assert.Equal(2, j.GetVersionValue("B"));
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so the fields start empty; the hooks on
/// VersionConfig are static and have to be set and cleared by hand.
/// </summary>
public sealed class VersionConfigTests : IAsyncLifetime
{
    const string Pw = "vc-password";
    const string Salt = "vc-salt-value";
    const string Path_ = "/Version/version.bytes";
    LoopbackServer server = null!;
    HeadlessHost host = null!;
    readonly List<UpdateDialogRequest> dialogs = new();
    int resets;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        host = new HeadlessHost();
        dialogs.Clear();
        VersionConfig.ShowUpdateDialog = dialogs.Add;
        VersionConfig.ResetAssetBundle = done => { resets++; done(); };
    }

    public async Task DisposeAsync()
    {
        VersionConfig.ShowUpdateDialog = null;
        VersionConfig.ResetAssetBundle = null;
        host.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Writes to the location that Path_ points at. A test passes another password or salt to make
    /// a file that the launched config cannot decrypt.
    /// </summary>
    void Serve(string plain, string pw = Pw, string salt = Salt) =>
        server.WriteFile("Version/version.bytes", ContentCipher.EncryptString(plain, pw, salt));

    /// <summary>
    /// The JSON is put together without escaping, so ids and versions must not contain quotes or
    /// backslashes.
    /// </summary>
    static string File_(params (string id, string v)[] e) =>
        "{\"versions\":[" + string.Join(",", e.Select(x => $"{{\"identity\":\"{x.id}\",\"version\":\"{x.v}\"}}")) + "]}";

    /// <summary>
    /// The password holder is added first because VersionConfig refers to it. The file should be
    /// served before this call, since the fetch goes out as frames are pumped.
    /// </summary>
    VersionConfig Launch(string appVersion = "1.2.9", string? url = null, string path = Path_, double timeout = 5)
    {
        host.App.Version = appVersion;
        var o = new SceneObject("System");
        var holder = o.AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = Salt; });
        return o.AddComponent<VersionConfig>(v =>
        {
            v.systemParam = holder;
            v.urlProduct = url ?? server.BaseUrl;
            v.versionPath = path;
            v.storePackageName = "com.test.app";
            v.storeUrl = "https://store.example/marvok";
            v.downloadTimeoutSec = timeout;
        });
    }

    /// <summary>
    /// True once downloadWait has cleared, false if that takes longer than 5 seconds. The request
    /// takes real time, so frames are pumped against a time limit, not a fixed count.
    /// </summary>
    bool Done(VersionConfig vc) => host.PumpUntil(() => !vc.downloadWait, 5);

    /// <summary>
    /// A required version later than the running one blocks; an equal one, 0 or an empty text does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", "1.2.9", true)]
    [InlineData("1.3.0", "1.3.0", false)]
    [InlineData("0", "1.2.9", false)]
    [InlineData("", "1.2.9", false)]
    public void Forced_update_blocks_start_up_and_offers_the_store(string required, string running, bool blocked)
    {
        Serve(File_(("ForceUpdate_android", required), ("TermsUpdateVersion", "3"), ("LanguageTextDataSet", "1.0.4")));
        var vc = Launch(running);
        if (blocked)
        {
            Assert.True(host.PumpUntil(() => dialogs.Count > 0, 5));
            // More frames must neither release start-up nor open a second dialog. The popup also
            // stays open after its button, since the player has to update before going on.
            host.RunFrames(5);
            Assert.True(vc.IsBusy());
            var d = Assert.Single(dialogs);
            Assert.False(d.buttonClosesPopup);
            d.onButton();
            // The desktop's opener takes no store scheme: the store page is the installation's address.
            Assert.Equal("https://store.example/marvok", host.App.OpenedUrls.Last());
        }
        else
        {
            Assert.True(Done(vc));
            Assert.Empty(dialogs);
            Assert.Equal(3, vc.TermsUpdateVersion);
            Assert.Equal("1.0.4", vc.VersionJson!.GetData("LanguageTextDataSet")!.version);
        }
    }

    /// <summary>
    /// Only absolute http and https addresses are passed on. A store scheme, a file address and a
    /// bare path open nothing. The address is changed after Launch, so OpenStore must read it when
    /// called.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:47810/Web/store.html", true)]
    [InlineData("https://store.example/marvok", true)]
    [InlineData("market://details?id=com.test.app", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/Web/store.html", false)]
    public void The_store_address_opens_only_when_it_is_an_absolute_web_address(string url, bool opens)
    {
        Serve(File_(("TermsUpdateVersion", "1")));
        var vc = Launch();
        vc.storeUrl = url;
        vc.OpenStore();
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), host.App.OpenedUrls.ToArray());
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    public void Both_languages_get_the_store_button(SystemLanguage lang)
    {
        host.App.SystemLanguage = lang;
        Serve(File_(("ForceUpdate_android", "9.0.0")));
        Launch();
        Assert.True(host.PumpUntil(() => dialogs.Count > 0, 5));
        Assert.True(dialogs[0].buttonActive);
        Assert.Equal("GOTO_STORE", dialogs[0].buttonTextId);
        Assert.Equal(lang == SystemLanguage.Japanese, dialogs[0].isJapanese);
    }

    /// <summary>
    /// A reset needs an app at least as new as the value and a stored value below it. A stored 1.2
    /// does not pass for 1.2.0 (12 against 120 as version numbers), so the reset runs and stores
    /// the full text. A higher stored 1.3.0 is left as it is, and a value of 0 asks for nothing.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.1.9", null, false, null)]
    [InlineData("1.2.0", "1.2.0", null, true, "1.2.0")]
    [InlineData("1.2.0", "1.4.0", null, true, "1.2.0")]
    [InlineData("1.2.0", "1.4.0", "1.2.0", false, "1.2.0")]
    [InlineData("1.2.0", "1.4.0", "1.3.0", false, "1.3.0")]
    [InlineData("1.2.0", "1.4.0", "1.2", true, "1.2.0")]
    [InlineData("0", "1.4.0", null, false, null)]
    public void Cache_reset_runs_once_per_value(string value, string app, string? stored, bool reset, string? after)
    {
        if (stored != null) Prefs.SetString("ForceCacheClear", stored);
        Serve(File_(("ForceCacheClear", value)));
        var vc = Launch(app);
        Assert.True(Done(vc));
        Assert.Equal(reset ? 1 : 0, resets);
        Assert.Equal(after, Prefs.HasKey("ForceCacheClear") ? Prefs.GetString("ForceCacheClear") : null);
        // The file was read but has no such entry, which gives -1; without a readable file the
        // property stays 0.
        Assert.Equal(-1, vc.TermsUpdateVersion);
    }

    /// <summary>
    /// Member data is static and made before a test's server exists, so each case carries an action
    /// that is run on the test instance later. The last one writes no file, so the request finds
    /// nothing.
    /// </summary>
    public static IEnumerable<object[]> Broken() => new[]
    {
        new object[] { "wrong pair", (Action<VersionConfigTests>)(t => t.Serve(File_(("TermsUpdateVersion", "2")), "other-password", "other-salt!")) },
        new object[] { "damaged", (Action<VersionConfigTests>)(t => t.server.WriteFile("Version/version.bytes", new byte[] { 1, 2, 3, 4, 5 })) },
        new object[] { "not json", (Action<VersionConfigTests>)(t => t.Serve("not json at all")) },
        new object[] { "missing", (Action<VersionConfigTests>)(_ => { }) },
    };

    /// <summary>
    /// Whatever is wrong with the file, the wait must end and neither dialog nor reset may follow:
    /// start-up goes on as if there were no version rules.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_version_file_leaves_the_game_without_version_data(string _, Action<VersionConfigTests> prepare)
    {
        prepare(this);
        var vc = Launch();
        Assert.True(Done(vc));
        Assert.Null(vc.VersionJson);
        Assert.Equal(0, vc.TermsUpdateVersion);
        Assert.Empty(dialogs);
        Assert.Equal(0, resets);
    }

    [Fact]
    public void A_server_that_is_down_or_stalls_lets_start_up_continue()
    {
        using var log = new LogCapture();
        var down = Launch(url: LoopbackServer.DownUrl());
        Assert.True(Done(down));
        Assert.Null(down.VersionJson);
        Assert.True(log.Contains("VersionConfig Download error="));

        // The 0.3 s timeout lies well below the 5 s that Done allows, so the wait ends through the
        // config's own timeout.
        var stalled = Launch(path: "/stall", timeout: 0.3);
        Assert.True(Done(stalled));
        Assert.Null(stalled.VersionJson);
    }

    /// <summary>
    /// With no address there is nothing to fetch, and the wait is not cleared either: the config
    /// stays busy, and the server's request count does not move.
    /// </summary>
    [Fact]
    public void No_address_makes_no_request_and_keeps_waiting()
    {
        var vc = Launch(url: "", path: "");
        var before = server.Requests;
        host.RunFrames(10);
        Assert.True(vc.IsBusy());
        Assert.Equal(before, server.Requests);
    }

    /// <summary>
    /// None of the rules has an entry here. At the first moment the parsed file is visible, the
    /// wait has already ended and the terms version is already -1, so other code never sees the
    /// data while start-up is still waiting.
    /// </summary>
    [Fact]
    public void List_entries_only_finish_at_the_end_of_the_fetch_frame()
    {
        Serve(File_(("LanguageTextDataSet", "1.0.4"), ("MissionDailyDataSet", "1.0.1")));
        var vc = Launch();
        Assert.True(host.PumpUntil(() => vc.VersionJson != null, 5));
        Assert.False(vc.downloadWait);
        Assert.Equal(-1, vc.TermsUpdateVersion);
        Assert.Equal("104.101", vc.VersionJson!.GetVersionCode());
        Assert.Same(vc, VersionConfig.Instance);
    }
}
