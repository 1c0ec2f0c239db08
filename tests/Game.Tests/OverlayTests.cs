/*
 * Tests the common overlay piece by piece: its back stack and pages, the network notice, the
 * dark-mode intro, the support mail and the terms, and then its part in the puzzle with effects,
 * pause adverts and level-ups. Most tests build the overlay alone through OverlayFixture, which
 * also records the sounds asked for; the puzzle ones start a game and build the overlay beside it.
 * Opening and closing are animated, so tests run some tenths of a second before they look at the
 * outcome. Static hooks are put back in finally blocks so they don't reach the next test.
 */
using Engine;
using Engine.Effects;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class BackStackTests
{
    /// <summary>
    /// Counts the backs that reach the scene's controller, so a test can tell them from backs
    /// served by a page function.
    /// </summary>
    sealed class TestMain : Main
    {
        public int backs;
        public override void Back() => backs++;
    }

    /// <summary>
    /// The frame lets the new component start, after which the overlay holds it as its main
    /// controller; without it a back would have no controller to go to.
    /// </summary>
    static TestMain Controller(OverlayFixture f)
    {
        var m = new SceneObject("Main").AddComponent<TestMain>();
        f.Host.RunFrame();
        return m;
    }

    static bool BackShown(CommonUI ui) => ui.backButton!.Object.ActiveSelf;

    /// <summary>
    /// Either taker is enough: a page function on the stack, or a controller whose CanBack is true.
    /// The button stays hidden just when both are missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void The_back_button_shows_when_a_page_or_a_ready_controller_can_take_it(bool page, bool ready, bool shown)
    {
        using var f = new OverlayFixture();
        var cup = new SceneObject("Cup");
        f.Ui.missionButton = cup;
        f.Ui.missionButtonActive = true;
        var m = Controller(f);
        Assert.Same(m, f.Ui.main);
        if (page) f.Ui.RegisterPageBackFunction(() => true);
        m.CanBack = ready;
        Assert.Equal(shown, f.Ui.CanBack);
        Assert.Equal(shown, BackShown(f.Ui));
        // The header is hidden here, so the cup keeps its place unless nothing can go back.
        Assert.True(cup.ActiveSelf);
        f.Ui.SetHeaderActive(true);
        f.Ui.ActivateBackButton();
        // With the header shown, the cup and the back button take turns: one is active exactly
        // when the other is not.
        Assert.Equal(!shown, cup.ActiveSelf);
    }

    /// <summary>
    /// A tap goes to one taker. With two functions the top one is served and the other stays, and
    /// the controller hears nothing; it is reached when the stack is empty.
    /// </summary>
    [Theory]
    // page functions on the stack: controller backs and functions left after one tap
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    public void One_tap_on_the_back_button_is_one_back(int functions, int backs, int left)
    {
        using var f = new OverlayFixture();
        var m = Controller(f);
        m.CanBack = true;
        int served = 0;
        for (int i = 0; i < functions; i++) f.Ui.RegisterPageBackFunction(() => { served++; return true; });
        f.Ui.SetHeaderActive(true);
        f.Ui.ActivateBackButton();
        f.Host.RunFrame();
        // A real tap at the button's place, since the point is that one touch does not arrive as
        // two backs.
        f.Tap(f.Ui.backButton!);
        Assert.Equal((backs, Math.Min(functions, 1), left), (m.backs, served, f.Ui.pageBackFunctions.Count));
    }

    /// <summary>
    /// A function that answers true is taken off the stack and the back ends there. One that
    /// answers false stays, and the back passes on to the controller, which gets it if its CanBack
    /// is true.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 0)]
    [InlineData(false, false, 1, 1)]
    [InlineData(false, true, 1, 0)]
    public void A_back_press_serves_the_top_function_first_and_the_controller_when_it_answers_false(bool handled, bool notReady, int stays, int backs)
    {
        using var f = new OverlayFixture();
        var m = Controller(f);
        m.CanBack = !notReady;
        int calls = 0;
        f.Ui.RegisterPageBackFunction(() => { calls++; return handled; });
        f.Ui.OnBack();
        Assert.Equal(1, calls);
        Assert.Equal(stays, f.Ui.pageBackFunctions.Count);
        Assert.Equal(backs, m.backs);
    }

    [Fact]
    public void A_destroyed_controller_counts_as_none()
    {
        using var f = new OverlayFixture();
        var m = Controller(f);
        m.CanBack = true;
        Assert.True(BackShown(f.Ui));
        SceneObject.Destroy(m.Object);
        f.Host.RunFrame();
        Assert.False(f.Ui.CanBack);
        // The overlay may still hold a reference to the destroyed object, so a back has to check
        // that it is alive. The C# object itself can still be read for its count.
        f.Ui.OnBack();
        Assert.Equal(0, m.backs);
        Assert.False(BackShown(f.Ui));
    }

    /// <summary>
    /// Made inactive so that it is hidden until the controller opens it, and given a canvas group,
    /// which the page's fade works on.
    /// </summary>
    static Page NewPage(OverlayFixture f, string name)
    {
        var o = SceneUi.Node(name, f.Ui.pageController!.Transform, 540, 960, 1080, 1920, active: false);
        o.AddComponent<CanvasGroup>();
        return o.AddComponent<Page>();
    }

    // Pages opened in turn with the seconds run after each; the pages left shown and the current one.
    [Theory]
    [InlineData("A:0.3 B:0.3", "B", "B")]
    [InlineData("A:0.3 B:0.05", "AB", "B")]
    [InlineData("A:0.3 B:0.05 C:0.3", "C", "C")]
    [InlineData("A:0.3 B:0.05 C:0.05 D:0.05", "CD", "D")]
    [InlineData("A:0.05 B:0.05 C:0.3", "C", "C")]
    [InlineData("A:0.3 B:0.05 A:0.3", "A", "A")]
    public void A_page_switch_cut_short_hides_the_page_it_was_replacing(string steps, string shown, string current)
    {
        using var f = new OverlayFixture();
        var pc = f.Ui.pageController!;
        var pages = "ABCD".ToDictionary(c => c, c => NewPage(f, c.ToString()));
        // A step is a page letter, a colon and the seconds to run after opening it. The 0.05 waits
        // cut a switch short and the 0.3 ones let it end. In "A:0.3 B:0.05 C:0.05 D:0.05", opening
        // C hides A and opening D hides B, so C is still fading out behind D and "CD" is shown.
        foreach (var step in steps.Split(' '))
        {
            pc.OpenPage(pages[step[0]]);
            // Invariant culture, so that the point in 0.05 is read the same on a machine that
            // writes decimals with a comma.
            f.Host.RunSeconds(float.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture));
        }
        // The letters of the active pages are joined in the order A to D, the order in which they
        // were added.
        Assert.Equal(shown, string.Concat(pages.Where(p => p.Value.Object.ActiveSelf).Select(p => p.Key)));
        Assert.Same(pages[current[0]], pc.CurrentPage);
    }

    [Fact]
    public void Two_sub_pages_go_back_one_at_a_time_and_the_last_runs_its_close_action()
    {
        using var f = new OverlayFixture();
        var pc = f.Ui.pageController!;
        var a = NewPage(f, "A");
        var b = NewPage(f, "B");
        int closedA = 0, closedB = 0;
        // The action given with a sub page runs when the whole chain is left, not when another
        // page covers it.
        pc.OpenSubPage(a, () => closedA++);
        f.Host.RunSeconds(0.3f);
        pc.OpenSubPage(b, () => closedB++);
        f.Host.RunSeconds(0.3f);
        Assert.Same(b, pc.CurrentPage);
        Assert.False(a.Object.ActiveSelf);
        Assert.Equal(new[] { "SELECT", "SELECT" }, f.Sounds);

        f.Ui.OnBack();
        f.Host.RunSeconds(0.3f);
        Assert.Same(a, pc.CurrentPage);
        Assert.True(a.Object.ActiveSelf);
        Assert.False(b.Object.ActiveSelf);
        // Going back from B reopens A and runs neither action: B's own is dropped, because B was
        // opened on top of another sub page.
        Assert.Equal((0, 0), (closedA, closedB));

        f.Ui.OnBack();
        f.Host.RunSeconds(0.3f);
        Assert.Null(pc.CurrentPage);
        Assert.False(a.Object.ActiveSelf);
        // Leaving the last page runs the action it was opened with. B's is still at 0.
        Assert.Equal((1, 0), (closedA, closedB));
        Assert.Empty(f.Ui.pageBackFunctions);
        Assert.Equal("BACK", f.Sounds[^1]);
        Assert.False(BackShown(f.Ui));
    }

    [Fact]
    public void A_header_page_button_empties_the_stack_and_back_closes_its_page_and_frees_the_button()
    {
        using var f = new OverlayFixture();
        var pc = f.Ui.pageController!;
        var sub = NewPage(f, "Sub");
        var howto = NewPage(f, "HowTo");
        var node = SceneUi.Node("HowToButton", f.Ui.header!.Transform, 600, 65, 110, 110);
        var button = SceneUi.Clickable(node, SceneUi.Picture(node, null, raycast: true), () => { });
        // The button sits in the header and is tied to the page by this entry; the controller
        // reads the list in OnStart.
        pc.pageButtons = new[] { new PageButton { Button = button, Page = howto } };
        // The handlers are bound when the controller first starts; this one is set up again for the test.
        typeof(PageController).GetMethod("OnStart", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(pc, null);
        int subClosed = 0;
        pc.OpenSubPage(sub, () => subClosed++);
        // A second entry on the stack, so that the header button has more than the sub page's own
        // function to clear.
        f.Ui.RegisterPageBackFunction(() => true);
        Assert.Equal(2, f.Ui.pageBackFunctions.Count);
        f.Ui.SetHeaderActive(true);
        f.Host.RunSeconds(0.3f);
        f.Tap(button);
        f.Host.RunSeconds(0.3f);
        Assert.Same(howto, pc.CurrentPage);
        // The button is locked while its page is open, so it cannot open the page over itself.
        Assert.False(button.Interactable);
        // Both earlier entries are gone, and the one left is the page's own way back.
        Assert.Single(f.Ui.pageBackFunctions);
        f.Ui.OnBack();
        f.Host.RunSeconds(0.3f);
        Assert.Null(pc.CurrentPage);
        Assert.False(howto.Object.ActiveSelf);
        Assert.True(button.Interactable);
        // Clearing the stack is not a back: the sub page's close action must not run.
        Assert.Equal(0, subClosed);
        Assert.Empty(f.Ui.pageBackFunctions);
    }

    [Fact]
    public void The_settings_page_opens_with_the_header_and_back_hides_it_and_runs_the_callers_action()
    {
        using var f = new OverlayFixture();
        // With the terms agreed, back from the settings leaves no page; the next test covers the
        // case without this.
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        int closed = 0;
        f.Ui.OpenSettingPage(Color.White, SceneUi.Ink, () => closed++);
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Ui.header!.ActiveSelf);
        // The header's usual buttons make way while the settings are open and return when it
        // closes.
        Assert.False(f.Ui.normalButtons[0].Object.ActiveSelf);
        Assert.True(BackShown(f.Ui));
        Assert.Same(f.Ui.settingsPage, f.Ui.pageController!.CurrentPage);
        f.Tap(f.Ui.backButton!);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(1, closed);
        Assert.False(f.Ui.header.ActiveSelf);
        Assert.True(f.Ui.normalButtons[0].Object.ActiveSelf);
        Assert.False(f.Ui.settingsPage!.Object.ActiveSelf);
    }

    [Fact]
    public void Settings_before_the_terms_are_agreed_open_over_the_terms_page_and_back_returns_to_it()
    {
        using var f = new OverlayFixture();
        var pc = f.Ui.pageController!;
        // Nothing is stored in Prefs, so the overlay still needs its terms page.
        f.Ui.OpenSettingPage(Color.White, SceneUi.Ink, null);
        f.Host.RunSeconds(0.5f);
        Assert.Same(f.Ui.settingsPage, pc.CurrentPage);
        f.Ui.OnBack();
        f.Host.RunSeconds(0.5f);
        Assert.Same(pc.firstStartPage, pc.CurrentPage);
        Assert.True(pc.firstStartPage!.Object.ActiveSelf);
        // The terms page cannot be backed out of; agreeing is the way on.
        Assert.False(f.Ui.CanBack);
    }
}

public class NetworkNoticeTests
{
    [Fact]
    public void A_second_open_keeps_the_windows_own_scale_and_every_waiting_action_runs_once_on_close()
    {
        using var f = new OverlayFixture();
        var window = f.Ui.networkUnstableRoot!.Transform.Children[0];
        // Read before the notice first opens, while no animation has touched the scale.
        var own = window.LocalScale;
        int a = 0, b = 0;
        f.Ui.OpenNetworkUnstable(() => a++);
        f.Host.RunSeconds(0.15f);
        // Opened again after 0.15 seconds, while the window is still growing. Had the second open
        // taken the current scale as the base, the window would stay too small from then on.
        f.Ui.OpenNetworkUnstable(() => b++);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(own, f.Ui.networkUnstableScaleBase);
        Assert.Equal(own.X, window.LocalScale.X, 3);
        f.Ui.CloseNetworkUnstable();
        // The second close falls into the closing animation of the first and must add neither a
        // sound nor another run of the actions.
        f.Ui.CloseNetworkUnstable();
        // Actions wait until the window has closed, so both counts are still 0 straight after the
        // call.
        Assert.Equal((0, 0), (a, b));
        f.Host.RunSeconds(0.4f);
        Assert.Equal((1, 1), (a, b));
        Assert.False(f.Ui.networkUnstableRoot.ActiveSelf);
        Assert.Equal(own, window.LocalScale);
        Assert.Equal(1, f.Sounds.Count(s => s == "CLOSE"));
        // Closing a notice that is already shut must not run the old actions again.
        f.Ui.CloseNetworkUnstable();
        f.Host.RunSeconds(0.4f);
        Assert.Equal((1, 1), (a, b));
    }

    [Theory]
    [InlineData(Reachability.ViaLocalArea, false)]
    [InlineData(Reachability.NotReachable, true)]
    public void The_check_runs_the_action_at_once_when_online_and_after_the_notice_when_not(Reachability net, bool notice)
    {
        using var f = new OverlayFixture();
        f.Host.App.InternetReachability = net;
        int ran = 0;
        f.Ui.CheckNetworkUnstable(() => ran++);
        Assert.Equal(notice, f.Ui.networkUnstableRoot!.ActiveSelf);
        // Online, the action has run before the check returns. Offline, it is held until the
        // notice is closed.
        Assert.Equal(notice ? 0 : 1, ran);
        f.Host.RunSeconds(0.4f);
        // Inactive children are included, since in the online row the notice is hidden and its
        // button would not be found otherwise.
        var close = f.Ui.networkUnstableRoot.GetComponentsInChildren<Button>(true).Single();
        if (notice) f.Tap(close);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(1, ran);
    }
}

public class DarkModeIntroTests
{
    [Fact]
    public void The_intro_opens_once_remembers_the_choice_and_closing_without_one_keeps_normal()
    {
        using var f = new OverlayFixture();
        bool? chosen = null;
        // The theme change goes through a static hook, recorded here in a nullable value so that
        // "not called" differs from "called with false".
        CommonUI.ChangeTheme = d => chosen = d;
        try
        {
            Assert.True(f.Ui.OpenDarkModeInfo(true));
            Assert.True(f.Ui.IsOpenGamePopup);
            // The intro is marked as seen when it opens, not when it closes, so leaving the app
            // halfway does not bring it back.
            Assert.Equal(1, Prefs.GetInt(CommonUI.PREF_DARKMODE_INFO_OPEN));
            Assert.True(f.Ui.darkModeCheckNormal!.IsEnable);
            Assert.False(f.Ui.darkModeCheckDm!.IsEnable);
            f.Ui.OnSelectDarkMode(true);
            Assert.False(f.Ui.darkModeCheckNormal.IsEnable);
            Assert.True(f.Ui.darkModeCheckDm.IsEnable);
            f.Ui.OnSelectDarkMode(false);
            f.Ui.OnCloseDarkMode();
            // Assert.False also fails on null, so this shows that closing did report a theme, and
            // that it was the normal one.
            Assert.False(chosen);
            Assert.False(f.Ui.IsOpenDarkModeInfo);
            Assert.False(f.Ui.IsOpenGamePopup);
            // The stored mark makes a second open return false and leave the window shut.
            Assert.False(f.Ui.OpenDarkModeInfo(true));
            Assert.False(f.Ui.IsOpenDarkModeInfo);
        }
        finally { CommonUI.ChangeTheme = null; }
    }
}

public class SupportMailTests
{
    [Fact]
    public void The_mail_goes_to_the_installations_address_with_the_subject_and_the_device_lines_escaped()
    {
        using var f = new OverlayFixture();
        // The address comes from static install settings, which the finally block clears again.
        TarvishFramework.Settings.InstallSettings.Current = new TarvishFramework.Settings.InstallSettings { supportMailAddress = "help@example.org" };
        try
        {
            f.Ui.OnToMail();
            var url = f.Host.App.OpenedUrls.Single();
            Assert.StartsWith("mailto:help@example.org?subject=", url);
            // The raw query is split at the ampersand before unescaping. An unescaped one inside
            // the subject or body would give more than two parts, which the last check would
            // catch.
            var q = url[(url.IndexOf('?') + 1)..].Split('&');
            var subject = Uri.UnescapeDataString(q[0]["subject=".Length..]);
            var body = Uri.UnescapeDataString(q[1]["body=".Length..]);
            Assert.Equal("【" + f.Host.App.AppName + " " + LanguageText.Get("CONTACT") + "】" + LanguageText.Get("MAIL_SUBJECT"), subject);
            // The body starts with two line breaks, leaving room to write above the text and
            // device lines.
            Assert.StartsWith(Environment.NewLine + Environment.NewLine + LanguageText.Get("MAIL_BODY") + "Device :", body);
            Assert.Contains("Ver : " + f.Host.App.Version + Environment.NewLine, body);
            Assert.DoesNotContain(" ", url);
            Assert.Equal(2, q.Length);
        }
        finally { TarvishFramework.Settings.InstallSettings.Current = null!; }
    }
}

public class PuzzleOverlayTests
{
    [Fact]
    public void Nine_merges_in_one_frame_give_eight_particles_and_a_free_one_comes_back_when_one_ends()
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0, 0 });
        f.Host.RunFrames(3);
        var effects = PazzleEffectManager.Current!;
        Assert.Equal(8, effects.particles.Count);
        Assert.Equal(8, effects.particles.Distinct().Count());
        var block = f.Manager.blocks.First();
        // ToArray makes the nine calls here and now, with no frame between them. Left lazy, the
        // sequence would play particles again each time it was read.
        var played = Enumerable.Range(0, 9).Select(_ => effects.PlayBlockParticle(block)).ToArray();
        Assert.Equal(8, played.Count(p => p));
        Assert.False(played[8]);
        // With the eight in use, asking for a free one gives null and the ninth play returns
        // false; the pool does not grow.
        Assert.Null(effects.GetBlockParticle());
        // Outlasts the particle's run, so that at least one is free again.
        f.Host.RunSeconds(0.7f);
        Assert.NotNull(effects.GetBlockParticle());
        Assert.True(effects.PlayBlockParticle(block));
    }

    /// <summary>
    /// One id below the range and one above it: both are turned down by the return value and not by
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    public void An_item_id_outside_the_effects_plays_nothing(int id, bool played)
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0, 0 });
        f.Host.RunFrame();
        Assert.Equal(played, PazzleEffectManager.Current!.PlayItemEffect(id, f.Manager.Transform, 1f));
    }

    sealed class MRec(bool loaded) : IAdvertManager, IMRecAdvert
    {
        public readonly List<bool> shown = new();
        public bool IsMRecLoaded() => loaded;
        public void EnableMRec(bool enable) => shown.Add(enable);
        public void LoadReward() { }
        public bool IsRewardReady() => true;
        public bool ShowReward(Action s, Action c, Action f) { s(); return true; }
        public void ShowInterstitialAd(string p, Action? a, Action? b) => b?.Invoke();
        public void PretendToShowNextInterstitial() { }
        public void EnableBanner(bool e) { }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_pause_window_shows_the_advert_only_when_one_was_loaded_and_again_after_settings(bool withManager, bool loaded)
    {
        var ads = withManager ? new MRec(loaded) : null;
        try
        {
            using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0, 0 });
            // Set before the pause window opens, because the view decides then whether it has an
            // advert to show.
            AdvertManager.Current = ads;
            var overlay = CommonUIScene.Build();
            // Without the agreement, back from the settings would lead to the terms page and not
            // to the pause window.
            Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
            f.Host.RunFrames(3);
            f.Manager.OnPause(true);
            f.Host.RunFrame();
            var view = f.Manager.pauseWindow!.GetComponent<PazzlePauseMRecView>()!;
            Assert.Equal(loaded, view.adDummy!.ActiveSelf);
            Assert.Equal(loaded, view.isMRecLoaded);
            view.OnSetting();
            f.Host.RunSeconds(0.3f);
            Assert.Same(overlay.settingsPage, overlay.pageController!.CurrentPage);
            overlay.OnBack();
            f.Host.RunSeconds(0.3f);
            // With an advert loaded it goes on at the pause, off when the settings open and on
            // again after them: true, false, true. Without one, a single false is logged and it is
            // not switched on after the settings either.
            if (ads != null) Assert.Equal(loaded ? new[] { true, false, true } : new[] { false }, ads.shown);
            view.OnPlay();
            f.Host.RunFrame();
            Assert.False(f.Controller.IsPause);
            Assert.False(f.Manager.pauseWindow.ActiveInHierarchy);
        }
        finally { AdvertManager.Current = null; }
    }
}

public class TermsTests
{
    /// <summary>
    /// Sets the terms version that a version file would have brought, and turns off the download
    /// wait so that the value stands without any network.
    /// </summary>
    static VersionConfig Version(int terms)
    {
        var v = new SceneObject("VersionConfig").AddComponent<VersionConfig>();
        v.termsUpdateVersion = terms;
        v.downloadWait = false;
        return v;
    }

    /// <summary>
    /// A missing stored version counts as 0: a file version of 0 or -1 then asks nothing, while 1
    /// asks again. An install that has not agreed at all gets the first-start page whatever the
    /// versions say.
    /// </summary>
    [Theory]
    // agreed, stored version (-1: absent), version file's version, page expected
    [InlineData(false, -1, 0, "FirstStartPage")]
    [InlineData(true, -1, 0, null)]
    [InlineData(true, -1, -1, null)]
    [InlineData(true, 1, 1, null)]
    [InlineData(true, 1, 2, "TermsAgreePage")]
    [InlineData(true, -1, 1, "TermsAgreePage")]
    public void The_first_start_step_shows_the_terms_page_the_install_needs_and_agreeing_stores_the_version(bool agreed, int stored, int fileVersion, string? page)
    {
        using var f = new OverlayFixture();
        var v = Version(fileVersion);
        f.Host.RunFrame();
        if (agreed) Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        // For -1 the key is left out altogether, because an absent key is the case being tested.
        if (stored >= 0) Prefs.SetInt(CommonUI.KEY_TERMS_UPDATE_VER, stored);
        int after = 0;
        f.Ui.OpenFirstStartPage(() => after++);
        f.Host.RunSeconds(0.3f);
        var pc = f.Ui.pageController!;
        Assert.Equal(page, pc.CurrentPage?.Object.Name);
        // With no page to show, the next step runs straight away; otherwise it is held until the
        // player agrees.
        Assert.Equal(page == null ? 1 : 0, after);
        if (page == null) return;
        // The first start shows the header it needs without the page buttons.
        Assert.Equal(page == "FirstStartPage", f.Ui.header!.ActiveSelf);
        // The two pages have separate agree handlers, yet both must end in the same stored state,
        // checked below.
        if (page == "FirstStartPage") f.Ui.OnAgreeFirstStart();
        else f.Ui.OnAgreeTermsUpdate();
        f.Host.RunSeconds(0.3f);
        Assert.Equal(1, after);
        Assert.Null(pc.CurrentPage);
        Assert.Equal(1, Prefs.GetInt(CommonUI.KEY_AGREEMENT));
        // The file's version is what gets stored, so the same terms are not asked for again until
        // that number rises.
        Assert.Equal(fileVersion, Prefs.GetInt(CommonUI.KEY_TERMS_UPDATE_VER));
        Assert.False(f.Ui.NeedFirstStartPage());
        Assert.False(CommonUI.IsTermsUpdate());
        Assert.False(f.Ui.header.ActiveSelf);
    }
}

public class LevelUpNoticeTests
{
    [Theory]
    [InlineData(Reachability.NotReachable, true)]
    [InlineData(Reachability.ViaCarrier, false)]
    public void A_level_up_offline_brings_the_network_notice_with_the_window(Reachability net, bool notice)
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0, 0 });
        var ui = CommonUIScene.Build();
        // The connection is set before the level-up, as that is the moment at which it is looked
        // at.
        f.Host.App.InternetReachability = net;
        f.Host.RunFrames(3);
        f.Manager.CheckLevelUp(7);
        f.Host.RunFrames(3);
        Assert.True(f.Manager.IsLevelUpOpen);
        // The notice comes in addition to the level-up window, which opens in both rows.
        Assert.Equal(notice, ui.networkUnstableRoot!.ActiveSelf);
    }
}
