/*
 * Checks the house ad on the home screen: a corner button that opens a window with a list of
 * entries. Each test starts a headless host or an overlay fixture first, because the clock, the
 * stored preferences and the scene objects it works with belong to that run, and then builds the
 * view from a list of entries. From there it calls the ad's methods or sends touch and wheel
 * input, runs frames so that animations and scrolling advance, and reads the resulting objects,
 * preferences and opened addresses. The stored close time links separate builds: a later build
 * reads it to decide whether the corner is offered.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class HouseAdTests
{
    /// <summary>
    /// A fixed start for the host's clock, so that stored ticks and the 24 hour limit can be
    /// compared exactly.
    /// </summary>
    static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0);

    /// <summary>
    /// Numbers the entries by their place in the input, disabled ones included: true, false, true
    /// gives t0, t1 and t2, so the rows shown must be t0 and t2.
    /// </summary>
    static List<HouseAdItemData> Items(params bool[] enabled) =>
        enabled.Select((e, i) => new HouseAdItemData { enabled = e, title = "t" + i, description = "d" + i, storeUrlAndroid = "https://example.org/" + i, firebaseEventName = "ev" + i }).ToList();

    /// <summary>
    /// Japanese is the default because the corner is offered in that language and not in English.
    /// The language must be set before the view is built, since availability is checked straight
    /// after the build.
    /// </summary>
    static HeadlessHost Host(SystemLanguage lang = SystemLanguage.Japanese)
    {
        var host = new HeadlessHost(new EngineOptions { Language = lang });
        host.App.SystemLanguage = lang;
        host.Clock.Set(Noon);
        return host;
    }

    /// <summary>
    /// Each call makes a new canvas, so calling it again in one host stands for coming back to home
    /// with the same stored preferences.
    /// </summary>
    static HouseAd Build(List<HouseAdItemData> items) => HouseAdView.Build(SceneUi.Canvas("C", 0).Transform, items);

    [Theory]
    // entries enabled -> rows' y, growth of the content and of the window and scroll view
    [InlineData(new[] { true, false, true }, new[] { 0f, -354f }, 708f, 708f)]
    [InlineData(new[] { true, true, true, true, true, true }, new[] { 0f, -354f, -708f, -1062f, -1416f, -1770f }, 2124f, 792f)]
    [InlineData(new[] { true }, new[] { 0f }, 354f, 354f)]
    public void Rows_stack_by_entry_count_and_the_window_grows_up_to_its_cap(bool[] enabled, float[] rowsY, float contentGrowth, float windowGrowth)
    {
        using var host = Host();
        var ad = Build(Items(enabled));
        Assert.True(ad.IsAvailable);
        // This is already true before any call to OpenHouseAd, so isOpen follows the corner and
        // not the window.
        Assert.True(ad.isOpen);
        var rows = Scenes.FindAll<HouseAdItem>(true);
        // Rows are 354 apart and a disabled entry leaves no gap: with true, false, true the second
        // row is at -354, not -708. Six rows need 6 * 354 = 2124, but the window grows by no more
        // than 792.
        Assert.Equal(rowsY, rows.Select(r => r.Object.RectTransform.AnchoredPosition.Y));
        Assert.Equal(Items(enabled).Where(i => i.enabled).Select(i => i.title), rows.Select(r => r.title!.Content));
        Assert.Equal(contentGrowth, ad.content!.SizeDelta.Y);
        Assert.Equal(windowGrowth, ad.scrollRect!.SizeDelta.Y);
        Assert.Equal(HouseAdView.WindowBaseHeight + windowGrowth, ad.window!.SizeDelta.Y);
        Assert.True(ad.closeHouseAdButton!.Object.ActiveSelf);
    }

    [Theory]
    // language, stored close time (hours before now, null for none), entries -> offered
    [InlineData(SystemLanguage.English, null, true, false)]
    [InlineData(SystemLanguage.Japanese, null, true, true)]
    [InlineData(SystemLanguage.Japanese, null, false, false)]
    [InlineData(SystemLanguage.Japanese, 23.9, true, false)]
    [InlineData(SystemLanguage.Japanese, 24.0, true, true)]
    [InlineData(SystemLanguage.Japanese, -1.0, true, false)]
    public void The_corner_is_offered_in_Japanese_with_an_enabled_entry_and_not_within_24_hours_of_a_dismissal(SystemLanguage lang, double? hoursAgo, bool anyEnabled, bool offered)
    {
        using var host = Host(lang);
        // Negative hours put the close time in the future: -1.0 stores 13:00 while the clock says
        // 12:00, and the corner stays hidden. At exactly 24.0 hours it is offered again. With null
        // the key is left absent, which counts as never dismissed.
        if (hoursAgo is { } h) Prefs.SetString(HouseAd.POP_LAST_CLOSE_TIME_KEY, Noon.AddHours(-h).Ticks.ToString());
        // The second entry is disabled in every case, so the list is never empty; without an
        // enabled entry the corner is still not offered.
        var ad = Build(Items(anyEnabled, false));
        Assert.Equal(offered, ad.IsAvailable);
        Assert.Equal(offered, ad.houseAdButton!.Object.ActiveSelf);
    }

    [Fact]
    public void Dismissing_stores_the_time_and_a_return_within_24_hours_hides_the_corner()
    {
        using var host = Host();
        var ad = Build(Items(true));
        // This dismisses the corner itself and stores the time. CloseHouseAd, used further down,
        // closes the window and leaves the corner available.
        ad.CloseHouseAdButton();
        Assert.False(ad.IsAvailable);
        Assert.Equal(Noon.Ticks.ToString(), Prefs.GetString(HouseAd.POP_LAST_CLOSE_TIME_KEY));
        host.Clock.Advance(TimeSpan.FromHours(23));
        Assert.False(Build(Items(true)).IsAvailable);
        // The advances add up to 24 hours after the dismissal. The build at 23 hours must not
        // store a new time, or this last one would still be hidden.
        host.Clock.Advance(TimeSpan.FromHours(1));
        Assert.True(Build(Items(true)).IsAvailable);
    }

    [Fact]
    public void The_scene_change_subscription_is_added_once_per_run_however_often_home_is_built()
    {
        using var host = Host();
        foreach (var name in new[] { "A", "B" }) host.Runtime.Scenes.Register(name, _ => { });
        Build(Items(true));
        int writes = 0;
        // Our handler sits between the first home build and the later ones: it sees the first save and clears it;
        // a handler added again by a later build would write the key once more after it.
        host.Runtime.Scenes.Loaded += (_, _) => { if (Prefs.HasKey(HouseAd.POP_LAST_CLOSE_TIME_KEY)) writes++; Prefs.DeleteKey(HouseAd.POP_LAST_CLOSE_TIME_KEY); };
        Build(Items(true));
        Build(Items(true));
        // Nothing was dismissed here, yet the key gets written: leaving for another scene stores
        // the close time as well.
        host.LoadScene("A");
        Assert.Equal(1, writes);
        Assert.False(Prefs.HasKey(HouseAd.POP_LAST_CLOSE_TIME_KEY));
    }

    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("market://details?id=x", false)]
    [InlineData("javascript:", false)]
    public void A_store_tap_logs_the_entry_event_and_opens_only_web_addresses(string url, bool opens)
    {
        using var host = Host();
        var items = Items(true);
        // The address is replaced before Build, so the row is made with the one under test.
        items[0].storeUrlAndroid = url;
        Build(items);
        // Invokes the button's click event directly, without a touch or a laid out window. An
        // address that is not a web address must leave the list of opened addresses empty.
        Scenes.FindFirst<HouseAdItem>(true)!.storeButton!.OnClick.Invoke();
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), host.App.OpenedUrls);
    }

    [Fact]
    public void The_window_scales_in_on_open_and_out_on_close_and_the_corner_stays()
    {
        using var host = Host();
        var ad = Build(Items(true, true));
        ad.OpenHouseAd();
        Assert.True(ad.window!.Object.ActiveSelf);
        Assert.True(ad.root!.ActiveSelf);
        // Half a second covers the opening animation; the window and its root are active from the
        // call itself, before any frame runs.
        host.RunSeconds(0.5f);
        Assert.Equal(1f, ad.window.LocalScale.X, 3);
        ad.CloseHouseAd();
        host.RunSeconds(0.5f);
        Assert.False(ad.window.Object.ActiveSelf);
        Assert.False(ad.root.ActiveSelf);
        // The window shrinks while closing, but once hidden its scale is back at 1, so it does not
        // stay shrunk for the next opening.
        Assert.Equal(1f, ad.window.LocalScale.X, 3);
        Assert.True(ad.houseAdButton!.Object.ActiveSelf);
        Assert.True(ad.IsAvailable);
    }

    [Theory]
    // entries, drag upwards in reference units -> where the list's top ends (0: not scrolled; the cap is content minus window)
    [InlineData(6, 500f, 500f)]
    [InlineData(6, 3000f, 2124f - 792f)]
    [InlineData(6, -400f, 0f)]
    [InlineData(2, 300f, 0f)]
    public void The_list_scrolls_inside_its_window_and_stops_at_its_ends(int entries, float drag, float top)
    {
        using var host = Host();
        var ad = Build(Items(Enumerable.Repeat(true, entries).ToArray()));
        ad.OpenHouseAd();
        host.RunSeconds(0.5f);
        var scroll = ad.scrollRect!.Object.GetComponent<Engine.UI.ScrollRect>()!;
        // Without inertia the list stops where the finger leaves it, so its end position equals
        // the drag distance or one of the limits.
        scroll.Inertia = false;
        // The y passed to FromTopLeft counts downwards, so a positive drag moves the finger up.
        // Six rows can move by 2124 - 792 = 1332, which is where a drag of 3000 stops; two rows
        // take 708, fit into the window and do not move.
        var start = host.FromTopLeft(540, 1000);
        host.TouchDown(start);
        host.RunFrame();
        // The drag is spread over ten frames so that it arrives as a series of moves; the last
        // step already reaches the release point.
        for (int i = 1; i <= 10; i++)
        {
            host.TouchMove(host.FromTopLeft(540, 1000 - drag * i / 10));
            host.RunFrame();
        }
        host.TouchUp(host.FromTopLeft(540, 1000 - drag));
        host.RunFrames(3);
        Assert.Equal(top, ad.content!.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void The_corner_wiggles_until_the_window_opens_and_starts_again_from_its_first_state_when_it_closes()
    {
        using var host = Host();
        var ad = Build(Items(true));
        var anim = ad.buttonAnim!;
        host.RunSeconds(0.14f);
        Assert.True(anim.Enabled);
        Assert.True(ad.houseAdButton!.Object.Transform.LocalScale.X > 1.05f);
        ad.OpenHouseAd();
        // Opening stops the wiggle within the call, with no frame in between.
        Assert.False(anim.Enabled);
        host.RunSeconds(1f);
        ad.CloseHouseAd();
        host.RunSeconds(0.35f);
        Assert.True(anim.Enabled);
        // Being less than a tenth into the state shows a restart from the beginning, not a
        // resumption at the point where opening stopped it.
        Assert.True(anim.GetCurrentState().NormalizedTime < 0.1f);
    }

    [Fact]
    public void A_settings_page_hides_the_corner_and_the_window_and_its_close_brings_the_corner_back()
    {
        using var f = new OverlayFixture(SystemLanguage.Japanese);
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        f.Host.Clock.Set(Noon);
        var ad = Build(Items(true, true));
        ad.OpenHouseAd();
        f.Host.RunSeconds(0.5f);
        Assert.True(ad.isOpen);
        Assert.True(ad.window!.Object.ActiveSelf);
        f.Ui.OpenSettingPage(Color.White, Color.White, null);
        // The corner, the window and the root all go away with the settings page, and isOpen turns
        // false with them.
        Assert.True(f.Host.RunUntil(() => !ad.isOpen, 120));
        Assert.False(ad.houseAdButton!.Object.ActiveSelf);
        Assert.False(ad.window!.Object.ActiveSelf);
        Assert.False(ad.root!.ActiveSelf);
        f.Ui.OnBack();
        Assert.True(f.Host.RunUntil(() => ad.isOpen, 300));
        Assert.True(ad.houseAdButton.Object.ActiveSelf);
        // Only the corner returns. The window was open before the settings page but has to be
        // opened again.
        Assert.False(ad.window.Object.ActiveSelf);
    }

    // Six rows (2124) in a capped 792 view: the bar in the window's right margin shows the share in
    // view, starts at the top and scrolls the list by wheel and by drag; two rows fit and hide it.
    [Fact]
    public void A_long_list_scrolls_by_wheel_and_scrollbar_and_a_short_one_has_no_bar()
    {
        using var host = Host();
        var ad = Build(Items(true, true, true, true, true, true));
        ad.OpenHouseAd();
        host.RunSeconds(0.5f);
        var list = ad.scrollRect!.GetComponent<ScrollRect>()!;
        var bar = list.VerticalScrollbar!;
        Assert.True(bar.Object.ActiveInHierarchy);
        // The bar's size is the share of the list in view, 792 / 2124 or about 0.373, and its
        // value is 1 at the top and falls towards 0 while scrolling down.
        Assert.Equal(792f / 2124f, bar.Size, 0.001f);
        Assert.Equal(1f, bar.Value);
        var handle = UISystem.GetScreenRect(bar.HandleRect!);
        // Track 572..1348 from the top; the handle is its first 289 at the top, right of the rows (970).
        Assert.Equal(1920 - 572, handle.YMax, 0.5f);
        Assert.Equal(776 * 792f / 2124f, handle.Height, 0.5f);
        Assert.True(handle.XMin > 970 && handle.XMax < 1020, handle.ToString());
        // The grown window keeps its title above the list and its close button below it.
        var view = UISystem.GetScreenRect(ad.scrollRect);
        // Screen rectangles count y upwards, so the title is above the list when its lowest edge
        // is at or over the list's highest.
        Assert.True(UISystem.GetScreenRect(Scenes.FindObject("HouseAdTitle")!.RectTransform).YMin >= view.YMax);
        Assert.True(UISystem.GetScreenRect(ad.closeButton!.Object.RectTransform).YMax <= view.YMin);

        host.Wheel(host.FromTopLeft(540, 800), -1);
        host.RunFrame();
        // One wheel step moves the list by 120 of its 1332 scrollable units, so the position falls
        // from 1 to about 0.91.
        Assert.Equal(1 - 120f / 1332f, list.VerticalNormalizedPosition, 0.001f);
        Assert.Equal(list.VerticalNormalizedPosition, bar.Value, 0.001f);

        // Drag the handle to the middle of its free run: the list follows.
        var grab = new Vector2(handle.Center.X, handle.Center.Y);
        float free = 776 - handle.Height;
        host.TouchDown(grab);
        host.RunFrame();
        for (int i = 1; i <= 5; i++)
        {
            // The handle can travel 776 - 289, about 487. It has used 0.09 of that, so moving it
            // by the remaining 0.41, about 200 downwards, brings it to the middle.
            host.TouchMove(grab - new Vector2(0, free * (0.5f - 120f / 1332f) * i / 5));
            host.RunFrame();
        }
        host.TouchUp(grab - new Vector2(0, free * (0.5f - 120f / 1332f)));
        host.RunFrame();
        Assert.Equal(0.5f, bar.Value, 0.005f);
        Assert.Equal(0.5f, list.VerticalNormalizedPosition, 0.005f);
        // Dragging the bar must not count as a tap on a store button.
        Assert.Empty(host.App.OpenedUrls);

        using var shortHost = Host();
        var shortAd = Build(Items(true, true));
        shortAd.OpenHouseAd();
        shortHost.RunSeconds(0.5f);
        Assert.False(shortAd.scrollRect!.GetComponent<ScrollRect>()!.VerticalScrollbar!.Object.ActiveSelf);
    }
}
