/*
 * Runs the remote configuration against a loopback server and checks which values the game sees
 * after a good, bad, late or missing answer. CloudFixture serves a document, Place puts the
 * services into the scene and starts the fetch, and Until runs frames until a condition holds. The
 * server's Intercept can answer a request itself by returning true or pass it on by returning
 * false, so it and FetchTimeout are set before Place. Later changes go through Serve and
 * CheckForUpdateAsync, which returns the changed keys; their values are parsed while further
 * frames run. The last class checks two users of the values, the vibration setting and the fever.
 */
using Microsoft.AspNetCore.Http;
using System.Text.Json.Nodes;
using Engine;
using Marvok;
using Sdk.Cloud;

namespace Game.Tests;

public class RemoteConfigTests
{
    /// <summary>
    /// The PAUSE row leaves out both interval fields on purpose: a served row replaces the default
    /// as a whole, so its interval becomes 0 and does not stay at 30.
    /// </summary>
    static readonly string Fever25 = CloudFixture.Doc(3, ("fever_required_point", "25"), ("AD_INTERSTITIAL_PLACEMENT_PAUSE", "{\"name\":\"PAUSE\",\"isShow\":true}"));

    /// <summary>
    /// Just the served document gives 25 points and a visible PAUSE; every failure keeps the
    /// defaults, 40 points and a hidden PAUSE. FetchCompleted must come true in all six cases, or a
    /// game waiting for it would hang.
    /// </summary>
    [Theory]
    [InlineData("document", true, 25L, true)]
    [InlineData("missing", false, 40L, false)]
    [InlineData("500", false, 40L, false)]
    [InlineData("429", false, 40L, false)]
    [InlineData("slow", false, 40L, false)]
    [InlineData("bad JSON", false, 40L, false)]
    public async Task A_fetch_completes_in_every_outcome_and_only_a_served_document_changes_the_values(string outcome, bool applied, long requiredPoint, bool pauseShows)
    {
        await using var f = await CloudFixture.StartAsync(outcome == "missing" ? null : Fever25);
        // Answers the configuration request alone and lets other paths through. "document" and
        // "missing" are passed on too and differ in what the fixture serves.
        f.Server.Intercept = ctx =>
        {
            if (ctx.Request.Path != "/remote-config") return Task.FromResult(false);
            switch (outcome)
            {
                case "500": ctx.Response.StatusCode = 500; return Task.FromResult(true);
                case "429": ctx.Response.StatusCode = 429; ctx.Response.Headers.RetryAfter = "30"; return Task.FromResult(true);
                // Three seconds is ten times the client's limit of 300 ms. ContinueWith also runs
                // when the aborted request cancels the delay, so the server's task still ends
                // normally.
                case "slow": return Task.Delay(3000, ctx.RequestAborted).ContinueWith(_ => true);
                // Status 200 with JSON that breaks off, so the request succeeds and the failure
                // comes from parsing.
                case "bad JSON": ctx.Response.StatusCode = 200; return ctx.Response.WriteAsync("{\"version\":4,\"parameters\":").ContinueWith(_ => true);
                default: return Task.FromResult(false);
            }
        };
        // Set before Place, because the fetch that Place starts has to run under this limit.
        f.Service.FetchTimeout = TimeSpan.FromMilliseconds(300);
        f.Place();
        Assert.False(FirebaseRemoteConfigManager.FetchCompleted);
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.FetchCompleted));
        // The activation is one main-thread step: a reader that sees the flag sees the parsed values.
        Assert.Equal(applied, FirebaseRemoteConfigManager.IsApplyFetchParameter);
        Assert.Equal(requiredPoint, FirebaseRemoteConfigManager.GetLong("fever_required_point"));
        // The served document does not name this key, so its default of 10 must hold in every
        // case.
        Assert.Equal(10.0, FirebaseRemoteConfigManager.GetDouble("fever_duration_sec"));
        Assert.True(FirebaseRemoteConfigManager.HasKey("fever_duration_sec"));
        Assert.True(FirebaseRemoteConfigManager.GetBoolean("setting_default_vib"));
        Assert.Equal(pauseShows, AdInterstitialPlacement.PAUSE.IsShow);
        Assert.Equal(applied, AdInterstitialPlacement.PAUSE.IsOverrideRemoteConfigValue);
        // Fields the remote row leaves out count as empty.
        Assert.Equal(applied ? 0 : 30, AdInterstitialPlacement.PAUSE.IntervalTimeSec);
        Assert.Equal(outcome switch { "document" => LastFetchStatus.Success, _ => LastFetchStatus.Failure }, f.Service.Info.LastFetchStatus);
        if (outcome == "429") Assert.Equal(FetchFailureReason.Throttled, f.Service.Info.LastFetchFailureReason);
    }

    /// <summary>
    /// Holds the first answer back, calls Init again meanwhile, and then counts the requests that
    /// reached the server.
    /// </summary>
    [Fact]
    public async Task A_second_Init_during_a_fetch_does_nothing()
    {
        await using var f = await CloudFixture.StartAsync(Fever25);
        // Continuations run elsewhere, so SetResult returns at once and does not carry on the
        // server's request on the test's thread.
        var release = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Passing false on after the release lets the server give its normal answer, so the first
        // fetch completes as usual.
        f.Server.Intercept = ctx => ctx.Request.Path == "/remote-config" ? release.Task.ContinueWith(_ => false) : Task.FromResult(false);
        f.Place();
        // Waits until the request has arrived, which makes sure that the second Init falls inside
        // a running fetch.
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.Instance != null && f.Server.Paths.Contains("/remote-config")));
        FirebaseRemoteConfigManager.Instance!.Init();
        release.SetResult(true);
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.FetchCompleted));
        // Gives a wrongly started second fetch time to show up before the requests are counted.
        f.Host.RunFrames(5);
        Assert.Equal(1, f.Server.Paths.Count(p => p == "/remote-config"));
    }

    /// <summary>
    /// Serves three versions. The second changes the video list and the third changes PAUSE, and
    /// each time the value that did not change must keep what it had in memory.
    /// </summary>
    [Fact]
    public async Task A_live_update_reparses_only_the_keys_whose_values_changed()
    {
        var video1 = "{\"configItemList\":[{\"id\":\"a\",\"enabled\":true,\"loadform\":0,\"videoUrl\":\"http://x/a\"}]}";
        var video2 = "{\"configItemList\":[{\"id\":\"b\",\"enabled\":true,\"loadform\":1,\"videoUrl\":\"http://x/b\"}]}";
        var pause = "{\"name\":\"PAUSE\",\"isShow\":false,\"intervalTimeSec\":30,\"intervalType\":0}";
        await using var f = await CloudFixture.StartAsync(CloudFixture.Doc(1, ("video_house_ad_item_list", video1), ("AD_INTERSTITIAL_PLACEMENT_PAUSE", pause)));
        f.Place();
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.IsApplyFetchParameter));
        Assert.Equal("a", VideoHouseAdRemoteConfigItemList.Instance.configItemList.Single().id);

        // Changed here, not on the server: a re-parse of PAUSE would put it back.
        AdInterstitialPlacement.PAUSE.isShow = true;
        f.Serve(CloudFixture.Doc(2, ("video_house_ad_item_list", video2), ("AD_INTERSTITIAL_PLACEMENT_PAUSE", pause)));
        var keys = await f.Service.CheckForUpdateAsync();
        Assert.Equal(new[] { "video_house_ad_item_list" }, keys);
        // The keys come back from the check before the values have to be in place; parsing needs
        // frames, hence the wait.
        Assert.True(f.Until(() => VideoHouseAdRemoteConfigItemList.Instance.configItemList.Single().id == "b"));
        Assert.True(AdInterstitialPlacement.PAUSE.IsShow);

        // The same version again reports nothing; a new one naming PAUSE re-parses it.
        Assert.Empty(await f.Service.CheckForUpdateAsync());
        // "30" occurs once in the text, so the replacement changes the interval and leaves isShow
        // at false.
        f.Serve(CloudFixture.Doc(3, ("video_house_ad_item_list", video2), ("AD_INTERSTITIAL_PLACEMENT_PAUSE", pause.Replace("30", "45"))));
        Assert.Equal(new[] { "AD_INTERSTITIAL_PLACEMENT_PAUSE" }, await f.Service.CheckForUpdateAsync());
        Assert.True(f.Until(() => AdInterstitialPlacement.PAUSE.IntervalTimeSec == 45));
        // The true set by hand above is gone, which proves that this time the whole PAUSE row was
        // parsed again.
        Assert.False(AdInterstitialPlacement.PAUSE.IsShow);
        Assert.Equal("b", VideoHouseAdRemoteConfigItemList.Instance.configItemList.Single().id);
    }

    /// <summary>
    /// A value that is its own provider. It records what it is given and can throw, which shows
    /// both that parsing took place and how often.
    /// </summary>
    sealed class Probe : IParsableRemoteConfigValue, IRemoteConfigValueProvider
    {
        public readonly string key;
        public readonly bool throws;
        public readonly List<string> seen = new();
        public Probe(string key, bool throws) { this.key = key; this.throws = throws; }
        public (string key, object value) GetDefault() => (key, "default");
        public void ParseValue(ConfigValue value)
        {
            // Recorded before the throw, so a failing parse still counts as an attempt.
            seen.Add(value.StringValue);
            if (throws) throw new InvalidOperationException("bad value");
        }
        public IParsableRemoteConfigValue[] GetValues() => new IParsableRemoteConfigValue[] { this };
    }

    /// <summary>
    /// Covers the first fetch and a live update after it. An exception in one value must neither
    /// stop the others nor end the handling of later updates.
    /// </summary>
    [Fact]
    public async Task A_value_that_throws_is_logged_and_the_others_and_the_live_listener_still_run()
    {
        var bad = new Probe("x_bad", true);
        var good = new Probe("x_good", false);
        // x_good is served as a JSON string and arrives without its quotes, as one. The bonus
        // setting holds a null entry, and Settings is expected to be null after it.
        await using var f = await CloudFixture.StartAsync(CloudFixture.Doc(1, ("x_bad", "1"), ("x_good", "\"one\""), ("bonus_setting", "{\"version\":2,\"settings\":[null]}")));
        f.Place();
        f.Host.RunFrame();
        // Registered before the fetch is applied, so both probes receive the served values in the
        // same pass as the built-in ones.
        FirebaseRemoteConfigManager.RegisterProvider(bad);
        FirebaseRemoteConfigManager.RegisterProvider(good);
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.IsApplyFetchParameter));
        Assert.Equal(new[] { "1" }, bad.seen);
        Assert.Equal(new[] { "one" }, good.seen);
        Assert.True(f.Log.Contains("Remote value x_bad could not be applied (InvalidOperationException)"));
        Assert.Null(LoginBonusPlacement.LOGIN_BONUS_SETTING.Settings);

        // x_bad keeps its value, so it is not parsed again and its list stays at one entry, while
        // x_good goes from one to two.
        f.Serve(CloudFixture.Doc(2, ("x_bad", "1"), ("x_good", "\"two\"")));
        await f.Service.CheckForUpdateAsync();
        Assert.True(f.Until(() => good.seen.Count == 2));
        Assert.Equal("two", good.seen[1]);
        Assert.Single(bad.seen);
    }

    /// <summary>
    /// Checks the manager's own limit of 10 seconds, which is separate from the service's
    /// FetchTimeout.
    /// </summary>
    [Fact]
    public async Task Without_an_answer_in_10_seconds_the_fetch_completes_with_the_defaults_and_says_so()
    {
        await using var f = await CloudFixture.StartAsync(Fever25);
        // The server holds the answer until the test has seen the limit pass.
        var release = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        f.Server.Intercept = ctx => ctx.Request.Path == "/remote-config" ? release.Task : Task.FromResult(false);
        // Set well above 10 seconds, so the service's own timeout cannot be what ends the wait.
        f.Service.FetchTimeout = TimeSpan.FromSeconds(30);
        f.Place();
        Assert.True(f.Until(() => f.Server.Paths.Contains("/remote-config")));
        // Subtracts the time already passed, which brings the clock to 9.5 s. The 0.6 s further
        // down takes it to 10.1 s, just past the limit.
        f.Host.RunSeconds(9.5f - f.Host.Runtime.Time.RealtimeSinceStartup);
        Assert.False(FirebaseRemoteConfigManager.FetchCompleted);
        f.Host.RunSeconds(0.6f);
        Assert.True(FirebaseRemoteConfigManager.FetchCompleted);
        Assert.False(FirebaseRemoteConfigManager.IsApplyFetchParameter);
        // The defaults reach the service on a worker thread; frames here run faster than that.
        Assert.True(SpinWait.SpinUntil(() => FirebaseRemoteConfigManager.GetLong("fever_required_point") == 40, 5000));
        Assert.True(f.Log.Contains("Remote configuration did not answer within 10 s; the game goes on with the defaults."));
        // Lets the held request finish, so the server is not left waiting on it when the fixture
        // is disposed.
        release.SetResult(true);
    }

    /// <summary>
    /// The 25 lines are 6 plain settings, 16 advertising placements and 3 content lists, and the
    /// slices below follow that split. Adding a key moves the later slices.
    /// </summary>
    [Fact]
    public async Task The_state_text_lists_the_25_keys_in_the_order_handed_to_the_service()
    {
        await using var f = await CloudFixture.StartAsync(Fever25);
        f.Place();
        f.Host.RunFrame();
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.IsApplyFetchParameter));
        var text = FirebaseRemoteConfigManager.GetStateStrings();
        Assert.StartsWith("RemoteConfig FetchCompleted=True\n\n", text);
        // Skips the heading and the blank line after it, and drops the empty piece that follows
        // the last line break.
        var lines = text.Split('\n')[2..^1];
        Assert.Equal(25, lines.Length);
        Assert.Equal(new[] { "fetch_log_enable : false", "ad_show_achieve_256 : false", "ad_show_achieve_512 : false", "setting_default_vib : true", "fever_duration_sec : 10", "fever_required_point : 25" }, lines[..6]);
        Assert.Equal(AdInterstitialPlacement.placements.Keys.Select(n => "AD_INTERSTITIAL_PLACEMENT_" + n), lines[6..22].Select(l => l[..l.IndexOf(" : ")]));
        Assert.Equal("AD_INTERSTITIAL_PLACEMENT_HOME_TO_MAP : {\"name\":\"HOME_TO_MAP\",\"isShow\":false,\"intervalTimeSec\":30,\"intervalType\":0}", lines[6]);
        // A served row is listed as it was sent, without the interval fields, whereas the default
        // row above has all four.
        Assert.Equal("AD_INTERSTITIAL_PLACEMENT_PAUSE : {\"name\":\"PAUSE\",\"isShow\":true}", lines[12]);
        Assert.Equal(new[] { "video_house_ad_item_list : ", "bonus_setting : {\"version\":0,\"settings\":[]}", "bonus_setting_dev : {\"version\":0,\"settings\":[]}" }, lines[22..]);
    }

    /// <summary>
    /// Checks the repository's own remote-config.json, so an edit to that file can fail here
    /// without any change of code.
    /// </summary>
    [Fact]
    public void The_served_document_carries_every_key_with_the_defaults_and_working_content()
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(TestSupport.RepoContent.Dir, "remote-config.json")))!;
        var ps = doc["parameters"]!.AsObject();
        using var host = new HeadlessHost();
        TitleScene.CloudServices();
        foreach (var key in FirebaseRemoteConfigManager.DefaultKeys) Assert.True(ps.ContainsKey(key), key);
        // One key more than the defaults is allowed, which leaves room for inapp_open_id_list,
        // read below; any further key without a default fails.
        Assert.Equal(FirebaseRemoteConfigManager.DefaultKeys.Count + 1, ps.Count);
        // The prefixes pick the switches, the fever and fetch settings and the placements, whose
        // served values must equal the defaults. The video list and the bonus settings are left
        // out, because there the file carries content where the defaults are empty.
        foreach (var key in FirebaseRemoteConfigManager.DefaultKeys.Where(k => k.StartsWith("AD_") || k.StartsWith("fe") || k.StartsWith("ad_") || k.StartsWith("setting")))
            Assert.Equal(ConfigValue.TextOf(FirebaseRemoteConfigManager.Defaults[key]), ps[key] is JsonObject o ? o.ToJsonString() : ps[key]!.ToJsonString().Trim('"'));

        // Uses the game's own parser, so the served bonus text must be readable by it and not
        // merely be valid JSON.
        var bonus = new LoginBonusPlacement();
        bonus.remoteConfigKey = "bonus_setting";
        bonus.ParseValue(new ConfigValue(ps["bonus_setting"]!.ToJsonString(), ValueSource.RemoteValue));
        Assert.True(bonus.Settings!.Length >= 3);
        Assert.Contains(bonus.Settings, s => !s.is_surprise);
        Assert.All(bonus.Settings, s => Assert.True(s.RewardTimeSpan > TimeSpan.Zero));

        var ids = ((string)ps["inapp_open_id_list"]!).Split(',');
        var messages = JsonNode.Parse(File.ReadAllText(Path.Combine(TestSupport.RepoContent.Dir, "datasets", "InAppMessageNewDataSet", "InAppMessageNewDataSet.json")))!["DataList"]!.AsArray();
        // Compares the order as well as the ids, so reordering the dataset means reordering this
        // list.
        Assert.Equal(messages.Select(m => (string)m!["id"]!), ids);

        var videos = ps["video_house_ad_item_list"]!["configItemList"]!.AsArray();
        Assert.NotEmpty(videos);
        Assert.All(videos, v => Assert.StartsWith("{origin}/", (string)v!["videoUrl"]!));
    }
}

/// <summary>
/// Checks how the game takes over configured values: the vibration switch yields to one already
/// stored, and the fever falls back to its scene values.
/// </summary>
public class RemoteDefaultsTests
{
    /// <summary>
    /// A served value fills in a missing switch and is then stored. A stored 0 beats a served true
    /// and a stored 1 beats a served false, so the player's choice survives.
    /// </summary>
    [Theory]
    // stored switch, served default (none = the key's own default), vibration afterwards, stored afterwards
    [InlineData(null, "false", false, 0)]
    [InlineData(null, "true", true, 1)]
    [InlineData(null, null, true, 1)]
    [InlineData(0, "true", false, 0)]
    [InlineData(1, "false", true, 1)]
    public async Task The_first_vibration_switch_comes_from_remote_configuration_and_never_replaces_a_stored_one(int? stored, string? served, bool vib, int after)
    {
        await using var f = await CloudFixture.StartAsync(served == null ? CloudFixture.Doc(1) : CloudFixture.Doc(1, ("setting_default_vib", served)));
        // Stored before SettingDataManager exists, so the manager meets it as a choice from an
        // earlier launch.
        if (stored is { } v) Prefs.SetInt(SettingDataManager.KEY_VIB, v);
        new SceneObject("SettingDataManager").AddComponent<SettingDataManager>();
        f.Place();
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.FetchCompleted));
        f.Host.RunFrames(2);
        Assert.Equal(vib, SettingDataManager.Vib);
        // The fallback of -1 tells a switch that was never written from a stored 0.
        Assert.Equal(after, Prefs.GetInt(SettingDataManager.KEY_VIB, -1));
    }

    /// <summary>
    /// Zero, a negative number, text and 1e12, which is too large for an int, are refused. The
    /// fever then keeps the scene's 30 points and does not take the configuration's default of 40.
    /// </summary>
    [Theory]
    // served duration and points, fever duration and points afterwards (the scene's are 10 and 30)
    [InlineData("4.5", "25", 4.5f, 25)]
    [InlineData("0", "-1", 10f, 30)]
    [InlineData("\"soon\"", "1e12", 10f, 30)]
    public async Task The_fever_takes_positive_remote_tuning_only(string duration, string points, float sec, int required)
    {
        await using var f = await CloudFixture.StartAsync(CloudFixture.Doc(1, ("fever_duration_sec", duration), ("fever_required_point", points)));
        f.Place();
        Assert.True(f.Until(() => FirebaseRemoteConfigManager.FetchCompleted));
        // Created after the fetch has completed, so the fever finds the served values from its
        // start.
        var fever = new SceneObject("Fever").AddComponent<PazzleFever>();
        Assert.Equal((sec, required), (fever.durationSec, fever.RequiredPoint));
    }
}
