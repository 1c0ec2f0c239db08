/*
 * Checks how dialogs close, fail a reward advert and are made from templates, by driving a
 * headless host frame by frame. CountingDialog records its FinishClose calls, which lets the tests
 * tell a pending close from a finished one and measure the wait between them. The failure and
 * closing tests build a bare dialog through Dialog(), while the template tests go through the
 * DialogManager found in the scene. OverlayFixture supplies the popups and that manager; one test
 * uses a plain host to show what happens without an overlay.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class DialogTests
{
    /// <summary>
    /// FinishClose is where a close really ends, so counting it exposes a close that ends twice or
    /// too early. The time is taken after the base call, on the same clock the tests read.
    /// </summary>
    sealed class CountingDialog : CommonDialog
    {
        public int finished;
        public float lastFinish;
        protected override void FinishClose()
        {
            base.FinishClose();
            finished++;
            lastFinish = Engine.Time.TimeSinceStart;
        }
    }

    /// <summary>
    /// One flag answers both the readiness question and the show request. ShowReward runs none of
    /// its three callbacks, so with false the dialog learns of the failure from the return value
    /// alone.
    /// </summary>
    sealed class Ads(bool shows) : IAdvertManager
    {
        public int shown;
        public void LoadReward() { }
        public bool IsRewardReady() => shows;
        public bool ShowReward(Action s, Action c, Action f) { shown++; return shows; }
        public void ShowInterstitialAd(string p, Action? a, Action? b) => b?.Invoke();
        public void PretendToShowNextInterstitial() { }
        public void EnableBanner(bool e) { }
    }

    static CountingDialog Dialog() => new SceneObject("Dialog").AddComponent<CountingDialog>();

    /// <summary>
    /// Having no manager and having one that refuses to show must end alike: ShowRewardAd answers
    /// false and a failure box opens.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_failures_in_one_attempt_show_one_box_and_the_second_only_runs_its_action(bool withManager)
    {
        using var f = new OverlayFixture();
        AdvertManager.Current = withManager ? new Ads(false) : null;
        try
        {
            var d = Dialog();
            f.Host.RunFrame();
            int first = 0, second = 0;
            Assert.False(d.ShowRewardAd(null, null, null, () => first++));
            // The box from the first failure is still open, so this call adds no popup and runs
            // its action at once. The first action waits for the button: second is 1 here while
            // first is still 0.
            d.OpenRewardFailure(() => second++);
            Assert.Equal(1, f.PopupCount);
            Assert.Equal(1, second);
            Assert.True(d.IsOpen() && d.IsBusy() && !d.CanOpen());
            var box = d.openedPopup!;
            f.Host.RunSeconds(0.4f);
            f.Tap(box.buttonsParent!.Children[0].Object.GetComponent<PopupButton>()!);
            f.Host.RunSeconds(0.5f);
            Assert.Equal(1, first);
            Assert.Equal(0, f.PopupCount);
            // A box that came with an action leaves the dialog's state to its owner.
            Assert.True(d.IsOpen());
            Assert.False(d.rewardFailOpened);
            d.Close(true);
            Assert.True(d.CanOpen());
        }
        finally { AdvertManager.Current = null; }
    }

    [Fact]
    public void A_failure_box_without_an_action_closes_the_dialog_after_its_wait()
    {
        using var f = new OverlayFixture();
        var d = Dialog();
        f.Host.RunFrame();
        d.OpenRewardFailure(null);
        var box = d.openedPopup!;
        f.Host.RunSeconds(0.4f);
        f.Tap(box.buttonsParent!.Children[0].Object.GetComponent<PopupButton>()!);
        // The tap only starts the close. FinishClose follows after the wait, which is why finished
        // is read half a second later.
        Assert.True(d.closeWait);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1, d.finished);
        Assert.False(d.IsBusy());
        Assert.True(d.CanOpen());
    }

    /// <summary>
    /// A second Close restarts the wait of about 0.2 s. At 0.25 s after the first call nothing has
    /// finished, although the first wait alone would be over; at 0.35 s the count is 1, and it
    /// stays 1.
    /// </summary>
    [Fact]
    public void Two_closes_a_tenth_apart_finish_once_a_wait_after_the_second()
    {
        using var f = new OverlayFixture();
        var d = Dialog();
        f.Host.RunFrame();
        d.Close(false);
        f.Host.RunSeconds(0.1f);
        float second = Engine.Time.TimeSinceStart;
        d.Close(false);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(0, d.finished);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(1, d.finished);
        Assert.InRange(d.lastFinish - second, 0.19f, 0.24f);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1, d.finished);
    }

    [Fact]
    public void Without_an_overlay_a_dialog_cannot_open_and_repair_ends_a_pending_close_at_once()
    {
        using var host = new HeadlessHost();
        var d = Dialog();
        host.RunFrame();
        Assert.False(d.CanOpen());
        // With no close pending the repair must not call FinishClose; after Close(false) it calls
        // it immediately, and the abandoned wait must not call it again.
        d.RepairCloseState();
        Assert.Equal(0, d.finished);
        d.Close(false);
        d.RepairCloseState();
        Assert.Equal(1, d.finished);
        host.RunSeconds(0.5f);
        Assert.Equal(1, d.finished);
    }

    [Theory]
    [InlineData(DialogEnum.LoginBonus, true, true)]
    [InlineData(DialogEnum.LoginBonusRestore, true, false)]
    // Every named dialog has its template now; a value without one stands for a missing template.
    [InlineData((DialogEnum)99, false, false)]
    public void Dialogs_come_from_their_templates_under_the_root_as_its_first_child(DialogEnum which, bool template, bool withComponent)
    {
        using var f = new OverlayFixture();
        if (template)
            Templates.Register(DialogManager.TemplatePathOf(which), o => { if (withComponent) o.AddComponent<CountingDialog>(); });
        var manager = Scenes.FindFirst<DialogManager>()!;
        var root = manager.dialogRoot!;
        // A sibling that is already there makes the order visible: a usable dialog is moved to
        // index 0 in front of it, while a copy without the component stays behind it at index 1.
        new SceneObject("Later", root);
        var d = manager.OpenDialog<CountingDialog>(which);
        Assert.Equal(withComponent, d != null);
        var copies = root.Children.Where(c => c.Object.Name == which.ToString()).ToList();
        Assert.Equal(template ? 1 : 0, copies.Count);
        // A copy without the component is left where it was made.
        if (template) Assert.Equal(withComponent ? 0 : 1, copies[0].SiblingIndex);
        Assert.Equal("Dialog/LoginBonusRestore", DialogManager.TemplatePathOf(DialogEnum.LoginBonusRestore));
    }

    [Fact]
    public void A_dialog_registered_with_the_shared_frame_opens_with_its_card_and_component()
    {
        using var f = new OverlayFixture();
        DialogTemplate.Register(DialogEnum.LoginBonusSurpriseAchieve, 900, 1200, (o, card) =>
        {
            SceneUi.Text("Body", card, 540, 960, 800, 100, "hello", 40);
            o.AddComponent<CountingDialog>();
        });
        var d = Scenes.FindFirst<DialogManager>()!.OpenDialog<CountingDialog>(DialogEnum.LoginBonusSurpriseAchieve)!;
        f.Host.RunFrame();
        var card = d.Transform.Children.Single(c => c.Object.Name == "Card");
        Assert.Equal("hello", card.Children.Single().Object.GetComponent<Engine.UI.Text>()!.Content);
        // Comparing screen rectangles proves that the card's centre really lies within the dialog
        // as laid out, not merely that the card exists.
        Assert.True(OverlayFixture.ScreenRect(d).Contains(OverlayFixture.ScreenRect(card.Object.GetComponent<Engine.UI.Image>()!).Center));
        Assert.True(d.CanOpen());
    }
}
