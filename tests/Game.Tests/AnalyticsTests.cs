/*
 * Runs the analytics and push messaging managers in a headless host and reads back what reached
 * the event log. Events logged before Init wait in a queue and are flushed in order, while later
 * ones go straight out. The once-only and once-a-day sends keep their state in Prefs, so the tests
 * seed a stored value, call twice and check both the log and the value left behind. The messaging
 * test pumps frames until the token and the message have come through.
 */
using TestSupport;
using Engine;
using Marvok;
using Sdk;
using Sdk.Cloud;

namespace Game.Tests;

/// <summary>The analytics sink, its queue and the once-only and once-a-day sends, with the cloud services available and no server.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Holds a host and a manager that is not yet initialised, so each test chooses when the queue
    /// is flushed. Field initialisers run in order, so the host exists before the manager's scene
    /// object is made. The clock starts at 23:30 on the last day of March, so a short advance
    /// changes both day and month.
    /// </summary>
    sealed class Sink : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly FirebaseAnalyticsManager Manager = new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>();
        public Sink() { Host.Runtime.Clock.Set(new DateTime(2026, 3, 31, 23, 30, 0)); }
        public string[] Names => EventLog.Current.From(CloudAnalytics.SOURCE).Select(r => r.Name).ToArray();
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Events_before_the_start_go_out_in_order_at_Init_marked_queued_then_directly()
    {
        using var s = new Sink();
        FirebaseAnalyticsManager.LogEvent("first");
        FirebaseAnalyticsManager.LogEvent("second", EventParameter.Of("n", 2L), EventParameter.Of("r", 0.5), EventParameter.Of("t", "x"));
        FirebaseAnalyticsManager.LogEvent("third", Array.Empty<EventParameter>());
        Assert.Empty(s.Names);
        Assert.Equal(3, FirebaseAnalyticsManager.QueuedCount);

        s.Manager.Init();
        FirebaseAnalyticsManager.LogEvent("fourth");
        var records = EventLog.Current.From(CloudAnalytics.SOURCE).ToArray();
        Assert.Equal(new[] { "first", "second", "third", "fourth" }, records.Select(r => r.Name));
        Assert.Equal(new[] { true, true, true, false }, records.Select(r => r.Queued));
        Assert.Equal(0, FirebaseAnalyticsManager.QueuedCount);
        Assert.Equal(2L, records[1]["n"]);
        Assert.Equal(0.5, records[1]["r"]);
        Assert.Equal("x", records[1]["t"]);
        Assert.Empty(records[2].Parameters);

        // The file holds one JSON object per line, so index 1 is the second event. The numbers
        // must stay unquoted there and the parameters keep the order in which they were passed.
        var line = File.ReadAllLines(EventLog.Current.FilePath!)[1];
        Assert.Contains("\"event\":\"second\",\"params\":{\"n\":2,\"r\":0.5,\"t\":\"x\"},\"queued\":true", line);
    }

    /// <summary>
    /// An absent value and 0 both mean not yet sent. A value of 1 or more blocks the send and is
    /// left as it is, so a stored 2 stays 2.
    /// </summary>
    [Theory]
    // stored value, sends, stored afterwards
    [InlineData(null, true, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    public void An_event_goes_out_once_per_installation_under_its_own_name(int? stored, bool sends, int after)
    {
        using var s = new Sink();
        s.Manager.Init();
        if (stored is { } v) Prefs.SetInt(FirebaseEvent.FirstTapContinue + "1", v);
        Assert.Equal(sends, FirebaseEvent.LogOnce(FirebaseEvent.FirstTapContinue + "1"));
        // Both methods use the event name as the Prefs key, so this one is refused whether the
        // call above sent the event or found it already stored.
        Assert.False(FirebaseEvent.LogOnceSave(FirebaseEvent.FirstTapContinue + "1"));
        Assert.Equal(sends ? 1 : 0, s.Names.Count(n => n == "firstTap_Continue1"));
        Assert.Equal(after, Prefs.GetInt("firstTap_Continue1"));
    }

    [Theory]
    // stored day relative to today (none = absent), sends today, sends again after a second call today, sends tomorrow
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    [InlineData(-400, true)]
    public void An_event_goes_out_once_per_calendar_day_of_the_local_clock(int? storedDaysAgo, bool sendsToday)
    {
        using var s = new Sink();
        s.Manager.Init();
        var today = TimeManager.Now;
        // The offset is added, so -1 is yesterday, stored as 20260330, and -400 is 20250224. A day
        // other than today lets the event go out.
        if (storedDaysAgo is { } d) Prefs.SetInt("ModeLogKey", today.AddDays(d).DateNumber());
        Assert.Equal(sendsToday, FirebaseEvent.LogToday("ModeLogKey", FirebaseEvent.ModeDark));
        Assert.False(FirebaseEvent.LogToday("ModeLogKey", FirebaseEvent.ModeDark));
        Assert.Equal(20260331, Prefs.GetInt("ModeLogKey"));

        // Half an hour later it is 1 April.
        s.Host.Runtime.Clock.Advance(TimeSpan.FromMinutes(31));
        // The stored day is tied to the key and not to the event: dark and normal mode share
        // ModeLogKey, so normal goes out here only because the date has changed.
        Assert.True(FirebaseEvent.LogToday("ModeLogKey", FirebaseEvent.ModeNormal));
        Assert.Equal(20260401, Prefs.GetInt("ModeLogKey"));
        Assert.Equal((sendsToday ? new[] { "mode_dark" } : Array.Empty<string>()).Append("mode_normal"), s.Names);

        // The one-argument form keeps its day under the event's name.
        Assert.True(FirebaseEvent.LogToday(FirebaseEvent.TapMissionCup));
        Assert.False(FirebaseEvent.LogToday(FirebaseEvent.TapMissionCup));
    }

    /// <summary>
    /// Names also serve as Prefs keys for the once-only sends, so two equal entries would block
    /// each other.
    /// </summary>
    [Fact]
    public void The_catalogue_holds_81_distinct_names_and_the_map_name_is_built_from_its_parts()
    {
        Assert.Equal(81, FirebaseEvent.Catalogue.Length);
        Assert.Equal(81, FirebaseEvent.Catalogue.Distinct().Count());
        Assert.Equal("Comp_map2_area13", FirebaseEvent.GetMapCompSequelEvent(2, 13));
    }

    /// <summary>
    /// The upper bound belongs to its bucket: 10000 stays in the first and 10001 moves to the
    /// second. Zero falls into the first, and anything above 100000 into max.
    /// </summary>
    [Theory]
    [InlineData(0, "game_score10000")]
    [InlineData(10000, "game_score10000")]
    [InlineData(10001, "game_score20000")]
    [InlineData(100000, "game_score100000")]
    [InlineData(100001, "game_scoremax")]
    public void Scores_fall_into_buckets_of_10000_up_to_max(long score, string name) =>
        Assert.Equal(name, PazzleResult.GetScoreEvnet(score, FirebaseEvent.GameScore));
}

public class MessagingTests
{
    [Fact]
    public async Task The_push_token_reaches_the_one_shot_callback_once_and_a_message_is_noted_by_its_sender_only()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var got = new List<string>();
        // The callback is registered before the manager exists, so it is in place whenever the
        // token arrives.
        FirebaseMessagingManager.SetReceivedAction(got.Add);
        var m = new SceneObject("FirebaseMessagingManager").AddComponent<FirebaseMessagingManager>();
        m.Init();
        Assert.True(host.PumpUntil(() => got.Count == 1, 10));
        Assert.Equal(got[0], FirebaseMessagingManager.ReceivedToken);
        await CloudApp.Current.Messaging.Deliver("promo-sender", new Dictionary<string, string> { ["body"] = "hello there" });
        Assert.True(host.PumpUntil(() => log.Contains("Received a new message from: promo-sender"), 10));
        // The extra frames give a wrongly repeated callback the chance to show before the count is
        // checked.
        host.RunFrames(3);
        Assert.Single(got);
        // The token and the message body must stay out of the log; only the sender is written.
        Assert.DoesNotContain(log.Messages(), x => x.Contains(got[0]) || x.Contains("hello there"));
    }
}
