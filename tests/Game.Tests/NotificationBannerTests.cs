/*
 * Checks the notification banner's life: it is shown, hides by its timer or a tap, and calls its
 * caller's hidden action once, however it goes away. Run builds either a bare banner that slides
 * or the template with an animator, and counts the hidden calls; time passes just when the host is
 * told to run. The later tests join the banner to the in-app message manager, whose displaying
 * flag hangs on that hidden call, and to the screen fade, which holds the template's banner back.
 */
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class NotificationBannerTests
{
    sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Root;
        public readonly NotificationBanner Banner;
        /// <summary>
        /// Raised by the action handed to Show. A count rather than a flag, so that a second call
        /// for the same banner is caught.
        /// </summary>
        public int Hidden;

        /// <summary>A bare banner that slides, or the game's template with its animator.</summary>
        public Run(bool template = false)
        {
            if (template)
            {
                // Registering the template makes the banner instance, so it is taken from there
                // instead of being built by hand.
                NotificationBannerTemplate.Register();
                Banner = NotificationBanner.Instance!;
                Root = Banner.Object;
                return;
            }
            Root = SceneObject.CreateUI("Banner");
            var rect = SceneObject.CreateUI("Rect", Root.Transform);
            var title = SceneObject.CreateUI("Title", rect.Transform).AddComponent<Text>();
            // The fields are filled in the setup callback, so the parts are in place when the
            // component starts. No animator is given, which leaves the slide.
            Banner = Root.AddComponent<NotificationBanner>(b => { b.banner = rect; b.title = title; b.slideTime = 0.2f; });
        }

        /// <summary>
        /// The result is false when the banner refuses, and then its hidden action is not taken
        /// over.
        /// </summary>
        public bool Show(string t = "t") => Banner.Show(t, "m", () => Hidden++);
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // seconds waited, tap after (negative: none) -> shown when checked, hides counted; bare and from the template
    [InlineData(4.5f, -1f, true, 0, false)]
    [InlineData(6f, -1f, false, 1, false)]
    [InlineData(0.5f, 0f, false, 1, false)]
    [InlineData(10f, 1f, false, 1, false)]
    [InlineData(4.5f, -1f, true, 0, true)]
    [InlineData(6f, -1f, false, 1, true)]
    [InlineData(0.5f, 0f, false, 1, true)]
    [InlineData(10f, 1f, false, 1, true)]
    public void A_banner_hides_after_five_seconds_or_on_a_tap_and_tells_its_caller_once(float wait, float tapAfter, bool showing, int hides, bool template)
    {
        using var run = new Run(template);
        Assert.True(run.Show());
        // The tap comes before the main wait. In the row with a tap after 1 second and a wait of
        // 10, the five-second timer's moment passes after the tap, and the count must still be 1.
        if (tapAfter >= 0) { run.Host.RunSeconds(tapAfter); run.Banner.OnClickBanner(); }
        run.Host.RunSeconds(wait);
        Assert.Equal(showing, run.Banner.IsShowing);
        Assert.Equal(hides, run.Hidden);
    }

    [Fact]
    public void A_second_banner_is_refused_while_one_shows()
    {
        using var run = new Run();
        Assert.True(run.Show("a"));
        Assert.False(run.Show("b"));
        // Six seconds cover the five shown and the slide out, after which a new banner is
        // accepted.
        run.Host.RunSeconds(6);
        Assert.True(run.Show("c"));
    }

    [Fact]
    public void After_an_early_hide_the_next_banner_keeps_its_full_time()
    {
        using var run = new Run();
        run.Show("a");
        run.Host.RunSeconds(3);
        run.Banner.OnClickBanner();
        // Leaves time for the 0.2 second slide out, since a banner still on its way out would
        // refuse the next.
        run.Host.RunSeconds(0.5f);
        Assert.True(run.Show("b"));
        // Banner b starts at 3.5 seconds, so this check falls at 6.5, past the 5 second end of
        // banner a and before b's own end at 8.5.
        run.Host.RunSeconds(3);
        Assert.True(run.Banner.IsShowing); // the first banner's timer would have ended it by now
        run.Host.RunSeconds(3);
        Assert.False(run.Banner.IsShowing);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_banner_gone_with_its_scene_tells_its_caller_once(bool destroy, bool template)
    {
        using var run = new Run(template);
        run.Show();
        run.Host.RunSeconds(1);
        // Destroying and deactivating are the two ways a scene can take the banner away; both stop
        // its normal hide from finishing, yet the caller must hear of it.
        if (destroy) SceneObject.Destroy(run.Root); else run.Root.SetActive(false);
        // Runs past the five seconds to show that no late timer tells the caller a second time.
        run.Host.RunSeconds(6);
        Assert.Equal(1, run.Hidden);
        Assert.False(run.Banner.IsShowing);
    }

    [Fact]
    public void A_banner_shown_for_a_message_clears_the_managers_flag_even_when_its_scene_goes()
    {
        using var run = new Run();
        MsgOpenTimeSelector.RemoteText = _ => "b";
        // The manager reaches the banner through this static hook. The hidden action must be
        // passed on, because it is what clears the manager's flag.
        InAppMessageManager.ShowBanner = (t, m, hidden) => run.Banner.Show(t, m, hidden);
        var manager = new SceneObject("InAppMessageManager").AddComponent<InAppMessageManager>();
        manager.SetMessageData(new InAppMessageNewDataSet { DataList = { new("b", "BootHome", "Banner", "0.0.0", 1, 0, "", "", "") } });
        manager.SetButtonData(new InAppButtonDataSet());
        manager.Init();
        Assert.True(run.Host.RunUntil(() => manager.isInitialized, 10));
        Assert.NotNull(manager.CheckInAppMessage(InAppDisplayLocation.BootHome, true));
        Assert.True(manager.IsDisplaying);
        // Just the banner is destroyed; the manager lives on and would stay blocked if the hidden
        // action were lost.
        SceneObject.Destroy(run.Root);
        run.Host.RunFrame();
        Assert.False(manager.IsDisplaying);
    }

    /// <summary>
    /// Anchored Y grows upwards, so a larger value means a card higher up, towards or past the top
    /// edge.
    /// </summary>
    static float CardTop(NotificationBanner b) => b.banner!.RectTransform.AnchoredPosition.Y;

    [Fact]
    public void The_template_banner_waits_for_a_fade_drops_in_from_above_and_its_hide_ends_on_leaving_the_hide_state()
    {
        using var run = new Run(template: true);
        var fadeObject = new SceneObject("Fade");
        var fade = fadeObject.AddComponent<FadeManager>(f => f.root = new SceneObject("Plane", fadeObject.Transform));
        // ShownY is measured downwards from the top, so its sign is turned to compare it with the
        // anchored position.
        float shownY = -NotificationBannerTemplate.ShownY;
        Assert.False(run.Banner.banner!.ActiveSelf);

        // The fade has to be running before Show, or the banner would drop in at once.
        fade.FadeOut(null, 0.5f);
        Assert.True(run.Show("title"));
        Assert.Equal("title", run.Banner.title!.Content);
        run.Host.RunSeconds(0.3f);
        Assert.True(fade.IsFade);
        Assert.True(CardTop(run.Banner) > shownY + NotificationBannerTemplate.Height, "held above the screen while the fade runs");
        Assert.True(run.Host.RunUntil(() => !fade.IsFade, 60));
        run.Host.RunSeconds(0.6f);
        Assert.Equal(shownY, CardTop(run.Banner), 1);
        Assert.True(run.Banner.animator!.IsInState(NotificationBannerTemplate.StateShown));

        // A tap on the card hides it; it tells its caller only once the hide state is left.
        run.Host.Tap(run.Host.FromTopLeft(540, NotificationBannerTemplate.ShownY));
        // Caught halfway through the hide state: the tap has registered, but the caller has not
        // been told.
        run.Host.RunSeconds(0.15f);
        Assert.True(run.Banner.IsPlayingHide);
        Assert.False(run.Banner.IsHideAnimationComplete);
        Assert.Equal(0, run.Hidden);
        run.Host.RunSeconds(0.4f);
        Assert.Equal(1, run.Hidden);
        Assert.True(run.Banner.IsHideAnimationComplete);
        Assert.False(run.Banner.banner.ActiveSelf);
        // The hidden card rests at its shown place, so the next show has to lift it again before
        // it drops; the check on the second banner relies on that.
        Assert.Equal(shownY, CardTop(run.Banner), 1);

        // The next banner drops in again from above.
        Assert.True(run.Show("again"));
        // Two frames let the animator begin while the card is still more than 50 units above its
        // resting place.
        run.Host.RunFrames(2);
        Assert.True(CardTop(run.Banner) > shownY + 50);
        run.Host.RunSeconds(0.6f);
        Assert.Equal(shownY, CardTop(run.Banner), 1);
    }
}
