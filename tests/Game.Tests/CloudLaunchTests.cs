using System.Text.Json.Nodes;
using Engine;
using Marvok;
using Sdk;
using Sdk.Cloud;
using TarvishFramework.Settings;

namespace Game.Tests;

/// <summary>The app's launch against the embedded content server, with the cloud services and attribution it starts.</summary>
public class CloudLaunchTests
{
    static readonly int[] Script = { 6, 6, 0, 1, 2, 3, 4, 5 };

    static void FeverNeeds(string source, int points)
    {
        var file = Path.Combine(source, "remote-config.json");
        var doc = JsonNode.Parse(File.ReadAllText(file))!;
        doc["version"] = (int)doc["version"]! + 1;
        doc["parameters"]!["fever_required_point"] = points;
        File.WriteAllText(file, doc.ToJsonString());
    }

    static TitleMain? Title => Scenes.FindFirst<TitleMain>();

    static void TapTitle(ContentLaunch c)
    {
        Assert.True(c.Until(() => Title?.MoveSceneEnabled == true && FirebaseRemoteConfigManager.FetchCompleted));
        // An installation that has agreed to the current terms and seen the dark-mode intro.
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        Prefs.SetInt(CommonUI.KEY_TERMS_UPDATE_VER, VersionConfig.Instance!.TermsUpdateVersion);
        Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        // A game after the tutorial: the tutorial's own play is tested on its own.
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        c.PlayedToday();
        Title!.OnTapStart();
        // Agreed and past the tutorial, the title goes home; the game starts from there.
        Assert.True(c.Until(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }));
        Scenes.FindFirst<ModeSelectMain>()!.OnTapNormalGame();
        Assert.True(c.Until(() => Scenes.FindFirst<PazzleManager>() != null));
    }

    /// <summary>From the title's tap to the final result of a scripted game: 6 and 6 make 256, then the spawn cell fills.</summary>
    static void PlayToTheEnd(ContentLaunch c)
    {
        TapTitle(c);
        PlayScriptedGame(c.Host!, Script);
    }

    /// <summary>Drops the scripted blocks into the middle lane (closing any tip) until the game ends, declines the continue and waits for the final result.</summary>
    internal static void PlayScriptedGame(HeadlessHost host, int[] script)
    {
        var manager = Scenes.FindFirst<PazzleManager>()!;
        manager.SetReserveBlocks(script);
        var main = Scenes.FindFirst<PazzleMain>()!;
        var board = Scenes.FindFirst<PazzleLanes>()!;
        var controller = Scenes.FindFirst<PazzleController>()!;
        var lane = host.FromTopLeft(GameMainScene.LaneCenterX(2), (GameMainScene.BoardTop + GameMainScene.BoardBottom) / 2f);
        PazzleBlock? last = null;
        for (int frame = 0; frame < 20000 && main.CurrentPhase == PazzleMain.Phase.PLAY; frame++)
        {
            var move = board.MoveBlock;
            if (move != null && move != last && !controller.IsPause && controller.touchEnable)
            {
                last = move;
                host.Tap(lane);
                continue;
            }
            if (manager.IsLevelUpOpen) manager.OnCloseLevelUp();
            // A resumed game waits for a tap.
            if (manager.IsPauseTapActive && controller.IsPause && frame % 30 == 0) host.Tap(lane);
            // A fresh install meets the item tips: the player closes each.
            if (PazzleTooltip.Current is { root.ActiveSelf: true } tip) tip.OnClose();
            // A big merge's level-up takes its break; the test advert closes once its countdown allows.
            if (Sdk.Adverts.AdNetwork.Current.Showing != null) Sdk.Adverts.AdNetwork.Current.TapClose();
            host.RunFrame();
        }
        Assert.Equal(PazzleMain.Phase.RESULT, main.CurrentPhase);
        var result = Scenes.FindFirst<PazzleResult>(true)!;
        // The result opens once the overlay has no game pop-up up for two frames.
        Assert.True(host.RunUntil(() => result.IsPlay && result.continueRoot!.ActiveSelf && result.continueRoot.Transform.LocalScale.X > 0.99f, 1500));
        result.OnNoContinue();
        Assert.True(host.RunUntil(() => result.IsFinish, 3000));
    }

    /// <summary>The names in <paramref name="expected"/> appear in this order (others may come between).</summary>
    static void InOrder(IReadOnlyList<string> names, params string[] expected)
    {
        int i = 0;
        foreach (var n in names) if (i < expected.Length && n == expected[i]) i++;
        Assert.True(i == expected.Length, $"missing {(i < expected.Length ? expected[i] : "")} in: {string.Join(", ", names)}");
    }

    [Fact]
    public async Task A_game_from_start_to_result_writes_its_events_and_the_next_launch_plays_with_a_changed_remote_fever()
    {
        await using var c = await ContentLaunch.StartAsync();
        c.LaunchApp();
        PlayToTheEnd(c);
        Assert.Equal(40, Scenes.FindFirst<PazzleFever>()!.RequiredPoint);

        var lines = File.ReadAllLines(EventLog.Current.FilePath!).Select(l => JsonNode.Parse(l)!).ToArray();
        var analytics = lines.Where(l => (string)l["source"]! == "analytics").ToArray();
        var names = analytics.Select(l => (string)l["event"]!).ToArray();
        // The title sent this player home, which marks the first suspended game: the result is not a first play.
        InOrder(names, "tap_home_game_start", "game_start", "turn_start", "screen_view_start", "achievement256",
            "turn1_score10000", "turn1_goalclear256", "turn_end", "screen_view_start",
            "count_pause", "game_score10000", "game_goalclear256", "maxchain", "count_bakudan", "count_tonkachi", "game_end", "screen_view_start",
            "Tap_no-continue1");
        Assert.DoesNotContain("first_continuescreen", names);
        JsonNode One(string name) => analytics.Single(l => (string)l["event"]! == name)["params"]!;
        var gameId = (string)One("game_start")["game_id"]!;
        Assert.Equal(16, gameId.Length);
        Assert.Equal("solo", (string)One("game_start")["mode"]!);
        Assert.Equal(gameId, (string)One("game_end")["game_id"]!);
        Assert.Equal(128, (long)One("game_end")["total_score"]!);
        Assert.Equal("256", (string)One("turn_end")["max_block_size"]!);
        Assert.Equal(new[] { "Home", "Puzzle", "Continue", "Wonderful" },
            analytics.Where(l => (string)l["event"]! == "screen_view_start").Select(l => (string)l["params"]!["screen_name"]!));
        var attribution = lines.Where(l => (string)l["source"]! == "attribution").ToArray();
        Assert.Equal("start", (string)attribution[0]["event"]!);
        Assert.Equal(InstallSettings.Current.attributionAchievementEvents[0], (string)attribution.Single(l => (string)l["event"]! == "event")["params"]!["token"]!);

        FeverNeeds(c.Source, 25);
        TarvishFramework.Settings.InstallSettings.Current = c.Settings();
        ContentServer.ContentBuilder.Build(c.Source, c.Server.Root, ContentLaunch.VersionPath, ContentLaunch.Pw, ContentLaunch.Salt);
        c.LaunchApp();
        TapTitle(c);
        c.Host!.RunFrame();
        Assert.Equal(25, Scenes.FindFirst<PazzleFever>()!.RequiredPoint);
        Assert.Equal(10f, Scenes.FindFirst<PazzleFever>()!.durationSec);
    }

    [Fact]
    public async Task No_log_or_event_file_holds_an_installation_id_a_push_token_or_a_key()
    {
        await using var c = await ContentLaunch.StartAsync();
        using var log = new LogCapture();
        c.LaunchApp();
        Assert.True(c.Until(() => FirebaseMessagingManager.ReceivedToken != "" && FirebaseManager.FirebaseToken != "" && FirebaseManager.IsCrashlyticsInitialized));
        PlayToTheEnd(c);
        var installation = JsonNode.Parse(File.ReadAllText(CloudApp.Current.Installations.FilePath))!;
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CloudApp.Current.Installations.FilePath));
        var s = InstallSettings.Current;
        var secrets = new[]
        {
            (string)installation["installationId"]!, (string)installation["pushToken"]!, FirebaseMessagingManager.ReceivedToken,
            FirebaseManager.FirebaseToken, s.attributionAppToken, s.cipherPassword, s.cipherSalt, s.authBootKey,
        };
        Assert.Equal((string)installation["pushToken"]!, FirebaseMessagingManager.ReceivedToken);
        foreach (var secret in secrets.Where(x => !string.IsNullOrEmpty(x)))
            Assert.DoesNotContain(log.Messages(), m => m.Contains(secret));
        // A crash report that quotes a token is written without it.
        EngineLog.Exception(new InvalidOperationException("push failed for " + FirebaseMessagingManager.ReceivedToken));
        Assert.True(CloudApp.Current.Crashes.Reports > 0);

        var files = Directory.GetFiles(Path.Combine(c.DataDir, "app"), "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".jsonl") || f.EndsWith(".log") || f.Contains(".jsonl.") || f.Contains(".log.")).ToArray();
        Assert.Contains(files, f => f.EndsWith("events.jsonl"));
        Assert.Contains(files, f => f.EndsWith("crashes.log"));
        foreach (var secret in secrets.Where(x => !string.IsNullOrEmpty(x)))
            foreach (var f in files) Assert.DoesNotContain(secret, File.ReadAllText(f));
        Assert.Contains("[redacted]", File.ReadAllText(CloudApp.Current.Crashes.FilePath));
    }

    [Fact]
    public async Task With_the_services_unavailable_nothing_is_sent_nothing_waits_and_the_game_plays()
    {
        await using var c = await ContentLaunch.StartAsync();
        using var log = new LogCapture();
        c.LaunchApp();
        CloudApp.Current.Status = DependencyStatus.UnavailableMissing;
        Assert.True(c.Until(() => FirebaseRemoteConfigManager.FetchCompleted));
        Assert.True(log.Contains("Could not resolve all Firebase dependencies: UnavailableMissing"));
        Assert.True(log.Contains("Remote configuration is not available"));
        Assert.False(FirebaseManager.IsCrashlyticsInitialized);
        TapTitle(c);
        c.Host!.RunFrames(120);
        Assert.NotNull(Scenes.FindFirst<PazzleLanes>()!.MoveBlock);
        Assert.Empty(EventLog.Current.From(CloudAnalytics.SOURCE));
        Assert.True(FirebaseAnalyticsManager.QueuedCount >= 3);
        Assert.DoesNotContain(c.Server.Paths, p => p == "/remote-config");
    }
}
