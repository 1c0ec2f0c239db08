/*
 * Builds the whole result screen once, hidden, and leaves its playing to the PazzleResult
 * component. Build lays down the card, the continue part, the tip and the final part in that
 * order, which is also back to front, then switches the root off and hands every piece to
 * PazzleResult. The buttons reach that component through a callback, because they exist before it
 * does. The rank meter copies its marks from two templates, so RegisterTemplates has to run before
 * Build. Positions are centres measured from the top-left of the 1080 x 1920 reference, even for
 * nested elements.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The result and continue screens of "GameMain": a card over the dimmed board with the title,
/// the score and best, then either the hearts and the continue offer or the stage gauge and the
/// final buttons. Built on its own canvas above the puzzle.
/// </summary>
public static class GameMainResultScreen
{
    /// <summary>
    /// Upper and lower edge of the card, from the top of the reference. Only the card picture and
    /// its shadow follow them; the ribbon, texts and buttons have their own fixed positions and
    /// must be moved by hand.
    /// </summary>
    const float CardTop = 340, CardBottom = 1620;

    /// <summary>
    /// Looks the text up at the moment of building; the labels keep the string they got then.
    /// </summary>
    static string T(string id) => LanguageText.Get(id);

    /// <summary>
    /// Returns the component with its root switched off. The host above the root stays active, so
    /// the component sits on a live object and can switch the root on.
    /// </summary>
    public static PazzleResult Build()
    {
        var canvas = Canvas("ResultCanvas", 50);
        var host = Fitted(Node("PazzleResult", canvas.Transform, 540, 960, 1080, 1920));
        var root = Node("Root", host.Transform, 540, 960, 1080, 1920);
        // The button callbacks capture this variable, not its present value. It is null until the
        // component has been added at the end, and a click before that would do nothing because of
        // the "?." in each callback.
        PazzleResult? result = null;
        // The order of these four calls is the drawing order: a later part covers an earlier one
        // where they overlap.
        var (ribbon, title, score, best, stamp) = Card(root.Transform);
        var (cont, rank, lives, hearts, encourage, contButton, contIcon, contLabel, noContinue, showResult) = ContinuePart(root.Transform, () => result);
        var (tip, tipAnim) = ContinueTip(root.Transform, () => result);
        var (final, gauge, bar, nextScore, newMap, levelUpAnim, openArea, buttons, mapOnly) = FinalPart(root.Transform, () => result);
        // Switched off before the component is added, so the screen is already hidden when
        // PazzleResult comes to life.
        root.SetActive(false);
        result = host.AddComponent<PazzleResult>(p =>
        {
            p.root = root;
            p.titleText = title;
            p.titleImage = ribbon;
            // Continue, game over, game clear: the dark list below must keep the same order and
            // length, so that one index picks the same title in both.
            p.titleSprites = ThemeSprites("Result/title_continue", "Result/title_gameover", "Result/title_gameclear");
            p.titleSpritesDark = ThemeSprites("Result/title_continue_dm", "Result/title_gameover_dm", "Result/title_gameclear_dm");
            p.scoreText = score;
            p.maxScoreText = best;
            p.newRecordImage = stamp.Object;

            p.continueRoot = cont;
            p.resultRankRoot = rank;
            // The meter is built only here, but inside the rank root that ContinuePart made before
            // the hearts, so it still lies behind the hearts and the buttons.
            p.resultRankAnimation = RankMeter(rank);
            p.lifeRoot = lives;
            p.lifeImages = hearts;
            p.encourageText = encourage;
            p.continueButton = contButton;
            p.continueButtonImage = contButton.GetComponent<Image>();
            p.continueButtonIcon = contIcon;
            p.continueButtonText = contLabel;
            // The button has two looks. The icon list below also has two entries, both the same
            // picture, so the icon looks alike with either.
            p.continueButtonSprites = new[] { Sprite("UI/button_primary"), Sprite("UI/button_neutral") };
            p.continueButtonIconSprites = new[] { Sprite("Icons/video"), Sprite("Icons/video") };
            p.noContinueButton = noContinue;
            p.resultButton = showResult;

            p.continueTipRoot = tip;
            p.continueTipAnim = tipAnim;

            p.resultRoot = final;
            p.resultButtonRoot = buttons;
            p.resultMapOnlyRoot = mapOnly;
            p.resultMaterRoot = gauge;
            p.resultNewMapOpen = newMap;
            p.nextScoreText = nextScore;
            p.nextGaugeImage = bar;
            p.levelUpAnim = levelUpAnim;
            p.openAreaImage = openArea.Object;
            p.gaugeMinSizeX = 56;
            // Quick, springy pops rather than the slow defaults.
            p.openAnimDuration = 0.3f;
            p.openAnimWaitSec = 0.35f;
            p.buttonAnimDuration = 0.3f;
            p.buttonAnimWait = 0.3f;
            p.lifeAnimDuration = 0.25f;
            p.lifeLostDuration = 0.5f;
            p.lifeLostWaitSec = 0.6f;
            p.scoreAfterWaitSec = 0.3f;
            p.gaugeAfterWaitSec = 0.4f;
            p.endWait = 0.2f;
        });
        return result;
    }

    /// <summary>The dim over the board and the card with the title on its ribbon, the score, the best and the new-record stamp.</summary>
    static (Image ribbon, Text title, Text score, Text best, Image stamp) Card(Transform r)
    {
        // Twice the reference in both directions, so it still reaches the screen's edges when the
        // fitted layout is drawn smaller. It takes the touches, which keeps them from the board
        // below.
        Image("Dim", r, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.6f), raycast: true);
        // With the edges at 340 and 1620 the centre is 980 and the height 1280. The shadow, 30
        // higher and 10 lower, then runs from 335 to 1645: 5 above the card and 25 below it.
        float cy = (CardTop + CardBottom) / 2f, ch = CardBottom - CardTop;
        Image("CardShadow", r, 540, cy + 10, 960, ch + 30, "UI/panel_shadow", new Color(1, 1, 1, 0.9f), sliced: true);
        // Opaque: nothing of the board shows through the card.
        Image("Card", r, 540, cy, 920, ch, "UI/panel", new Color(1, 1, 1, 1f), sliced: true);

        // The title is written on the ribbon's band, which sits in the upper part of the picture.
        var ribbon = Image("TitleRibbon", r, 540, 432, 680, 166, "Result/title_continue");
        var title = Text("Title", r, 540, 405, 500, 90, "", 60, Color.White, wrap: false);
        title.OutlineWidth = 3;
        title.OutlineColor = Ink.WithAlpha(0.45f);
        Text("ScoreLabel", r, 540, 580, 600, 60, T("RESULT_SCORE"), 40, Ink.WithAlpha(0.75f), bold: false);
        var score = Text("Score", r, 540, 675, 860, 130, "0", 110);
        // The row is laid out by hand: the label ends at 510 + 80 = 590, just where the
        // left-aligned number begins (740 - 150). A wider label in another language needs the
        // number moved too.
        var bestRow = Node("Best", r, 540, 790, 600, 60);
        Image("BestIcon", bestRow.Transform, 390, 790, 56, 56, "Icons/crown", Color.FromHex(0xF7C948));
        Text("BestLabel", bestRow.Transform, 510, 790, 160, 60, T("RESULT_BEST"), 36, Ink.WithAlpha(0.75f), bold: false, align: TextAnchor.MiddleLeft);
        var best = Text("BestScore", bestRow.Transform, 740, 790, 300, 60, "0", 44, align: TextAnchor.MiddleLeft);
        // The text is a child of the bubble, so it tilts, shows and hides together with it.
        var stamp = Image("NewRecord", r, 850, 570, 260, 110, "UI/bubble", Pink, sliced: true);
        Text("NewRecordText", stamp.Transform, 850, 562, 240, 80, T("RESULT_NEW_RECORD"), 38, Color.White);
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        return (ribbon, title, score, best, stamp);
    }

    /// <summary>The continue offer: the hearts, a word of encouragement, continue and no-continue, or the show-result button.</summary>
    static (SceneObject root, SceneObject rank, SceneObject lives, Image[] hearts, Text encourage, Button button, Image icon, Text label, Button noContinue, Button showResult)
        ContinuePart(Transform r, Func<PazzleResult?> result)
    {
        // Unlike the tip and the final part, this one is left active, so it is what stands on the
        // card when the root is first shown, unless PazzleResult changes that.
        var cont = Node("Continue", r, 540, 1200, 1080, 900);
        var k = cont.Transform;
        var rank = Node("RankRoot", k, 540, 705, 920, 400);
        var lives = Node("Lives", k, 540, 960, 600, 150);
        var hearts = new Image[3];
        for (int i = 0; i < hearts.Length; i++)
        {
            // Centres at 370, 540 and 710 for the three hearts, which leaves 40 between pictures
            // 130 wide.
            float x = 540 + (i - 1) * 170;
            // The empty heart is made first and so lies under the full one; hiding or moving a
            // full heart uncovers it. Only the full hearts are handed on.
            Image("HeartEmpty" + i, lives.Transform, x, 960, 130, 130, "Icons/heart_empty", Color.FromHex(0xE3D6D0));
            hearts[i] = Image("Heart" + i, lives.Transform, x, 960, 130, 130, "Icons/heart", Pink);
        }
        var encourage = Text("Encourage", k, 540, 1090, 820, 110, T("RESULT_ENCOURAGE"), 34, Ink, bold: false);

        var button = Button("ContinueButton", k, 540, 1260, 640, 150, "UI/button_primary", T("RESULT_CONTINUE"), 56, () => result()?.OnContinue());
        // The label is found by the button's name with "Label" added. Renaming the button without
        // changing this path makes the lookup fail, and building the screen with it.
        var label = button.Transform.Find("ContinueButtonLabel")!.Object.GetComponent<Text>()!;
        var icon = Image("ContinueIcon", button.Transform, 290, 1254, 80, 80, "Icons/video");
        var noContinue = Button("NoContinueButton", k, 540, 1440, 440, 110, "UI/button_neutral", T("RESULT_NO_CONTINUE"), 42, () => result()?.OnNoContinue(), Ink);
        // Same centre and size as the continue button and made after it, so it would cover that
        // button if both were shown. The choice between them is not made here.
        var showResult = Button("ResultButton", k, 540, 1260, 640, 150, "UI/button_secondary", T("RESULT_SHOW_RESULT"), 56, () => result()?.OnResult());
        return (cont, rank, lives, hearts, encourage, button, icon, label, noContinue, showResult);
    }

    public const string TickMarkTemplatePath = "GameMain/RankTickMark";
    public const string TickMarkWithScoreTemplatePath = "GameMain/RankTickMarkWithScore";
    // The card's margins below the meter and the medal stay clear (the card must read as opaque there).
    const float MeterX = 190, MeterTop = 530, MeterBottom = 750, MeterWidth = 240;

    /// <summary>
    /// Must run before Build: the meter asks for both templates by these paths. One builder serves
    /// both, the flag deciding whether the mark gets a score.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(TickMarkTemplatePath, o => TickMark(o, false), "TickMark");
        Templates.Register(TickMarkWithScoreTemplatePath, o => TickMark(o, true), "TickMarkWithScore");
    }

    /// <summary>A mark of the meter: a bar in the rank's colour, and for every other rank its lowest score beside it.</summary>
    static void TickMark(SceneObject o, bool withScore)
    {
        var rt = o.RectTransform;
        rt.SizeDelta = new Vector2(MeterWidth, 24);
        // Anchor and pivot are both at the bottom middle, so a mark's position is the height of
        // its lower edge above the bottom of the column it is put in.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        // The picture is the bar; the root is the mark, so its image takes the rank's colour.
        o.AddComponent<Image>(i => { i.Sprite = Sprite("Result/tick_mark"); i.RaycastTarget = false; });
        if (!withScore) return;
        var label = SceneObject.CreateUI("Score", o.Transform);
        label.RectTransform.SizeDelta = new Vector2(150, 28);
        label.RectTransform.AnchoredPosition = new Vector2(-100, 0);
        Label(label, "", 22, Ink.WithAlpha(0.8f), bold: false, align: TextAnchor.MiddleRight, wrap: false);
        // Made while the result plays, after the screen was dressed: the mark carries its own theme colour.
        label.AddComponent<DesignThemeColor>(w => { w.colors = new[] { Ink, ThemeDress.DarkText }; w.alphaIgnore = true; });
    }

    /// <summary>
    /// The score-rank meter on the continue card: the column of marks at the left behind a window,
    /// the arrow beside it and the rank's label below; the medal at the right, the line and the
    /// rank's description under the score.
    /// </summary>
    static PazzleResultRankAnimation RankMeter(SceneObject rank)
    {
        var r = rank.Transform;
        // 750 - 530 gives a window 220 high with its centre at 640.
        float h = MeterBottom - MeterTop;
        var window = Node("RankMeter", r, MeterX, (MeterTop + MeterBottom) / 2f, MeterWidth, h);
        Picture(window, "Result/meter_back", sliced: true);
        window.AddComponent<DesignThemeTexture>(t => t.sprites = ThemeSprites("Result/meter_back", "Result/meter_back_dm"));
        // Cuts off whatever lies outside the window, so the column of marks may be much taller
        // than 220.
        window.AddComponent<RectMask>();
        // A point without size on the window's lower edge. The column and the arrow both hang from
        // it, so height 0 means the bottom of the meter for both.
        var bottom = Node("MeterBottom", window.Transform, MeterX, MeterBottom, 0, 0);
        var content = Node("RankContent", bottom.Transform, MeterX, MeterBottom, MeterWidth, 0);
        // With the pivot at its bottom the column grows upwards only; the position is then set
        // back to zero to keep its foot on the window's edge.
        content.RectTransform.Pivot = new Vector2(0.5f, 0f);
        content.RectTransform.AnchoredPosition = Vector2.Zero;
        var last = SceneObject.CreateUI("LastTickMark", content.Transform);
        last.RectTransform.SizeDelta = new Vector2(MeterWidth, 61);
        last.RectTransform.AnchorMin = last.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        last.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // The crown covers 12 to 68 right of its anchor, while the score's box ends at 0 (-80 +
        // 80), so the two never touch.
        var crown = SceneObject.CreateUI("Crown", last.Transform);
        crown.RectTransform.SizeDelta = new Vector2(56, 56);
        crown.RectTransform.AnchoredPosition = new Vector2(40, 6);
        Picture(crown, "Result/tick_mark_top");
        var lastScore = SceneObject.CreateUI("Score", last.Transform);
        lastScore.RectTransform.SizeDelta = new Vector2(160, 30);
        lastScore.RectTransform.AnchoredPosition = new Vector2(-80, 6);
        Label(lastScore, "", 22, Ink.WithAlpha(0.8f), align: TextAnchor.MiddleRight, wrap: false);
        // Beside the column, not inside it, so moving the column leaves the arrow in place. Its
        // right edge is at 95 + 20 = 115, just within the window's half width of 120; further out
        // the mask would cut it.
        var arrow = Node("RankMeterArrow", bottom.Transform, MeterX + 95, MeterBottom, 40, 40);
        arrow.RectTransform.AnchoredPosition = new Vector2(95, 0);
        Picture(arrow, "Result/meter_arrow");
        // Lies outside the window, so the mask does not touch it. It ends at 525, just above the
        // window's top at 530.
        var label = Text("RankText", r, MeterX, 505, 260, 40, "", 30, Pink, wrap: false);
        var medal = Image("Medal", r, 900, 680, 130, 130, "Medals/medal_1");
        var line = Image("Line", r, 660, 838, 620, 6, "Result/line");
        var description = Text("Description", r, 660, 870, 640, 44, "", 30, Ink, bold: false, wrap: false);
        return rank.AddComponent<PazzleResultRankAnimation>(a =>
        {
            a.rankDataSet = ResultRankTable.Create();
            a.rankMeter = window.RectTransform;
            a.rankMeterArrow = arrow.RectTransform;
            a.rankContent = content.RectTransform;
            a.tickMarkOrigin = Templates.Get(TickMarkTemplatePath);
            a.tickMarkWithScoreOrigin = Templates.Get(TickMarkWithScoreTemplatePath);
            a.lastTickMark = last;
            a.rankText = label;
            a.medal = medal;
            a.line = line;
            a.descriptionText = description;
        });
    }

    /// <summary>The free first continue: a tip over everything (the hearts move into it), its own use and no buttons.</summary>
    static (SceneObject root, Animator anim) ContinueTip(Transform r, Func<PazzleResult?> result)
    {
        var tip = Node("ContinueTip", r, 540, 960, 1080, 1920);
        tip.AddComponent<CanvasGroup>();
        // A second dim over the card. It takes the touches, so the continue buttons beneath cannot
        // be pressed while the tip is open.
        Image("TipDim", tip.Transform, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.55f), raycast: true);
        var bubble = Image("TipBubble", tip.Transform, 540, 700, 880, 400, "UI/bubble", Color.White, sliced: true);
        Text("TipTitle", bubble.Transform, 540, 590, 800, 90, T("RESULT_TIP_TITLE"), 60, Pink);
        Text("TipMessage", bubble.Transform, 540, 720, 800, 180, T("RESULT_TIP_MESSAGE"), 36, Ink, bold: false);
        // Calls the same handler as the normal continue button and passes nothing along, so
        // PazzleResult has to know by itself that the tip is open.
        var use = Button("TipUseButton", tip.Transform, 540, 1260, 640, 150, "UI/button_primary", T("RESULT_TIP_USE"), 52, () => result()?.OnContinue());
        Button("TipNoButton", tip.Transform, 540, 1440, 440, 110, "UI/button_neutral", T("RESULT_NO_CONTINUE"), 42, () => result()?.OnNoContinue(), Ink);
        // A slow pulse of the whole button, up to 1.06 and back. The first and last keys are
        // equal, so the loop has no jump. The empty path means the animator's own object.
        var anim = use.Object.AddComponent<Animator>(a =>
            a.AddState("Play", new AnimationClip("Play", 1.2f, loop: true)
                .Scale("", (0f, Vector3.One), (0.6f, new Vector3(1.06f, 1.06f, 1)), (1.2f, Vector3.One))));
        tip.SetActive(false);
        return (tip, anim);
    }

    /// <summary>The final result: the stage gauge or the new map, the level-up and new-area banners, the end buttons.</summary>
    static (SceneObject root, SceneObject gauge, Image bar, Text nextScore, SceneObject newMap, Animator levelUpAnim, Image openArea, SceneObject buttons, SceneObject mapOnly)
        FinalPart(Transform r, Func<PazzleResult?> result)
    {
        var final = Node("Final", r, 540, 1200, 1080, 900);
        var f = final.Transform;
        var gauge = Node("StageGauge", f, 540, 1000, 860, 220);
        Text("NextLabel", gauge.Transform, 540, 910, 760, 60, T("RESULT_NEXT_AREA"), 38, Ink.WithAlpha(0.8f), bold: false);
        Image("GaugeFrame", gauge.Transform, 540, 1010, 780, 64, "UI/gauge_frame", sliced: true)
            .Object.AddComponent<DesignThemeTexture>(t => t.sprites = ThemeSprites("UI/gauge_frame", "UI/gauge_frame_dm"));
        var bar = Image("GaugeBar", gauge.Transform, 540, 1010, 760, 48, "UI/gauge_fill", sliced: true);
        // The bar is to grow from its left end. Moving the pivot there would put that end at the
        // centre, 540, so the bar is shifted back by half its width: 760 / 2 = 380, which gives
        // 160. Change the width and the 380 must follow; the frame then leaves 10 at each side.
        bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        bar.RectTransform.AnchoredPosition -= new Vector2(380, 0);
        var next = Text("NextScore", gauge.Transform, 540, 1085, 760, 70, "", 48);
        // Takes exactly the gauge's place, as its alternative; both are left active here.
        var newMap = Node("NewMapOpen", f, 540, 1000, 860, 220);
        Image("NewMapIcon", newMap.Transform, 540, 930, 110, 110, "Icons/map", Sky);
        Text("NewMapText", newMap.Transform, 540, 1040, 820, 80, T("RESULT_NEW_MAP"), 46, Sky);
        var levelUp = Text("LevelUp", f, 540, 1170, 700, 90, T("RESULT_LEVEL_UP"), 64, Color.FromHex(0xF59E3A));
        levelUp.OutlineWidth = 3;
        levelUp.OutlineColor = Color.White;
        // No size at rest, so the text is unseen until its clip plays. The clip swells to 1.3,
        // settles at 1, holds until 0.9 s and shrinks to nothing again, so nothing needs to hide
        // it afterwards.
        levelUp.Transform.LocalScale = Vector3.Zero;
        var levelUpAnim = levelUp.Object.AddComponent<Animator>(a =>
            a.AddState("Play", new AnimationClip("Play", 1.1f)
                .Scale("", (0f, Vector3.Zero), (0.2f, new Vector3(1.3f, 1.3f, 1)), (0.35f, Vector3.One), (0.9f, Vector3.One), (1.1f, Vector3.Zero))));
        var area = Image("OpenArea", f, 540, 1180, 720, 110, "UI/bubble", Sky, sliced: true);
        Text("OpenAreaText", area.Transform, 540, 1172, 680, 80, T("RESULT_NEW_AREA"), 44, Color.White);

        var buttons = Node("ResultButtons", f, 540, 1400, 860, 320);
        Button("NewGameButton", buttons.Transform, 540, 1320, 700, 140, "UI/button_primary", T("RESULT_NEW_GAME"), 54, () => result()?.OnNewGame());
        // Map and home fill 190 to 530 and 550 to 890, so together with the gap of 20 they are as
        // wide as the new-game button above.
        Button("MapButton", buttons.Transform, 360, 1480, 340, 120, "UI/button_secondary", T("RESULT_MAP"), 46, () => result()?.OnMap());
        Button("HomeButton", buttons.Transform, 720, 1480, 340, 120, "UI/button_neutral", T("RESULT_HOME"), 46, () => result()?.OnHome(), Ink);
        var mapOnly = Node("ResultMapOnly", f, 540, 1400, 860, 320);
        Button("MapOnlyButton", mapOnly.Transform, 540, 1400, 700, 150, "UI/button_secondary", T("RESULT_MAP"), 56, () => result()?.OnMap());
        // Both groups stay active but have no size, so neither shows until it is scaled up. They
        // share one place, so only one should be.
        buttons.Transform.LocalScale = Vector3.Zero;
        mapOnly.Transform.LocalScale = Vector3.Zero;
        final.SetActive(false);
        return (final, gauge, bar, next, newMap, levelUpAnim, area, buttons, mapOnly);
    }
}
