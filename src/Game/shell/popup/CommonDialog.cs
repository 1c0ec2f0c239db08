/*
 * Tracks whether a dialog is busy: openedPopup marks an open box and closeWait a close in
 * progress. Close leads to FinishClose, at once or after closeWaitSec, and FinishClose clears both
 * so that CanOpen can succeed again. OpenRewardFailure stores its box in openedPopup too, so a
 * failed advert also keeps the dialog busy until a close finishes.
 */
using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// Base of every dialog: open and closing state, a short delayed close, and the rewarded advert
/// that shows the shared failure box at most once per attempt.
/// </summary>
public class CommonDialog : Component
{
    public float closeWaitSec = 0.2f;
    public CommonUI? commonUi;
    public bool closeWait;
    public Popup? openedPopup;
    public bool rewardFailOpened;
    Routine? closeRoutine;

    protected override void OnCreate()
    {
        commonUi = CommonUI.Instance;
    }

    public bool CanOpen()
    {
        if (commonUi == null || !commonUi.IsAlive) commonUi = CommonUI.Instance;
        if (commonUi == null) return false;
        return !IsBusy();
    }

    public bool IsOpen() => openedPopup != null;
    public bool IsBusy() => IsOpen() || closeWait;

    public void Close(bool fast)
    {
        // A second Close replaces the pending one, so the wait starts again and FinishClose does
        // not run twice.
        StopCloseRoutine();
        closeWait = true;
        if (fast) { FinishClose(); return; }
        closeRoutine = StartRoutine(WaitClose());
    }

    IEnumerator WaitClose()
    {
        yield return Wait.Seconds(closeWaitSec);
        closeRoutine = null;
        FinishClose();
    }

    void StopCloseRoutine()
    {
        if (closeRoutine != null) StopRoutine(closeRoutine);
        closeRoutine = null;
    }

    /// <summary>
    /// Ends a pending delayed close immediately instead of waiting it out; does nothing when no
    /// close is pending.
    /// </summary>
    public void RepairCloseState()
    {
        if (!closeWait) return;
        StopCloseRoutine();
        if (Runtime.Current.App.IsDevelopmentBuild)
            Debug.Log("RepairCloseState OpenedPopup=" + (openedPopup == null ? "null" : "exist"));
        FinishClose();
    }

    protected virtual void FinishClose()
    {
        if (Runtime.Current.App.IsDevelopmentBuild) Debug.Log("CommonDialog FinishClose");
        openedPopup = null;
        closeWait = false;
    }

    /// <summary>Shows a rewarded advert; when none could be shown, the failure box (once).</summary>
    public bool ShowRewardAd(Action? successful, Action? cancelled, Action? failed, Action? failedPopup)
    {
        // Each attempt may show the failure box again, even if an earlier one left the flag set.
        rewardFailOpened = false;
        var ads = AdvertManager.Current;
        bool shown = ads != null && ads.ShowReward(() => successful?.Invoke(), () => cancelled?.Invoke(), () => failed?.Invoke());
        if (!shown) OpenRewardFailure(failedPopup);
        return shown;
    }

    public void OpenRewardFailure(Action? onClose)
    {
        if (rewardFailOpened)
        {
            onClose?.Invoke();
            return;
        }
        // A delayed close still pending would run FinishClose later and clear openedPopup while
        // the failure box is showing.
        StopCloseRoutine();
        var layout = PopupLayout.REWARD_OPEN_FAILURE;
        // Must be set before the box is built, because PopupButton.Init takes the data from the
        // layout. When onClose is given, the dialog is not closed here, so openedPopup stays set
        // until that callback closes it.
        layout.buttons![0].buttonData = new PopupButtonData(() =>
        {
            if (onClose == null) Close(false);
            onClose?.Invoke();
            rewardFailOpened = false;
        }, true, true);
        if (commonUi == null || !commonUi.IsAlive) commonUi = CommonUI.Instance;
        openedPopup = commonUi?.OpenPopup(layout);
        rewardFailOpened = true;
    }
}
