/*
 * Checks which attribution events reach the event log and how often. A key in Prefs limits an
 * event to one send per installation, and events asked for before the service starts are held
 * until a controller starts it. Further tests cover a duplicate controller, the achievements
 * passed in a level-up along with their analytics events, and a start that is refused.
 */
using Engine;
using Marvok;
using Sdk;
using Sdk.Attribution;
using TarvishFramework.Settings;

namespace Game.Tests;

public class AttributionTests
{
    /// <summary>
    /// Keeps only the records named event, since the service also logs its own start under the same
    /// source.
    /// </summary>
    static string[] Tokens => EventLog.Current.From(Attribution.SOURCE).Where(r => r.Name == "event").Select(r => (string)r["token"]!).ToArray();

    /// <summary>
    /// Absent and 0 allow the send, while 1 or more refuses it. The second call in the test passes
    /// false as the last argument for every key, so it is the stored key that blocks the repeat.
    /// </summary>
    [Theory]
    // the once-keys of the terms agreement, the tutorial, the next-day launch and a first 256 block
    [InlineData("Adjust_SecessionAgreeEvent", null, true)]
    [InlineData("Adjust_SecessionAgreeEvent", 0, true)]
    [InlineData("Adjust_SecessionAgreeEvent", 1, false)]
    [InlineData("Adjust_SecessionTutorialEvent", null, true)]
    [InlineData("Adjust_SecessionTutorialEvent", 3, false)]
    [InlineData("ActivationNextday", null, true)]
    [InlineData("AchievementEvent_256", 1, false)]
    public void An_attribution_event_goes_out_once_per_installation_under_its_key(string key, int? stored, bool sends)
    {
        using var host = new HeadlessHost();
        new SceneObject("AdjustController").AddComponent<AdjustController>();
        if (stored is { } v) Prefs.SetInt(key, v);
        Assert.Equal(sends, AdjustController.TrackOnce("abc123", key, key == "Adjust_SecessionTutorialEvent"));
        Assert.False(AdjustController.TrackOnce("abc123", key, false));
        Assert.Equal(sends ? new[] { "abc123" } : Array.Empty<string>(), Tokens);
        // Tests for at least 1 and not exactly 1, because one row starts with a stored 3.
        Assert.True(Prefs.GetInt(key) >= 1);
    }

    [Fact]
    public void An_event_asked_for_before_the_start_is_held_and_sent_when_the_service_starts()
    {
        using var host = new HeadlessHost();
        // True means accepted, not sent: with no controller the token goes to the held list and
        // the log stays empty.
        Assert.True(AdjustController.TrackOnce("abc123", "Adjust_SecessionAgreeEvent", false));
        Assert.Empty(Tokens);
        Assert.Equal(new[] { "abc123" }, AdjustController.HeldTokens);

        var first = new SceneObject("AdjustController").AddComponent<AdjustController>();
        // Adding the controller both starts the service and sends what was held, with the start
        // record first.
        Assert.Equal(new[] { "abc123" }, Tokens);
        Assert.Empty(AdjustController.HeldTokens);
        var start = EventLog.Current.From(Attribution.SOURCE).First();
        Assert.Equal(("start", "production"), (start.Name, (string)start["environment"]!));

        // A second controller (a later scene) goes; the first keeps working.
        var second = new SceneObject("AdjustController").AddComponent<AdjustController>();
        host.RunFrame();
        Assert.False(second.IsAlive);
        Assert.Same(first, AdjustController.Instance);
        AdjustController.TrackEvent("def456");
        Assert.Equal(new[] { "abc123", "def456" }, Tokens);
        Assert.Single(EventLog.Current.From(Attribution.SOURCE), r => r.Name == "start");
    }

    [Fact]
    public void A_level_up_tracks_each_achievement_reached_once_with_its_analytics_twin()
    {
        using var f = new BoardFixture();
        new SceneObject("AdjustController").AddComponent<AdjustController>();
        new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
        // Going from 6 to 8 passes two achievements, 256 and 512, which match the first two
        // configured tokens. The repeated call must add nothing in either log.
        f.Manager.blockDigitMax = 6;
        f.Manager.TrackAchievement(8);
        f.Manager.TrackAchievement(8);
        var tokens = InstallSettings.Current.attributionAchievementEvents;
        Assert.Equal(tokens[..2], Tokens);
        Assert.Equal(new[] { "achievement256", "achievement512" }, EventLog.Current.From("analytics").Select(r => r.Name));
        Assert.Equal(1, Prefs.GetInt("AchievementEvent_512"));
    }

    [Fact]
    public void A_malformed_app_token_keeps_the_service_stopped_and_is_never_written()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Attribution.InitSdk(new AttributionConfig("Not-A-Token!", AttributionEnvironment.Production));
        Assert.False(Attribution.IsStarted);
        Attribution.TrackEvent(new AttributionEvent("abc123"));
        // Covers the whole log, so neither a start record nor the event tracked after the failed
        // start may appear.
        Assert.Empty(EventLog.Current.Records);
        Assert.DoesNotContain(log.Messages(), m => m.Contains("Not-A-Token!"));
    }
}
