/*
 * Opens the login bonus dialogs from their templates and checks what a player would see: the
 * progress bar, the rolling day number, the reward page, the bursts and the countdown on the
 * overlay. Views prepares the language, the streak and the milestone list before it creates the
 * manager, and Open places a dialog on a canvas of its own without starting it. A test then calls
 * Init or Show itself and moves time on with RunSeconds, so that it can check the state before and
 * after a step. The milestone list is static and outlives the host, which is why each test
 * disposes its Views.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class LoginBonusViewTests
{
    /// <summary>
    /// The name is filled in because an entry without one would make the whole list invalid.
    /// </summary>
    static LoginBonusSetting M(int idx, int days, string reward, bool surprise = false) =>
        new() { idx = idx, name = "m" + idx, need_days = days, reward_sec = reward, is_surprise = surprise };

    // Milestones at 3 (1 h), 7 (12 h) and 14 days (48 h), with a surprise at 5 left out of the bar.
    static readonly LoginBonusSetting[] Week = { M(1, 3, "1:00:00"), M(2, 5, "3:00:00", true), M(3, 7, "12:00:00"), M(4, 14, "48:00:00") };

    /// <summary>
    /// Owns the host of one test. The constructor's order matters: language, streak and list are
    /// set before the manager is added, so the manager and the dialogs opened later start from
    /// them.
    /// </summary>
    sealed class Views : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Views(int streak, LoginBonusSetting[]? settings = null, string lang = "en")
        {
            Host.App.SystemLanguage = lang == "ja" ? SystemLanguage.Japanese : SystemLanguage.English;
            GameSetup.Register();
            Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, streak);
            // A null list means the default Week.
            LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = settings ?? Week;
            new SceneObject("LoginBonusManager").AddComponent<LoginBonusManager>();
            LoginBonusTemplates.SceneObjects();
        }

        /// <summary>
        /// Creates the dialog straight from the template registered for d. It does not call Show,
        /// so nothing is animated until the test asks for it. A missing template or component ends
        /// in a null reference.
        /// </summary>
        public T Open<T>(DialogEnum d) where T : Component
        {
            var canvas = SceneUi.Canvas("Dialogs", 900);
            return Templates.Get(DialogManager.TemplatePathOf(d))!.Instantiate(canvas.Transform).GetComponent<T>()!;
        }

        public void Dispose()
        {
            // The list is shared by all tests in the process, so it is emptied before the host
            // goes.
            LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = Array.Empty<LoginBonusSetting>();
            Host.Dispose();
        }
    }

    /// <summary>
    /// The bar is filled one stretch at a time, from the last reached milestone to the next. Streak
    /// 5 lies in the stretch from 3 to 7, which is 4 days long: yesterday's fill is (4 - 3) / 4 and
    /// today's is (5 - 3) / 4. The visible ticks are the inner day borders, so 4 days need 3. On a
    /// milestone day itself, such as 7, the stretch is still the one that ends there; the level
    /// goes up a day later, at 8.
    /// </summary>
    [Theory]
    // streak -> marker types (3, 7, 14), level, visible ticks, fill before and after the animation
    [InlineData(1, "MarkAchieve Faraway Faraway", 0, 2, 0f / 3, 1f / 3)]
    [InlineData(3, "MarkAchieve Faraway Faraway", 0, 2, 2f / 3, 3f / 3)]
    [InlineData(5, "Achieved MarkAchieve Faraway", 1, 3, 1f / 4, 2f / 4)]
    [InlineData(7, "Achieved MarkAchieve Faraway", 1, 3, 3f / 4, 4f / 4)]
    [InlineData(8, "Achieved Achieved MarkAchieve", 2, 6, 0f / 7, 1f / 7)]
    public void The_bar_places_its_markers_ticks_and_fill_by_the_streak(int streak, string types, int level, int ticks, float from, float to)
    {
        using var v = new Views(streak);
        var popup = v.Open<LoginBonusPopup>(DialogEnum.LoginBonus);
        var bar = popup.logboProgressCtrl!;
        bar.InitProgress();
        Assert.Equal(types, string.Join(" ", bar.progressDays.Select(d => d!.shownType)));
        Assert.Equal((LogboProgressController.ProgressLv)level, bar.savedProgressLv);
        Assert.Equal(ticks, bar.separators.Count(s => s.Object.ActiveSelf));
        // The first separator stays hidden in each row, so the visible ones have to be found by
        // their active state and not by counting from index 0.
        Assert.False(bar.separators[0].Object.ActiveSelf);
        // Single also demands that exactly one pattern exists for the level.
        var seg = bar.barRatioPatterns.Single(p => p.progress == bar.savedProgressLv);
        // Turns a share of the stretch into a share of the whole bar: 0 gives the start ratio of
        // the stretch, 1 its end ratio.
        float Fill(float part) => seg.startRatio + part * (seg.endRatio - seg.startRatio);
        Assert.Equal(Fill(from), bar.progressBar!.FillAmount, 3);
        bar.DoAnimationProgressBar();
        // The fill reaches today's value only through the animation, so time has to pass first.
        v.Host.RunSeconds(0.6f);
        Assert.Equal(Fill(to), bar.progressBar.FillAmount, 3);
        // A reached milestone turns to colour.
        var reached = bar.progressDays.FirstOrDefault(d => d!.dayTexts[0].Content == streak.ToString());
        if (reached != null) Assert.True(reached.colorDayFrame!.Object.ActiveSelf);
        // The next milestone's balloon is the big one, with its hours.
        var next = bar.progressDays.Single(d => d!.shownType == LogboProgressDay.ProgressDayType.MarkAchieve)!;
        Assert.True(next.dayComment!.bigBaloon!.Object.ActiveSelf);
        Assert.False(next.dayComment.smallBaloon!.Object.ActiveSelf);
    }

    [Fact]
    public void With_fewer_than_three_milestones_on_the_bar_it_stops_after_the_markers_it_can_fill()
    {
        // Three entries make a valid list, but one is a surprise: two markers only.
        using var v = new Views(2, new[] { M(1, 3, "1:00:00"), M(2, 5, "3:00:00", true), M(3, 7, "12:00:00") });
        var bar = v.Open<LoginBonusPopup>(DialogEnum.LoginBonus).logboProgressCtrl!;
        // Taken before InitProgress, because the expected result is that the fill is left as the
        // template set it.
        float before = bar.progressBar!.FillAmount;
        bar.InitProgress();
        // The first marker is placed before the bar stops, so it already has its type, while ticks
        // and fill are not reached.
        Assert.Equal(LogboProgressDay.ProgressDayType.MarkAchieve, bar.progressDays[0]!.shownType);
        Assert.Empty(bar.separators);
        Assert.Equal(before, bar.progressBar.FillAmount);
    }

    /// <summary>
    /// From 10 on the layout moves by 65 and uses a second image for the tens. Each image shows one
    /// digit from 0 to 9, so 150 cannot be drawn and is held at 99.
    /// </summary>
    [Theory]
    // streak -> widget x, the two-digit image shown, today's digits (tens, ones) as sprite names
    [InlineData(9, 0, false, "_9")]
    [InlineData(10, 65, true, "_1 _0")]
    [InlineData(99, 65, true, "_9 _9")]
    [InlineData(150, 65, true, "_9 _9")]   // beyond the ten pictures: shown as 99
    public void The_day_number_picks_its_layout_and_digits(int streak, float x, bool twoDigits, string digits)
    {
        using var v = new Views(streak);
        var number = v.Open<LoginBonusPopup>(DialogEnum.LoginBonus).logboNumberCtrl!;
        number.InitNumber(false);
        Assert.Equal(x, number.Object.RectTransform.AnchoredPosition.X);
        var cur = number.curDayModule!;
        Assert.Equal(twoDigits, cur.twoDigitSprite!.Object.ActiveSelf);
        // Reads only the images in use: the hidden tens image would add a wrong digit for 9. The
        // digit is the end of the sprite name, from its last underscore on.
        var shown = (twoDigits ? new[] { cur.twoDigitSprite, cur.oneDigitSprite! } : new[] { cur.oneDigitSprite! })
            .Select(i => i.Sprite!.Name[i.Sprite.Name.LastIndexOf('_')..]);
        Assert.Equal(digits, string.Join(" ", shown));
        Assert.Contains("orange", cur.oneDigitSprite!.Sprite!.Name);
        // Waiting below and grey; yesterday's number in place.
        Assert.Equal(-1, cur.VerticalPos);
        Assert.Equal(1, cur.material!.GetFloat(DayCounterModule.BLEND_RATE));
        Assert.Equal(0, number.preDayModule!.VerticalPos);
        number.DoRoll(null);
        // Once the roll has had time to finish, today's number has come up from -1 to 0,
        // yesterday's has moved from 0 to 1, and the blend is back at 0, which gives today's
        // number its colour.
        v.Host.RunSeconds(1.6f);
        Assert.Equal(0, cur.VerticalPos, 3);
        Assert.Equal(1, number.preDayModule.VerticalPos, 3);
        Assert.Equal(0, cur.material.GetFloat(DayCounterModule.BLEND_RATE));
    }

    /// <summary>
    /// The sentence leaves out parts that are zero, so 100:00:05 names no minutes, while the clock
    /// text keeps all three parts with at least two digits each. Hours above 24 are not turned into
    /// days.
    /// </summary>
    [Theory]
    [InlineData("0:30:00", "en", "For the next 30minute ", "00:30:00")]
    [InlineData("0:30:00", "ja", "今から30分", "00:30:00")]
    [InlineData("2:30:15", "en", "For the next 2hour 30minute 15second ", "02:30:15")]
    [InlineData("48:00:00", "ja", "今から48時間", "48:00:00")]
    [InlineData("100:00:05", "en", "For the next 100hour 5second ", "100:00:05")]
    public void The_reward_page_names_the_time_in_each_language(string reward, string lang, string top, string time)
    {
        // The streak of 3 meets the first milestone, so the page shows its reward. The other two
        // entries are there to make the list long enough to be valid.
        using var v = new Views(3, new[] { M(1, 3, reward), M(2, 7, "1:00:00"), M(3, 14, "1:00:00") }, lang);
        var page = v.Open<LoginBonusAchievePopup>(DialogEnum.LoginBonusAchieve).secondHalf!;
        page.Init(null, null);
        Assert.Equal(top, page.topText!.Content);
        Assert.Equal(time, page.timeText!.Content);
        // Exactly one of the two pictures may be active, since their text belongs to one language.
        Assert.Equal(lang == "ja", page.adFreeImageJp!.ActiveSelf);
        Assert.Equal(lang != "ja", page.adFreeImageEn!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3600 * 5 + 42 * 60 + 7, "05:42:07")]
    [InlineData(3600 * 49, "49:00:00")]      // days count into the hours
    [InlineData(-5, "00:00:00")]             // an ended period never shows a negative time
    public void The_countdown_text(int seconds, string text) =>
        Assert.Equal(text, FreeAdLimitView.FormatRemain(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_plain_dialog_enables_close_at_the_end_of_its_sequence_and_runs_the_caller_first()
    {
        using var v = new Views(4);
        var popup = v.Open<LoginBonusPopup>(DialogEnum.LoginBonus);
        var order = new List<string>();
        popup.Show(() => order.Add("start"), () => order.Add("close"));
        // 0.4 + 1.3 + 0.6 + 0.4 + 0.3 seconds after the start.
        v.Host.RunSeconds(2.9f);
        Assert.False(popup.IsCloseReady);
        v.Host.RunSeconds(0.2f);
        Assert.True(popup.IsCloseReady);
        Assert.Equal(new[] { "start" }, order);
        popup.closeButton!.OnClick.Invoke();
        // The second tap must do nothing, or the caller's close action would run twice.
        popup.closeButton.OnClick.Invoke();
        Assert.Equal(new[] { "start", "close" }, order);
    }

    [Fact]
    public void The_reward_page_activates_without_a_tap_before_its_close_is_enabled()
    {
        using var v = new Views(3);
        var popup = v.Open<LoginBonusAchievePopup>(DialogEnum.LoginBonusAchieve);
        int activated = 0;
        popup.Show(null, () => activated++, null);
        // Waits until the first half accepts a tap, with 600 as the limit, so the timing below is
        // measured from the tap alone.
        Assert.True(v.Host.RunUntil(() => popup.firstHalf!.IsNextReady, 600));
        popup.firstHalf!.nextButton!.OnClick.Invoke();
        // Activation falls between 1.35 and 1.45 seconds after the tap, and close is enabled by
        // 1.9. The reward therefore never depends on the player pressing close, and the last check
        // shows that enabling close does not activate it again.
        v.Host.RunSeconds(1.35f);
        Assert.Equal(0, activated);
        v.Host.RunSeconds(0.1f);
        Assert.Equal(1, activated);
        Assert.False(popup.secondHalf!.IsCloseReady);
        v.Host.RunSeconds(0.45f);
        Assert.True(popup.secondHalf.IsCloseReady);
        Assert.Equal(1, activated);
    }

    [Fact]
    public void A_counted_particle_run_places_three_bursts_apart_from_each_other_and_outside_the_panel()
    {
        using var v = new Views(3);
        var o = SceneObject.CreateUI("Area", SceneUi.Canvas("C", 1).Transform);
        var area = SceneObject.CreateUI("AnimationArea", o.Transform).RectTransform;
        area.SizeDelta = new System.Numerics.Vector2(1000, 1800);
        var inner = SceneObject.CreateUI("Invalid", o.Transform).RectTransform;
        // The panel is 600 by 600 around the centre, so a burst lies inside it when both of its
        // coordinates are less than 300 from zero. That is the test applied below.
        inner.SizeDelta = new System.Numerics.Vector2(600, 600);
        var spawnTemplate = new Template("Test/Burst", b => b.AddComponent<Engine.Effects.ParticleSystem>(p => p.PlayOnAwake = false));
        var spawner = o.AddComponent<ParticleLimitArea>(p => { p.animationArea = area; p.invalidArea = inner; p.particle = spawnTemplate; });
        // The positions are random, so a fixed seed makes the run repeatable.
        Rng.Seed(11);
        spawner.DoParticle();
        v.Host.RunSeconds(3f);
        Assert.Equal(3, spawner.spawned.Count);
        var pos = spawner.spawned.Select(s => new System.Numerics.Vector2(s.Transform.LocalPosition.X, s.Transform.LocalPosition.Y)).ToArray();
        Assert.All(pos, p => Assert.False(MathF.Abs(p.X) < 300 && MathF.Abs(p.Y) < 300, $"{p} is inside the panel"));
        // Compares each burst with the one placed just before it; the distance has to be 400 or
        // more.
        for (int i = 1; i < pos.Length; i++) Assert.True(System.Numerics.Vector2.Distance(pos[i - 1], pos[i]) >= 400);
        Assert.Equal(0, spawner.retryCount);
    }

    [Theory]
    // screen, scene -> countdown height
    [InlineData(1080, 1920, "GameMain", -30f)]
    [InlineData(1080, 2340, "GameMain", -123.33f)]   // a taller phone: lower, by the aspect
    [InlineData(1536, 2048, "GameMain", -70f)]       // a tablet
    [InlineData(1080, 1920, "Map", -80f)]
    [InlineData(1536, 2048, "Map", -70f)]
    [InlineData(1080, 1920, "ModeSelect", -180f)]
    [InlineData(1536, 2048, "ModeSelect", -100f)]
    public void The_countdown_sits_per_scene_and_screen(int w, int h, string scene, float y)
    {
        using var v = new Views(1);
        // The screen size is set before the overlay is built and placed, because the height
        // depends on both the scene and the shape of the screen.
        v.Host.Screen.Width = w;
        v.Host.Screen.Height = h;
        CommonUIScene.Build();
        LoginBonusTemplates.CreateManagers();
        var overlay = CommonUI.Instance!;
        // The scene is passed by name, so no scene has to be loaded to check its position.
        overlay.PlaceFreeAdLimitView(scene);
        Assert.Equal(y, overlay.freeAdLimitView!.Object.RectTransform.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_countdown_ignores_a_second_timer_and_resumes_when_the_overlay_shows_again()
    {
        using var v = new Views(1);
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        v.Host.Clock.Set(now);
        Prefs.SetInt(UserLoginBonusData.IS_ACTIVATING_KEY, 1);
        Prefs.SetInt(UserLoginBonusData.SELECT_SETTING_IDX_KEY, 1);
        Prefs.SetString(UserLoginBonusData.END_REWARD_DATE_KEY, now.AddHours(1).DateString());
        // The manager was created by Views before these keys were written, so its data is replaced
        // to take in the stored period.
        LoginBonusManager.Current!.userLoginBonusData = new UserLoginBonusData();
        CommonUIScene.Build();
        LoginBonusTemplates.CreateManagers();
        var overlay = CommonUI.Instance!;
        var view = overlay.freeAdLimitView!;
        Assert.False(overlay.IsSetLogboTimer);
        // Building the overlay does not start the countdown. This call finds the running period
        // and sets the timer from its stored end.
        overlay.RestoreFreeAdLimitView();
        Assert.True(view.IsSetLogboTimer);
        Assert.Equal("01:00:00", view.limitText!.Content);
        var first = view.savedSetting;
        // A timer is already running, so this other milestone must be ignored: the saved setting
        // stays the very same object.
        view.SetTimer(Week[3]);
        Assert.Same(first, view.savedSetting);

        v.Host.Clock.Set(now.AddMinutes(10));
        // Ten minutes and one full second have passed of the hour: 3600 - 600 - 1 = 2999 seconds,
        // shown as 00:49:59.
        v.Host.RunSeconds(1.1f);
        Assert.Equal("00:49:59", view.limitText.Content);
        overlay.Object.SetActive(false);
        Assert.False(view.IsSetLogboTimer);
        v.Host.Clock.Set(now.AddMinutes(20));
        // Hiding the overlay stopped the timer. Showing it again works the time out anew from the
        // stored end, so at 12:20 it reads 00:40:00 at once, with no frame run and no trace of the
        // hidden minutes.
        overlay.Object.SetActive(true);
        Assert.True(view.IsSetLogboTimer);
        Assert.Equal("00:40:00", view.limitText.Content);
    }

    [Fact]
    public void An_overlay_made_without_the_countdown_is_given_one_hidden_until_a_period_runs()
    {
        using var v = new Views(1);
        var canvas = SceneUi.Canvas("Overlay", 800);
        // A bare overlay, without the view that CommonUIScene.Build would lead to, so
        // CreateManagers has to add one.
        var overlay = canvas.AddComponent<CommonUI>();
        LoginBonusTemplates.CreateManagers();
        Assert.Same(overlay, CommonUI.Instance);
        var view = overlay.freeAdLimitView!;
        // The view hangs two levels below the canvas, with one object in between.
        Assert.Same(canvas.Transform, view.Object.Transform.Parent!.Parent);
        Assert.False(view.Object.ActiveSelf);
        // Attaching a second time must keep the existing view, or two countdowns would lie on top
        // of each other.
        LoginBonusTemplates.AttachCountdown(overlay);
        Assert.Same(view, overlay.freeAdLimitView);
    }
}
