/*
 * Tests the per-player record of finished games, first launch date, starting skin and once-only
 * flags, all kept in Prefs. Host resets the statics, creates a headless host and registers the
 * template from which UserGameData objects are made. A test puts values into Prefs first, then
 * obtains the object through MakeLive or Instance, acts on it and reads Prefs back. Time and app
 * version come from the host, so a test can set both.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class UserGameDataTests
{
    /// <summary>
    /// Statics outlive a test, so they are reset before the new host exists. The template must be
    /// registered before UserGameData is asked for an object.
    /// </summary>
    static HeadlessHost Host()
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.Runtime.Templates.Register(UserGameData.TemplatePath, o => o.AddComponent<UserGameData>());
        return host;
    }

    /// <summary>
    /// The argument is the number of prompts already shown. From 2 on the threshold is 100 + 50 *
    /// (shown - 2), so 6 gives 300.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(3, 150)]
    [InlineData(4, 200)]
    [InlineData(6, 300)]
    public void The_prompt_opens_after_20_50_100_games_then_every_50(int shown, int threshold)
    {
        using var host = Host();
        Assert.Equal(threshold, UserGameData.MakeLive()!.Threshold(shown));
    }

    // Finished games stored, prompts shown before, games now played -> prompts shown after.
    [Theory]
    [InlineData(null, null, 19, 0)]
    [InlineData(null, null, 20, 1)]
    [InlineData(18, 0, 2, 1)]
    [InlineData(60, null, 1, 1)]
    [InlineData(60, null, 2, 2)]
    [InlineData(60, null, 3, 2)]
    [InlineData(149, 3, 1, 4)]
    [InlineData(-5, null, 20, 1)]
    public void Finished_games_count_on_from_the_store_and_open_the_prompt_at_its_thresholds(int? stored, int? shown, int games, int shownAfter)
    {
        using var host = Host();
        if (stored is { } s) Prefs.SetInt(UserGameData.CLEAR_COUNT_KEY, s);
        if (shown is { } e) Prefs.SetInt(UserGameData.EVAL_COUNT_KEY, e);
        var user = UserGameData.MakeLive()!;
        for (int i = 0; i < games; i++) user.AddClearCount(true);
        Assert.Equal(Math.Max(0, stored ?? 0) + games, Prefs.GetInt(UserGameData.CLEAR_COUNT_KEY));
        Assert.Equal(shownAfter, Prefs.GetInt(UserGameData.EVAL_COUNT_KEY));
    }

    /// <summary>
    /// Before MakeLive, Instance is the template object itself. It must read the stored 41 before
    /// it adds, or the save would overwrite the count with 1. The live object then takes over as
    /// Instance and starts from 42.
    /// </summary>
    [Fact]
    public void The_template_object_reads_the_stored_count_before_counting_on()
    {
        using var host = Host();
        Prefs.SetInt(UserGameData.CLEAR_COUNT_KEY, 41);
        var data = UserGameData.Instance!;
        Assert.True(data.Object.IsPrototype);
        data.AddClearCount(false);
        Assert.Equal(42, Prefs.GetInt(UserGameData.CLEAR_COUNT_KEY));
        Assert.Equal(42, data.ClearCount);
        var live = UserGameData.MakeLive()!;
        Assert.False(live.Object.IsPrototype);
        Assert.Same(live, UserGameData.Instance);
        Assert.Equal(42, live.ClearCount);
    }

    // First launch, next launch -> next-day result, settled afterwards.
    [Theory]
    [InlineData("2026-01-31 23:50", "2026-02-01 00:10", true, true)]
    [InlineData("2026-01-31 10:00", "2026-03-01 10:00", false, true)]
    [InlineData("2026-02-10 08:00", "2026-02-10 23:59", false, false)]
    [InlineData("2026-02-10 08:00", "2026-02-09 08:00", false, false)]
    public void The_next_day_check_compares_calendar_days(string first, string next, bool nextDay, bool settled)
    {
        using var host = Host();
        var user = UserGameData.MakeLive()!;
        host.Clock.Set(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(user.CheckFirstDate());
        host.Clock.Set(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(nextDay, user.CheckFirstDate());
        Assert.Equal(settled, Prefs.HasKey(UserGameData.FIRST_DATE_CHECKED_KEY));
        Assert.Equal(nextDay, Prefs.HasKey(UserGameData.NextDayOnceKey));
        // A further call answers false in each case: a next-day result is reported once, and an
        // open check still has no next day.
        Assert.False(user.CheckFirstDate());
    }

    /// <summary>
    /// The long number does not fit a 64-bit tick count, and -1 fits but lies below the smallest
    /// date. Such a value closes the check at the first call, without the next-day key, rather than
    /// being tried again at each launch.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    [InlineData("-1")]
    public void A_first_date_that_is_not_a_tick_count_settles_without_an_event(string stored)
    {
        using var host = Host();
        Prefs.SetString(UserGameData.FIRST_DATE_KEY, stored);
        var user = UserGameData.MakeLive()!;
        Assert.False(user.CheckFirstDate());
        Assert.True(Prefs.HasKey(UserGameData.FIRST_DATE_CHECKED_KEY));
        Assert.False(Prefs.HasKey(UserGameData.NextDayOnceKey));
    }

    /// <summary>
    /// The fruit skin needs version 1.6.9 or later and no stored first date. The last row has a new
    /// enough version, but its stored date marks an earlier launch, so the default skin stays.
    /// </summary>
    [Theory]
    [InlineData("1.6.8", false, PazzleConfig.SKIN_DEFAULT)]
    [InlineData("1.6.9", false, PazzleConfig.SKIN_FRUIT)]
    [InlineData("1.7.0", false, PazzleConfig.SKIN_FRUIT)]
    [InlineData("1.6.0", false, PazzleConfig.SKIN_DEFAULT)]
    [InlineData("1.7.0", true, PazzleConfig.SKIN_DEFAULT)]
    public void A_fresh_install_of_a_recent_version_starts_with_the_fruit_skin(string version, bool launchedBefore, string skin)
    {
        using var host = Host();
        host.App.Version = version;
        if (launchedBefore) Prefs.SetString(UserGameData.FIRST_DATE_KEY, "0");
        UserGameData.MakeLive();
        host.RunFrame();
        Assert.Equal(skin, PazzleConfig.currentSkinId);
        // The first notification stored the first date: the skin is never changed here again.
        PazzleConfig.ChangeSkinFruit(false);
        // Pausing and resuming notifies the object again; by now the first date is stored, so the
        // default skin set just above has to survive.
        host.Pause();
        host.Runtime.SetPaused(false);
        Assert.Equal(PazzleConfig.SKIN_DEFAULT, PazzleConfig.currentSkinId);
    }

    [Fact]
    public void The_once_only_flags_are_written_once()
    {
        using var host = Host();
        var user = UserGameData.MakeLive()!;
        Assert.False(user.HasFirstSuspended());
        user.SetFirstSuspended();
        user.SetFirstStartGame();
        // Plants a 5 as a marker: if the second SetFirstSuspended wrote again, the 5 would be
        // gone. The flag counts as set with this value too.
        Prefs.SetInt(UserGameData.FIRST_SUSPEND_KEY, 5);
        user.SetFirstSuspended();
        Assert.Equal(5, Prefs.GetInt(UserGameData.FIRST_SUSPEND_KEY));
        Assert.True(user.HasFirstSuspended() && user.HasFirstStartGame());
        // Set by hand, as the need to open home depends on this being a first launch; saving the
        // first opening then clears that need.
        user.isFirstLaunchApp = true;
        Assert.True(user.NeedOpenHome());
        user.SaveFirstOpenHome();
        Assert.False(user.NeedOpenHome());
    }
}
