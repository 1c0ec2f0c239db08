/*
 * Shows ranking pop-ups by switching on a shared root and a mask and scaling the pop-up in, and
 * hides them by switching the same objects off. Because the root is shared, the code counts on one
 * pop-up at a time: closing one normally takes the root away from the others too. The first
 * release notice can hand over to the second when its closing animation ends. OpenLeaderBoard
 * decides between the board and a notice from the sign-in and score state.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Marvok;

/// <summary>
/// The overlay's ranking pop-ups under one root: the two release notices (the second a bubble
/// pointing at the home screen's ranking icon), first ranking play, no ranking score yet and not
/// signed in; and the leaderboard entry that picks between them.
/// </summary>
public class RankingPopupsOverlay : Component, IRankingPopups
{
    const float ScaleSec = 0.3f;

    public SceneObject? rankingPopupRoot;
    public SceneObject? rankingPopupMask;
    public SceneObject? rankingTooltipPopupMask;
    public Transform? releaseRankingPopup1;
    public Transform? releaseRankingPopup2;
    public Transform? releaseRankingFukidashi;
    public Transform? rankingNormalIcon;
    public Transform? firstPlayRankingPopup;
    public Transform? notOncePlayRankingPopup;
    public Transform? notLoginRankingPopup;

    protected override void OnCreate()
    {
        // A pop-up host placed by someone else is kept; an earlier overlay of ours gives way.
        if (RankingPopups.Overlay is null or RankingPopupsOverlay) RankingPopups.Overlay = this;
    }

    protected override void OnDestroy()
    {
        // Unregisters only itself, so a host that has since taken the slot stays registered.
        if (ReferenceEquals(RankingPopups.Overlay, this)) RankingPopups.Overlay = null;
    }

    static bool Shown(Transform? t) => t != null && t.Object.ActiveSelf;

    static void ScaleIn(Transform? t)
    {
        if (t == null) return;
        // Set before activation, so the pop-up does not appear at full size first. Z stays 1
        // because only the flat size grows.
        t.LocalScale = new Vector3(0, 0, 1);
        t.Object.SetActive(true);
        t.Scale(1f, ScaleSec);
    }

    void Open(SceneObject? mask, Transform? popup)
    {
        rankingPopupRoot?.SetActive(true);
        mask?.SetActive(true);
        ScaleIn(popup);
    }

    void Close(Transform? popup)
    {
        // Without this check, closing a pop-up that is not open would switch the root off under
        // one that is.
        if (!Shown(popup)) return;
        rankingPopupMask?.SetActive(false);
        popup!.Object.SetActive(false);
        rankingPopupRoot?.SetActive(false);
    }

    public void OpenReleaseRankingModePopup1() => Open(rankingPopupMask, releaseRankingPopup1);

    /// <summary>
    /// Mask, pop-up and root stay active until the 0.3 s shrink completes, so the notice still
    /// counts as shown meanwhile.
    /// </summary>
    public void CloseReleaseRankingModePopup1(bool openRelease2)
    {
        if (!Shown(releaseRankingPopup1)) return;
        var t = releaseRankingPopup1!;
        t.Scale(0f, ScaleSec).OnComplete(() =>
        {
            rankingPopupMask?.SetActive(false);
            t.Object.SetActive(false);
            // When the second notice follows, the root is left on for it; it brings its own mask.
            if (openRelease2) OpenReleaseRankingModePopup2();
            else rankingPopupRoot?.SetActive(false);
        });
    }

    public void OpenReleaseRankingModePopup2()
    {
        Open(rankingTooltipPopupMask, releaseRankingPopup2);
        if (releaseRankingFukidashi != null && rankingNormalIcon != null)
        {
            var p = releaseRankingFukidashi.Position;
            // Only X follows the icon; the bubble keeps its own height and depth.
            releaseRankingFukidashi.Position = new Vector3(rankingNormalIcon.Position.X, p.Y, p.Z);
        }
    }

    public void CloseReleaseRankingModePopup2()
    {
        if (!Shown(releaseRankingPopup2)) return;
        rankingTooltipPopupMask?.SetActive(false);
        releaseRankingPopup2!.Object.SetActive(false);
        rankingPopupRoot?.SetActive(false);
    }

    public void OpenFirstPlayRankingModePopup() => Open(rankingPopupMask, firstPlayRankingPopup);
    public void CloseFirstPlayRankingModePopup() => Close(firstPlayRankingPopup);
    public void OpenNotOncePlayRankingModePopup() => Open(rankingPopupMask, notOncePlayRankingPopup);
    public void CloseNotOncePlayRankingModePopup() => Close(notOncePlayRankingPopup);
    public void OpenNotLoginRankingModePopup() => Open(rankingPopupMask, notLoginRankingPopup);

    public void CloseNotLoginRankingModePopup()
    {
        // Checked here as well as in Close, since Close does not report whether it closed anything
        // and sign-in should start only after a visible notice.
        if (!Shown(notLoginRankingPopup)) return;
        Close(notLoginRankingPopup);
        RankingDataManager.Instance?.UserAuth();
    }

    public void OpenLeaderBoard()
    {
        var ranking = RankingDataManager.Instance;
        if (ranking == null) return;
        // Sign-in is tested first; the score key matters only for a signed-in player, who gets the
        // board with a score and the not-played notice without one.
        if (!ranking.IsLogined) OpenNotLoginRankingModePopup();
        else if (RankingDataManager.ExistsCurrentHiScoreKey()) ranking.ShowLeaderBoard();
        else OpenNotOncePlayRankingModePopup();
    }

    public bool IsOpenRankingPopup => rankingPopupRoot != null && rankingPopupRoot.ActiveSelf;
}
