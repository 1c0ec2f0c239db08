/*
 * Builds the whole mission overlay in one pass and hands the finished elements to the components
 * that run it. Build makes the canvas and its fitted layout node, lays out the cup and the banner,
 * then calls Window and RankingPopupsOf, which attach their own components. MissionCup goes on the
 * canvas last, because it is given references to what was made before it, the DailyMissionWindow
 * included. Click handlers look up MissionCup.Instance or RankingPopups.Overlay at the moment of
 * the press and do nothing when that is null. Positions are centres on the 1080 x 1920 reference
 * even for nested elements, since SceneUi.Node subtracts the parent's centre.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Engine.Video;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The overlay's mission part on its own canvas, made once for the run: the cup at the header's
/// right with its badge, the clear banner over the board, and the daily-mission window with its
/// first-time explanation and the reward video, and the ranking pop-ups.
/// </summary>
public static class MissionCupScene
{
    /// <summary>
    /// Above the home canvas, which is built with order 0, so the overlay draws over that screen.
    /// </summary>
    public const int SortOrder = 520;
    /// <summary>
    /// Sets both the rows drawn and the length of the array given to DailyMissionWindow. Rows are
    /// 150 high and 170 apart from y 580, so the fourth is centred on 1090 and ends at 1165. The
    /// reward panel starts at 1245; a fifth row, from 1185 to 1335, would run into it.
    /// </summary>
    public const int RowCount = 4;
    public const string RewardVideoPath = "Videos/MissionReward";
    /// <summary>
    /// Length of the whole banner clip in seconds. The fade-out starts 0.4 before the end and the
    /// fade-in ends at 0.2, so a value of 0.6 or less would put the alpha keys out of order.
    /// </summary>
    public const float BannerSec = 2.4f;

    /// <summary>The live part, else a new one.</summary>
    public static MissionCup Ensure() => MissionCup.Instance ?? Build();

    /// <summary>
    /// Makes a new canvas on each call without looking at MissionCup.Instance, so callers that may
    /// find a live overlay should go through Ensure.
    /// </summary>
    public static MissionCup Build()
    {
        var canvas = Canvas("MissionOverlay", SortOrder);
        // Over the puzzle's layout, so drawn at its scale.
        var c = Fitted(Node("Main", canvas.Transform, 540, 960, 1080, 1920)).Transform;

        // Cup and badge at the header's right.
        var cupImage = Image("MissionButton", c, 985, 75, 120, 120, "Icons/cup_button", raycast: true);
        // The instance is looked up inside the handler because MissionCup does not exist yet here;
        // it is added at the end of this method.
        var cup = Clickable(cupImage.Object, cupImage, () => MissionCup.Instance?.OnDailyMissionButton());
        var fake = Image("FakeMissionButton", c, 985, 75, 120, 120, "Icons/cup_button", new Color(0.6f, 0.6f, 0.6f, 1), raycast: false);
        // Both cups lie on the same spot and start hidden. The fake one is greyed and takes no
        // raycasts, so it can be seen but not pressed. The badge is a child of the real cup and
        // goes out of sight with it.
        fake.Object.SetActive(false);
        cup.Object.SetActive(false);
        // A reference position although the parent is the cup: Node turns (1025, 118) into (485,
        // 842) from the centre, y up, subtracts the cup's (445, 885) and stores (40, -43), which
        // is right of the cup's centre and below it.
        var badge = Node("MissionClearCount", cupImage.Transform, 1025, 118, 96, 56, active: false);
        Picture(badge, "UI/button_primary", sliced: true);
        var countText = Text("CountText", badge.Transform, 1025, 116, 90, 50, "", 32, Color.White, wrap: false);
        var rewardImage = Image("RewardImage", badge.Transform, 1025, 118, 46, 46, "Icons/gift", Color.White);

        // Clear banner.
        var banner = Node("MissionClear", c, 540, 760, 960, 180, active: false);
        // Starts fully transparent, so nothing flashes up before the clip's first key. With
        // raycasts off, the banner lets taps through to the board while it plays.
        var group = banner.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        // The clip scales this inner node and fades the outer one. It finds the node by the name
        // "Body", so a rename here has to be made in the clip as well.
        var body = Node("Body", banner.Transform, 540, 760, 960, 180);
        Picture(body, "UI/panel", Pink, sliced: true);
        Image("Cup", body.Transform, 130, 760, 110, 110, "Icons/cup", Color.White);
        Text("MissionClearTitle", body.Transform, 590, 712, 760, 60, LanguageText.Get("MISSION_CONTENTS_CLEAR"), 40, Color.White, wrap: false);
        var bannerText = Text("MissionClearText", body.Transform, 590, 790, 760, 100, "", 40, Color.White, bold: false);
        // The body grows from 0.6 to 1.05 in 0.25 s, settles at 1 by 0.4 s and stays there. Alpha
        // reaches 1 at 0.2 s, holds until 2.4 - 0.4 = 2.0 s and is back at 0 at 2.4 s.
        var clip = new AnimationClip("Play", BannerSec)
            .Scale("Body", (0f, new Vector3(0.6f, 0.6f, 1)), (0.25f, new Vector3(1.05f, 1.05f, 1)), (0.4f, Vector3.One), (BannerSec, Vector3.One))
            .Float("", (o, a) => { if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = a; }, (0f, 0f), (0.2f, 1f), (BannerSec - 0.4f, 1f), (BannerSec, 0f));
        var animator = banner.AddComponent<Animator>(a => a.AddState("Play", clip));

        var window = Window(c);
        RankingPopupsOf(c);

        return canvas.AddComponent<MissionCup>(u =>
        {
            u.missionButton = cup;
            u.missionButtonImage = cupImage;
            u.fakeMissionButton = fake;
            u.missionClearCount = badge;
            u.missionClearCountText = countText;
            u.missionClearRewardImage = rewardImage;
            u.missionClearCanvas = group;
            u.missionClearAnimator = animator;
            u.missionClearText = bannerText;
            u.dailyMission = window;
            // Read from the canvas object, as SceneUi.Canvas puts the scaler there and not on the
            // fitted node.
            u.canvasScaler = canvas.GetComponent<CanvasScaler>();
        });
    }

    /// <summary>The ranking pop-ups over one root: each a card with its text and buttons, the second release notice a bubble.</summary>
    static RankingPopupsOverlay RankingPopupsOf(Transform c)
    {
        // A card shows only when this root and the card itself are both on; each starts off, and
        // so do the two masks.
        var root = Node("RankingPopupRoot", c, 540, 960, 1080, 1920, active: false);
        var r = root.Transform;
        // Cover doubles the reference size because the fitted parent may be drawn smaller than the
        // screen; a mask of 1080 x 1920 could then leave the edges open to taps.
        var mask = Cover(Image("RankingPopupMask", r, 540, 960, 1080, 1920, null, new Color(0, 0, 0, 0.5f), raycast: true).Object);
        var tipMask = Cover(Image("RankingTooltipPopupMask", r, 540, 960, 1080, 1920, null, new Color(0, 0, 0, 0.35f), raycast: true).Object);
        mask.SetActive(false);
        tipMask.SetActive(false);
        // Looked up at each press, since the overlay component is added only after the buttons are
        // made. An overlay of another type casts to null, and the press then does nothing.
        static RankingPopupsOverlay? P() => RankingPopups.Overlay as RankingPopupsOverlay;

        // Builds one hidden card with crown, title and body, and returns its transform, the form
        // in which RankingPopupsOverlay keeps its pop-ups. Title, body and button labels are
        // language ids, looked up here. It lays out one or two buttons; a third would land on top
        // of the second.
        Transform Card(string name, string title, string body, params (string label, string sprite, Color text, Action click)[] buttons)
        {
            var o = Node(name, r, 540, 960, 860, 700, active: false);
            var t = o.Transform;
            Picture(o, "UI/panel_shadow", sliced: true);
            Image("Card", t, 540, 960, 820, 660, "UI/panel", sliced: true, raycast: true);
            Image("Crown", t, 540, 720, 120, 120, "Icons/crown", Color.FromHex(0xF7B731));
            Text("Title", t, 540, 830, 760, 80, LanguageText.Get(title), 56, Ink, wrap: false);
            Text("Body", t, 540, 960, 720, 170, LanguageText.Get(body), 40, Ink, bold: false);
            float w = buttons.Length > 1 ? 330 : 420;
            for (int i = 0; i < buttons.Length; i++)
            {
                // Two buttons are 330 wide and centred on 355 and 725, which leaves 40 between
                // them inside the 820 wide card. A single one is 420 wide and centred on 540.
                float x = buttons.Length > 1 ? 540 + (i == 0 ? -185 : 185) : 540;
                var (label, sprite, text, click) = buttons[i];
                Button(name + "Button" + i, t, x, 1160, w, 120, sprite, LanguageText.Get(label), 44, click, text, labelName: "Label", labelHeight: 90, wrap: false);
            }
            return t;
        }

        var release1 = Card("ReleaseRankingPopup1", "RANKING_RELEASE_TITLE", "RANKING_RELEASE_BODY",
            ("RANKING_POPUP_LATER", "UI/button_neutral", Ink, () => P()?.CloseReleaseRankingModePopup1(false)),
            ("RANKING_POPUP_SEE", "UI/button_primary", Color.White, () => P()?.CloseReleaseRankingModePopup1(true)));

        // Built by hand rather than with Card, as it has no crown or title and sits low on the
        // screen. The bubble is a node of its own inside the pop-up, so the overlay can move or
        // scale it apart from its parent.
        var release2 = Node("ReleaseRankingPopup2", r, 540, 1500, 900, 300, active: false);
        var bubble = Node("ReleaseRankingFukidashi", release2.Transform, 540, 1500, 860, 260);
        Picture(bubble, "UI/bubble", sliced: true, raycast: true);
        Text("Body", bubble.Transform, 540, 1470, 760, 120, LanguageText.Get("RANKING_RELEASE_BUBBLE"), 40, Ink, bold: false);
        Button("ReleaseRankingPopup2Button", bubble.Transform, 540, 1570, 300, 100, "UI/button_primary", LanguageText.Get("OK"), 40,
            () => P()?.CloseReleaseRankingModePopup2(), labelName: "Label", labelHeight: 80, wrap: false);

        var firstPlay = Card("FirstPlayRankingPopup", "GAME_MODE_RANKING", "RANKING_FIRST_PLAY_BODY",
            ("OK", "UI/button_primary", Color.White, () => P()?.CloseFirstPlayRankingModePopup()));
        var notOnce = Card("NotOncePlayRankingPopup", "GAME_MODE_RANKING", "RANKING_NOT_ONCE_BODY",
            ("OK", "UI/button_primary", Color.White, () => P()?.CloseNotOncePlayRankingModePopup()));
        var notLogin = Card("NotLoginRankingPopup", "GAME_MODE_RANKING", "RANKING_NOT_LOGIN_BODY",
            ("RANKING_POPUP_SIGN_IN", "UI/button_primary", Color.White, () => P()?.CloseNotLoginRankingModePopup()));

        // The component goes on the layout node above the root, not on the root, which starts
        // inactive. The root can thus be switched off without switching off the object that
        // carries the component.
        return root.Transform.Parent!.Object.AddComponent<RankingPopupsOverlay>(p =>
        {
            p.rankingPopupRoot = root;
            p.rankingPopupMask = mask;
            p.rankingTooltipPopupMask = tipMask;
            p.releaseRankingPopup1 = release1;
            p.releaseRankingPopup2 = release2.Transform;
            p.releaseRankingFukidashi = bubble.Transform;
            p.firstPlayRankingPopup = firstPlay;
            p.notOncePlayRankingPopup = notOnce;
            p.notLoginRankingPopup = notLogin;
        });
    }

    /// <summary>
    /// Builds the daily-mission window under an inactive root and puts DailyMissionWindow on that
    /// root. Page, row and reward texts stay blank here; the component receives the references
    /// through which they are filled.
    /// </summary>
    static DailyMissionWindow Window(Transform c)
    {
        var root = Node("DailyMission", c, 540, 960, 1080, 1920, active: false);
        var r = root.Transform;
        Cover(Image("Mask", r, 540, 960, 1080, 1920, null, new Color(0, 0, 0, 0.5f), raycast: true).Object);

        // This window and FirstWindow are both built active and only the root above them is off.
        // Switching the root on shows the two together unless one of them is turned off.
        var main = Node("MainWindow", r, 540, 960, 980, 1500);
        var m = main.Transform;
        Picture(main, "UI/panel_shadow", sliced: true);
        Image("Card", m, 540, 960, 940, 1460, "UI/panel", sliced: true, raycast: true);
        Text("Title", m, 540, 300, 800, 90, LanguageText.Get("MISSION_TITLE"), 64, Ink, wrap: false);
        var close = Image("CloseButton", m, 950, 300, 96, 96, "Icons/close_button", raycast: true);
        // Closing goes to MissionCup, while the arrows, the reward button and the first-time OK
        // button go to the DailyMissionWindow it holds.
        Clickable(close.Object, close, () => MissionCup.Instance?.OnCloseDailyMission());

        var pageText = Text("PageText", m, 540, 420, 400, 90, "", 56, Pink, wrap: false);
        var pageCleard = Image("PageCleardImage", m, 760, 420, 100, 100, "Missions/stamp");
        var (back, backText, backPresent) = Arrow(m, "PageBack", 170, -1);
        var (next, nextText, nextPresent) = Arrow(m, "PageNext", 910, 1);

        var rows = new DailyMissionContents[RowCount];
        for (int i = 0; i < RowCount; i++) rows[i] = Row(m, i, 580 + i * 170);

        Image("RewardPanel", m, 540, 1330, 860, 170, "UI/panel", Color.FromHex(0xFFF4E4), sliced: true);
        Image("RewardIcon", m, 190, 1330, 110, 110, "Icons/gift", Pink);
        var rewardText = Text("RewardText", m, 520, 1330, 520, 150, "", 40, Ink, wrap: true);
        var rewardGet = Image("RewardGetImage", m, 830, 1330, 150, 150, "Missions/stamp_got");
        var rewardBtnImage = Image("RewardButton", m, 540, 1560, 560, 132, "UI/button_primary", sliced: true, raycast: true);
        var rewardButton = Clickable(rewardBtnImage.Object, rewardBtnImage, () => MissionCup.Instance?.dailyMission?.OnRewardGet());
        var rewardBtnText = Text("RewardButtonText", rewardBtnImage.Transform, 540, 1556, 520, 100, "", 48, Color.White, wrap: false);

        // The video's dim takes raycasts, so while this node is on, the window behind it cannot be
        // pressed.
        var videoRoot = Node("RewardVideo", r, 540, 960, 1080, 1920, active: false);
        Cover(Image("VideoMask", videoRoot.Transform, 540, 960, 1080, 1920, null, new Color(0, 0, 0, 0.7f), raycast: true).Object);
        var videoObj = Node("VideoImage", videoRoot.Transform, 540, 960, 720, 720);
        // The picture and the player share one node. The picture ignores raycasts, so a tap on the
        // video falls to the dim behind it.
        var raw = videoObj.AddComponent<RawImage>(x => x.RaycastTarget = false);
        var player = videoObj.AddComponent<VideoPlayer>(v => v.Source = RewardVideoPath);

        var first = Node("FirstWindow", r, 540, 960, 900, 900);
        var f = first.Transform;
        Picture(first, "UI/panel_shadow", sliced: true);
        Image("Card", f, 540, 960, 860, 860, "UI/panel", sliced: true, raycast: true);
        Text("Title", f, 540, 620, 760, 90, LanguageText.Get("MISSION_TITLE"), 64, Ink, wrap: false);
        Image("Cup", f, 540, 800, 200, 200, "Icons/cup", Pink);
        Text("Body", f, 540, 1010, 740, 240, LanguageText.Get("MISSION_FIRST_INFO"), 40, Ink, bold: false);
        Button("FirstCloseButton", f, 540, 1260, 420, 132, "UI/button_primary", LanguageText.Get("OK"), 48,
            () => MissionCup.Instance?.dailyMission?.OnFirstWindowClose(), labelName: "Label", labelHeight: 100, wrap: false);

        return root.AddComponent<DailyMissionWindow>(w =>
        {
            w.rootWindow = main;
            w.rootFirstWindow = first;
            w.pageText = pageText;
            w.pageCleardImage = pageCleard;
            w.pageBack = back;
            w.pageNext = next;
            w.pageBackText = backText;
            w.pageNextText = nextText;
            w.pageBackPresent = backPresent;
            w.pageNextPresent = nextPresent;
            w.rewardText = rewardText;
            w.rewardGetImage = rewardGet;
            w.rewardButton = rewardButton;
            w.rewardButtonImage = rewardBtnImage;
            // The on look is the sprite the button was built with. Swapping the sprites changes
            // only the look; it does not by itself stop a press from reaching OnRewardGet.
            w.rewardButtonOn = Sprite("UI/button_primary");
            w.rewardButtonOff = Sprite("UI/button_neutral");
            w.rewardButtonText = rewardBtnText;
            w.rewardVideoRoot = videoRoot;
            w.rewardVideoPlayer = player;
            w.rewardVideoImage = raw;
            w.contents = rows;
        });
    }

    /// <summary>
    /// Builds one page arrow; step is -1 for back and 1 for next, and picks both the page change
    /// and the side of the mark. Text, mark and gift are children of the returned object, so hiding
    /// it hides them all.
    /// </summary>
    static (SceneObject root, Text text, SceneObject present) Arrow(Transform m, string name, float x, int step)
    {
        var img = Image(name, m, x, 420, 140, 110, "UI/button_neutral", sliced: true, raycast: true);
        Clickable(img.Object, img, () => MissionCup.Instance?.dailyMission?.OnPageAdd(step));
        var text = Text(name + "Text", img.Transform, x, 416, 120, 90, "", 44, Pink, wrap: false);
        // The mark sits 46 towards the outer edge: at 170 - 46 = 124 for back and 910 + 46 = 956
        // for next.
        Text(name + "Mark", img.Transform, x + (step < 0 ? -46 : 46), 416, 40, 90, step < 0 ? "<" : ">", 40, Pink, wrap: false);
        var present = Image(name + "Present", img.Transform, x + 50, 370, 60, 60, "Icons/gift_button", Pink).Object;
        present.SetActive(false);
        return (img.Object, text, present);
    }

    /// <summary>
    /// Builds one mission row centred on y and returns its component with the references set. All
    /// children take the same y, so the row can be moved by changing that argument alone.
    /// </summary>
    static DailyMissionContents Row(Transform m, int i, float y)
    {
        var row = Node("Contents" + i, m, 540, y, 860, 150);
        var t = row.Transform;
        Picture(row, "UI/panel", Color.FromHex(0xFFF4E4), sliced: true);
        var thumb = Image("Thumb", t, 190, y, 110, 110, null);
        // The block images are built in the same 110 square as the thumbnail. The row component
        // gets both, as either can serve as the mission's picture.
        var block = PazzleBlockTemplate.BuildImages(Node("Block", t, 190, y, 110, 110), 110);
        var text = Text("ContentsText", t, 520, y, 500, 130, "", 38, Ink, bold: false);
        Image("ProgressPill", t, 850, y, 150, 70, "UI/button_neutral", sliced: true);
        var progress = Text("CleardText", t, 850, y - 2, 140, 60, "", 36, Pink, wrap: false);
        var stamp = Image("CleardImage", t, 850, y, 130, 130, "Missions/stamp");
        // The stamp lies over the progress pill and its text, so it stays off until the row is
        // marked as cleared.
        stamp.Object.SetActive(false);
        return row.AddComponent<DailyMissionContents>(r =>
        {
            r.contentsText = text;
            r.cleardText = progress;
            r.cleardImage = stamp;
            r.thumbImage = thumb;
            r.blockImage = block;
        });
    }
}
