/*
 * Launches the app against a local content server and checks what the title makes of the answers:
 * delivered texts, failed downloads and no server at all. ContentLaunch owns the server and the
 * data directory, LaunchApp starts the app, and Until keeps it running until a condition holds or
 * a limit is reached. Any change to the served files goes in through StartAsync, and request
 * failures are injected through the server's Intercept hook, in both cases before the launch.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Marvok;
using TestSupport;

namespace Game.Tests;

/// <summary>The app's start-up against the real content server: boot, "Title", delivered content.</summary>
public class TitleLaunchTests
{
    const string DeliveredJp = "配信テキストでスタート", DeliveredEn = "Start from the delivered text";

    /// <summary>The served tap prompt differs from the development table, so the screen shows which one it read.</summary>
    static void DeliveredTapText(string source)
    {
        // Editing the served data set in place keeps its other rows valid. First throws if the row
        // is missing, so a renamed text id fails here and not later as a puzzling timeout.
        var file = Path.Combine(source, "datasets", "LanguageTextDataSet", "LanguageTextDataSet.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var row = root["datas"]!.AsArray().First(r => (string?)r!["id"] == "TITLE_TAP_TO_START")!;
        row["jp"] = DeliveredJp;
        row["en"] = DeliveredEn;
        File.WriteAllText(file, root.ToJsonString());
        File.WriteAllText(Path.Combine(source, "versions.json"),
            "{\"versions\":[{\"identity\":\"ForceUpdate_android\",\"version\":\"0\"},{\"identity\":\"TermsUpdateVersion\",\"version\":\"2\"}," +
            "{\"identity\":\"InstNote\",\"version\":\"7\"},{\"identity\":\"LanguageTextDataSet\",\"version\":\"1.0.3\"}]}");
    }

    /// <summary>
    /// Looked up afresh on each use, so it must not be read before the title scene exists; the
    /// null-forgiving operator does not check that.
    /// </summary>
    static TitleMain Title => Scenes.FindFirst<TitleMain>()!;

    static Text TextNamed(string name) => Scenes.FindObject(name)!.GetComponent<Text>()!;

    [Theory]
    [InlineData(SystemLanguage.Japanese, DeliveredJp)]
    [InlineData(SystemLanguage.English, DeliveredEn)]
    public async Task A_fresh_launch_downloads_the_content_and_the_title_shows_the_delivered_texts(SystemLanguage lang, string expected)
    {
        await using var c = await ContentLaunch.StartAsync(DeliveredTapText);
        // No app directory exists yet, which shows that the content checked below was not left by
        // an earlier run.
        Assert.False(Directory.Exists(Path.Combine(c.DataDir, "app")));
        c.LaunchApp(lang);
        var tap = TextNamed("TapText");
        // The label starts with another text, so the match after loading can only come from the
        // delivered table.
        Assert.NotEqual(expected, tap.Content);

        Assert.True(c.Until(() => Title.MoveSceneEnabled));
        var m = AssetBundleManager.Instance!;
        Assert.True(m.FirstPreLoaded);
        Assert.Equal(expected, m.GetDeliveredText("TITLE_TAP_TO_START"));
        Assert.Equal(expected, tap.Content);
        Assert.True(tap.Object.ActiveInHierarchy);
        Assert.Equal(expected, LanguageText.Get("TITLE_TAP_TO_START"));
        // The same list instance must be in use: LanguageText reads the downloaded table directly,
        // not a copy of it.
        Assert.Same(m.LanguageTexts!.datas, LanguageText.Instance!.listText);

        Assert.Contains(ContentLaunch.VersionPath, c.Server.Paths);
        Assert.Equal(5, c.Server.Paths.Count(p => p.StartsWith("/AssetBundles/") && p.EndsWith(".json")));
        Assert.Equal(4, c.BundleRequests);
        Assert.Equal("v1.0.0_0.2.103", Title.versionText!.Content);
        Assert.False(Title.networkUnstableRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData(".json")]
    [InlineData(".bundle")]
    public async Task A_failed_download_shows_the_network_card_and_retry_loads_once_the_server_answers(string failing)
    {
        await using var c = await ContentLaunch.StartAsync();
        // The lambda captures this variable itself, so setting it to false later lets the next
        // requests through without replacing the hook.
        bool fail = true;
        c.Server.Intercept = ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            bool list = path.EndsWith(".json");
            // Returning false leaves the request to the server's normal handling. The last
            // comparison picks one kind of file: for ".json" the lists fail, while for ".bundle"
            // the lists are served and only the bundles get a 500.
            if (!fail || !path.StartsWith("/AssetBundles/") || list != (failing == ".json")) return Task.FromResult(false);
            ctx.Response.StatusCode = 500;
            return Task.FromResult(true);
        };
        var host = c.LaunchApp();
        // The null-conditional access tolerates a retry root that is not set yet while the scene
        // is starting.
        Assert.True(c.Until(() => Title.networkRetryRoot?.ActiveSelf == true));
        var title = Title;
        Assert.True(title.networkUnstableRoot!.ActiveSelf);
        Assert.False(title.networkOfflineRoot!.ActiveSelf);
        Assert.False(title.loadingRoot!.ActiveSelf);
        Assert.False(title.MoveSceneEnabled);
        Assert.True(AssetBundleManager.Instance!.LoadFailed);

        // A tap on the card before the server answers again fails again and brings the card back.
        host.Tap(host.FromTopLeft(540, 1260));
        Assert.True(c.Until(() => title.networkRetryRoot!.ActiveSelf && AssetBundleManager.Instance!.LoadFailed));
        fail = false;
        host.Tap(host.FromTopLeft(540, 1260));
        // The card must be gone as soon as the tap returns, before the new download has finished.
        Assert.False(title.networkUnstableRoot.ActiveSelf);
        Assert.True(c.Until(() => title.MoveSceneEnabled));
        Assert.True(AssetBundleManager.Instance!.FirstPreLoaded);
        Assert.False(title.networkUnstableRoot.ActiveSelf);
        Assert.Equal("Tap to Start", TextNamed("TapText").Content);
    }

    [Fact]
    public async Task Without_a_content_server_the_title_shows_the_network_card_instead_of_loading_for_ever()
    {
        await using var c = await ContentLaunch.StartAsync();
        c.LaunchApp(contentUrl: LoopbackServer.DownUrl());
        Assert.True(c.Until(() => Title.networkRetryRoot?.ActiveSelf == true, 30));
        // Without the version file the label still appears, ending in "_no_vjson" where a normal
        // launch shows the content version.
        Assert.Equal("v1.0.0_no_vjson", Title.versionText!.Content);
        Assert.False(Title.loadingRoot!.ActiveSelf);
        Assert.False(Title.MoveSceneEnabled);
    }
}
