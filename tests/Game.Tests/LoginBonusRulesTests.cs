/*
 * Checks the day rules of the login bonus through its manager and the stored keys. A test that
 * needs a past creates the host, writes that past into Prefs and only then builds the fixture, so
 * that the manager starts from it. PreCheckLoginBonus compares the clock with the stored last
 * login and sets the login type, the streak and the reservation; ActivateReward then turns a
 * reserved milestone into a running period. The clock moves only when a test calls At, and results
 * are read both from the manager and from Prefs, because the two must agree. The last tests cover
 * the milestone list itself: which entries are accepted and how reward times are parsed.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class LoginBonusRulesTests
{
    /// <summary>
    /// A one-day step from here lands on 1 February, so the tests that use AddDays(1) also cross a
    /// month end.
    /// </summary>
    static readonly DateTime Jan31 = new(2026, 1, 31, 10, 0, 0);

    /// <summary>
    /// Days are compared by calendar date, not by elapsed hours: 23:00 to 00:01 is only 61 minutes
    /// but continues the streak, while 08:00 to 23:59 on one date is Invalid and leaves both keys
    /// as they were. Restore also leaves them alone, since the outcome of the rescue decides what
    /// is stored.
    /// </summary>
    [Theory]
    // stored last login (null: never), stored streak, now -> type, streak after, last login after, reserved
    [InlineData(null, 0, "20260131100000", LoginType.Continue, 1, "20260131100000", false)]       // first launch
    [InlineData("20260131080000", 1, "20260131235959", LoginType.Invalid, 1, "20260131080000", false)] // same day
    [InlineData("20260131230000", 1, "20260201000100", LoginType.Continue, 2, "20260201000100", true)]  // next day over a month end, milestone 2
    [InlineData("20261231120000", 3, "20270101090000", LoginType.Continue, 4, "20270101090000", true)]  // over a year end, surprise at 4
    [InlineData("20260131080000", 2, "20260202090000", LoginType.Restore, 2, "20260131080000", false)]  // one day missed: nothing stored yet
    [InlineData("20260131080000", 2, "20260203090000", LoginType.Restart, 1, "20260203090000", false)]  // two days missed
    [InlineData("20260131080000", 2, "20260130090000", LoginType.Invalid, 2, "20260131080000", false)]  // the clock set back
    [InlineData("20260131080000", 0, "20260210090000", LoginType.Continue, 1, "20260210090000", false)] // a zero streak continues on any later day
    [InlineData("20260131080000", 7, "20260201090000", LoginType.Continue, 1, "20260201090000", false)] // past the final milestone the cycle starts over
    public void The_login_day_decides_the_type_and_the_stored_keys(string? last, int streak, string now, LoginType type, int streakAfter, string lastAfter, bool reserved)
    {
        using var host = new HeadlessHost();
        // A null leaves the key absent, which is how a player who never logged in looks to the
        // manager.
        if (last != null) Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, last);
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, streak);
        using var f = new LoginBonusFixture(now.DateParse(), host: host);
        f.Manager.PreCheckLoginBonus();
        Assert.Equal(type, f.Manager.SavedLoginType);
        Assert.Equal(streakAfter, Prefs.GetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY));
        // The default comes back only when the key is missing. Each row expects a real date, so a
        // first launch that stored no day would fail here.
        Assert.Equal(lastAfter, Prefs.GetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, UserLoginBonusData.MinDateString));
        // The flag is stored as 1 or 0, and a missing key also reads as 0, so an unreserved row
        // passes whether or not the key was written.
        Assert.Equal(reserved ? 1 : 0, Prefs.GetInt(UserLoginBonusData.IS_RESERVATION_KEY));
        Assert.Equal(reserved, f.Manager.IsReservationLogboReward);
    }

    [Fact]
    public void Without_a_valid_list_the_check_does_nothing_and_runs_the_end_action()
    {
        // A list with a single milestone is refused as a whole, which the manager reports through
        // IsNullSetting.
        using var f = new LoginBonusFixture(Jan31, new[] { LoginBonusFixture.Milestones()[0] });
        Assert.True(f.Manager.IsNullSetting);
        f.Manager.PreCheckLoginBonus();
        Assert.False(f.Manager.IsCalledPrecheck);
        // No streak may be written without a list, or the day would count towards milestones that
        // do not exist.
        Assert.False(Prefs.HasKey(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY));
        int ended = 0;
        // False means that no dialog was opened. The end action still has to run exactly once,
        // because a caller that waits for it to go on would otherwise hang.
        Assert.False(f.Manager.CheckLoginBonus(null, () => ended++));
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_store_reloaded_from_disk_right_after_a_milestone_day_still_holds_the_reservation()
    {
        // The random folder name keeps parallel or repeated runs from reading each other's file.
        var dir = Path.Combine(Path.GetTempPath(), "logbo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "prefs.json");
        try
        {
            using (var f = new LoginBonusFixture(Jan31, prefs: new FilePrefs(file)))
            {
                // With nothing stored, this check sets the streak to 1. The second check, a day
                // later, raises it to 2, which is the milestone that makes the reservation.
                f.Manager.PreCheckLoginBonus();
                f.At(Jan31.AddDays(1));
                f.Manager.PreCheckLoginBonus();
                // No save after the pre-check: what is on disk now is what a kill would leave.
            }
            // A second FilePrefs on the same path knows only what reached the file, so a value
            // that the first store held just in memory would be missing here.
            var disk = new FilePrefs(file);
            Assert.Equal(2, disk.GetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY));
            Assert.Equal(1, disk.GetInt(UserLoginBonusData.IS_RESERVATION_KEY));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// 0:30:00 is 1800 seconds and 72:00:00 is 259200, or 3 * 86400. The end is inclusive, so 1800
    /// still runs and 1801 does not. The row with -3600 reads the clock at 09:00 on 1 February, an
    /// hour before the last login at 10:00, and that ends the period although its end time has not
    /// come.
    /// </summary>
    [Theory]
    // reward_sec, seconds from activation to the read -> still running
    [InlineData("0:30:00", 1799, true)]
    [InlineData("0:30:00", 1800, true)]     // at the end time itself
    [InlineData("0:30:00", 1801, false)]    // the second after it
    [InlineData("72:00:00", 3 * 86400 - 1, true)]
    [InlineData("72:00:00", 3 * 86400 + 1, false)]
    [InlineData("0:30:00", -3600, false)]   // a clock earlier than the last login
    public void An_activated_milestone_runs_its_period_until_the_second_after_its_end(string rewardSec, int later, bool running)
    {
        var s = LoginBonusFixture.Milestones();
        // Entry 0 is the milestone reached at streak 2, so the changed time is the one that
        // GetRewardSetting returns below.
        s[0].reward_sec = rewardSec;
        using var f = new LoginBonusFixture(Jan31, s);
        f.Manager.PreCheckLoginBonus();
        f.At(Jan31.AddDays(1));
        f.Manager.PreCheckLoginBonus();
        int closed = 0;
        // The callback is registered before the period can end, so that closed counts the first
        // notice as well.
        f.Manager.SetCloseLogboRewardCallback(() => closed++);
        // Activation uses up the reservation and stores the idx of the milestone along with the
        // end time, which is the current clock plus the reward time.
        f.Manager.ActivateReward(f.Manager.GetRewardSetting()!);
        Assert.False(f.Manager.IsReservationLogboReward);
        Assert.True(f.Manager.IsActivatingLogboReward);
        Assert.Equal(1, Prefs.GetInt(UserLoginBonusData.SELECT_SETTING_IDX_KEY));
        Assert.Equal(Jan31.AddDays(1) + s[0].RewardTimeSpan, f.Manager.EndLogboRewardDateTime);
        f.At(Jan31.AddDays(1).AddSeconds(later));
        // This read is what notices that the time is up: it clears the stored keys and calls the
        // close callback. The checks on closed and on Prefs therefore have to come after it.
        Assert.Equal(running, f.Manager.IsActivatingLogboReward);
        Assert.Equal(running ? 0 : 1, closed);
        Assert.Equal(running ? 1 : 0, Prefs.GetInt(UserLoginBonusData.IS_ACTIVATING_KEY));
        // With -1 as the default, a removed key and a stored -1 both count as no selection.
        Assert.Equal(running ? 1 : -1, Prefs.GetInt(UserLoginBonusData.SELECT_SETTING_IDX_KEY, -1));
        // A second read after the end calls nobody again.
        _ = f.Manager.IsActivatingLogboReward;
        Assert.Equal(running ? 0 : 1, closed);
    }

    [Fact]
    public void The_final_milestone_restarts_the_cycle_and_a_surprise_does_not()
    {
        using var host = new HeadlessHost();
        // The last login was yesterday with a streak of 3, so the pre-check makes it 4, the day of
        // the surprise milestone.
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, "20260130100000");
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, 3);
        using var f = new LoginBonusFixture(Jan31, host: host);
        f.Manager.PreCheckLoginBonus();
        var surprise = f.Manager.GetRewardSetting()!;
        Assert.True(surprise.is_surprise);
        Assert.False(f.Manager.IsFinalLoginReward(surprise));
        f.Manager.ActivateReward(surprise);
        Assert.Equal(4, f.Manager.ContinueLoginDays);

        // The 4 is the idx of a list entry, not a day: day 4 belongs to the surprise, while entry
        // 4 is the last milestone.
        var final = f.Manager.GetLogboSetting(4)!;
        Assert.True(f.Manager.IsFinalLoginReward(final));
        f.Manager.ActivateReward(final);
        // Activating the final milestone stores 0, and a zero streak continues on any later day,
        // so the next login day counts as day 1 of a new cycle.
        Assert.Equal(0, Prefs.GetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY));
    }

    [Fact]
    public void A_reservation_with_the_clock_set_before_the_last_login_is_cancelled_without_a_dialog()
    {
        using var f = new LoginBonusFixture(Jan31);
        f.Manager.PreCheckLoginBonus();
        f.At(Jan31.AddDays(1));
        f.Manager.PreCheckLoginBonus();
        Assert.True(f.Manager.IsReservationLogboReward);
        // The reservation was made on 1 February, so going back to 31 January puts the clock
        // before the stored last login.
        f.At(Jan31);
        int ended = 0;
        // The end action runs although no dialog opens, and the reservation is dropped both in the
        // manager and in Prefs, so it cannot come back after a restart.
        f.Manager.OpenLoginBonusDirectRewardPopup(null, () => ended++);
        Assert.Equal(1, ended);
        Assert.False(f.Manager.IsReservationLogboReward);
        Assert.Equal(0, Prefs.GetInt(UserLoginBonusData.IS_RESERVATION_KEY));
    }

    /// <summary>
    /// The stored streak is 2. Watching the advert saves it and counts today, giving 3; declining
    /// starts again at 1. Both move the last login to today. The other three outcomes change
    /// nothing, so the missed day stays open for another try.
    /// </summary>
    [Theory]
    // outcome -> streak after, last login moved, end action runs
    [InlineData("watched", 3, true)]
    [InlineData("declined", 1, true)]
    [InlineData("cancelled", 2, false)]
    [InlineData("failed", 2, false)]
    [InlineData("refused", 2, false)]
    public void The_rescue_outcomes(string outcome, int streak, bool lastMoved)
    {
        using var host = new HeadlessHost();
        // From 29 to 31 January exactly one day is missed, the only gap that gives Restore.
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, "20260129100000");
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, 2);
        using var f = new LoginBonusFixture(Jan31, host: host);
        var ads = new RescueAds { Accept = outcome != "refused" };
        AdvertManager.Current = ads;
        f.Manager.PreCheckLoginBonus();
        Assert.Equal(LoginType.Restore, f.Manager.SavedLoginType);
        int ended = 0;
        if (outcome == "declined")
        {
            // The rescue's choice without its dialog: decline starts over at 1.
            f.Manager.RestoreDecline(Jan31, null, () => ended++);
        }
        else
        {
            // The first action runs on success and continues into RestoreWatched; the second is
            // the way out when no reward was earned.
            f.Manager.RestoreShowAd(() => f.Manager.RestoreWatched(Jan31, null, () => ended++), () => ended++);
            // A refused request has no case here because no advert callback follows it:
            // RestoreShowAd itself has to run the end action.
            switch (outcome)
            {
                case "watched": ads.Success!(); break;
                case "cancelled": ads.Cancel!(); break;
                case "failed": ads.Failure!(); break;
            }
        }
        f.Host.RunFrames(5);
        Assert.Equal(streak, f.Manager.ContinueLoginDays);
        Assert.Equal(lastMoved ? "20260131100000" : "20260129100000", f.Manager.LastLoginDateString);
        if (!lastMoved) Assert.Equal(1, ended);
        // Neither outcome reserves; the next check of the day asks again after a cancel.
        Assert.False(f.Manager.IsReservationLogboReward);
        if (!lastMoved)
        {
            f.Manager.PreCheckLoginBonus();
            Assert.Equal(LoginType.Restore, f.Manager.SavedLoginType);
        }
    }

    [Fact]
    public void The_rescue_during_an_advert_free_period_succeeds_without_an_advert()
    {
        using var host = new HeadlessHost();
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, "20260129100000");
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, 2);
        // These two keys describe a period that is already running and ends at midnight, 14 hours
        // after the fixture's clock.
        Prefs.SetInt(UserLoginBonusData.IS_ACTIVATING_KEY, 1);
        Prefs.SetString(UserLoginBonusData.END_REWARD_DATE_KEY, "20260201000000");
        using var f = new LoginBonusFixture(Jan31, host: host);
        var ads = new RescueAds();
        AdvertManager.Current = ads;
        bool watched = false;
        f.Manager.RestoreShowAd(() => watched = true, null);
        // No frame has run since the call, so the success action must have been called directly,
        // and the request count of 0 shows that the advert service was not asked.
        Assert.True(watched);
        Assert.Equal(0, ads.Requests);
    }

    [Theory]
    // one entry's reward_sec / name / need_days changed -> list accepted
    [InlineData("1:00:00", "x", 3, true)]
    [InlineData("100:0:0", "x", 3, true)]
    [InlineData("1:00:00:9", "x", 3, true)]        // extra parts are ignored
    [InlineData("1:00", "x", 3, false)]            // fewer than three parts
    [InlineData("", "x", 3, false)]
    [InlineData("a:b:c", "x", 3, false)]           // not numbers
    [InlineData("1:-5:0", "x", 3, false)]
    [InlineData("1:00:00", "", 3, false)]          // no name
    [InlineData("1:00:00", "x", 0, false)]         // need_days 0
    public void Remote_entries_are_validated_as_a_list(string rewardSec, string name, int needDays, bool valid)
    {
        using var host = new HeadlessHost();
        // Just one of the four entries is changed, so a refusal shows that a single bad entry
        // makes Settings null for the whole list.
        var p = new LoginBonusPlacement { settings = LoginBonusFixture.Milestones() };
        p.settings[2].reward_sec = rewardSec;
        p.settings[2].name = name;
        p.settings[2].need_days = needDays;
        Assert.Equal(valid, p.Settings != null);
        // An accepted list carries the idx values 1 to 4 in order, the numbers by which a selected
        // milestone is stored and looked up.
        if (valid) Assert.Equal(new[] { 1, 2, 3, 4 }, p.Settings!.Select(s => s.idx));
    }

    /// <summary>
    /// Hours are not folded into days, so 72:00:00 gives 72 and 0. The last row is longer than a
    /// TimeSpan can hold; its hours and minutes come from TimeSpan.MaxValue, which is 10675199
    /// days, 2 hours and 48 minutes: 10675199 * 24 + 2 = 256204778. An attribute cannot hold a
    /// TimeSpan, so -1 marks that row.
    /// </summary>
    [Theory]
    [InlineData("0:30:00", 0, 30, 1800d)]
    [InlineData("72:00:00", 72, 0, 259200d)]
    [InlineData("2147483647:59:59", 256204778, 48, -1d)]   // beyond the clock: clamped to the longest span
    public void A_reward_time_is_parsed_and_a_huge_one_clamped(string rewardSec, int hours, int minutes, double seconds)
    {
        using var host = new HeadlessHost();
        var s = new LoginBonusSetting { reward_sec = rewardSec };
        Assert.Equal(hours, s.RewardHours);
        Assert.Equal(minutes, s.RewardMinutes);
        Assert.Equal(seconds < 0 ? TimeSpan.MaxValue : TimeSpan.FromSeconds(seconds), s.RewardTimeSpan);
    }

    [Fact]
    public void A_huge_reward_runs_to_the_end_of_the_calendar_without_throwing()
    {
        var s = LoginBonusFixture.Milestones();
        s[0].reward_sec = "2147483647:00:00";
        using var f = new LoginBonusFixture(Jan31, s);
        // Adding the longest span to any real date would overflow DateTime and throw, so the end
        // has to be capped at DateTime.MaxValue.
        f.Manager.ActivateReward(s[0]);
        Assert.Equal(DateTime.MaxValue.DateString(), Prefs.GetString(UserLoginBonusData.END_REWARD_DATE_KEY));
        Assert.True(f.Manager.IsActivatingLogboReward);
    }

    [Fact]
    public void A_parsed_list_stores_its_version_once_the_manager_runs()
    {
        using var f = new LoginBonusFixture(Jan31);
        var json = "{\"version\":5,\"settings\":[" + string.Join(",", LoginBonusFixture.Milestones().Select(m => Json.ToJson(m))) + "]}";
        // Parsing alone does not settle the stored version. Frames have to run afterwards so that
        // the manager can write it to Prefs.
        LoginBonusPlacement.LOGIN_BONUS_SETTING.ParseValue(new Sdk.Cloud.ConfigValue(json, Sdk.Cloud.ValueSource.RemoteValue));
        f.Host.RunFrames(2);
        Assert.Equal(5, Prefs.GetInt(UserLoginBonusData.LOGBO_VERSION_KEY));
        Assert.Equal(4, LoginBonusPlacement.LOGIN_BONUS_SETTING.Settings!.Length);
    }
}
