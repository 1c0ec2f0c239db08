using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The result and continue screens of "GameMain": a card over the dimmed board with the title,
/// the score and best, then either the hearts and the continue offer or the stage gauge and the
/// final buttons. Built on its own canvas above the puzzle.
/// </summary>
public static class GameMainResultScreen
{
    const float CardTop = 340, CardBottom = 1620;

    static string T(string id) => LanguageText.Get(id);

    public static PazzleResult Build()
    {
        var canvas = SceneUi.Canvas("ResultCanvas", 50);
        var c = canvas.Transform;
        var host = SceneUi.Node("PazzleResult", c, 540, 960, 1080, 1920);
        var root = SceneUi.Node("Root", host.Transform, 540, 960, 1080, 1920);
        var r = root.Transform;

        var dim = SceneUi.Image("Dim", r, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.6f));
        dim.RaycastTarget = true;
        float cy = (CardTop + CardBottom) / 2f, ch = CardBottom - CardTop;
        SceneUi.Image("CardShadow", r, 540, cy + 10, 960, ch + 30, "UI/panel_shadow", new Color(1, 1, 1, 0.9f), sliced: true);
        // Opaque: nothing of the board shows through the card.
        SceneUi.Image("Card", r, 540, cy, 920, ch, "UI/panel", new Color(1, 1, 1, 1f), sliced: true);

        var title = SceneUi.Text("Title", r, 540, 450, 860, 120, "", 80, SceneUi.Pink);
        title.OutlineWidth = 3;
        title.OutlineColor = Color.White;
        SceneUi.Text("ScoreLabel", r, 540, 580, 600, 60, T("RESULT_SCORE"), 40, SceneUi.Ink.WithAlpha(0.75f), bold: false);
        var score = SceneUi.Text("Score", r, 540, 675, 860, 130, "0", 110);
        var bestRow = SceneUi.Node("Best", r, 540, 790, 600, 60);
        SceneUi.Image("BestIcon", bestRow.Transform, 390, 790, 56, 56, "Icons/crown", Color.FromHex(0xF7C948));
        SceneUi.Text("BestLabel", bestRow.Transform, 510, 790, 160, 60, T("RESULT_BEST"), 36, SceneUi.Ink.WithAlpha(0.75f), bold: false, align: TextAnchor.MiddleLeft);
        var best = SceneUi.Text("BestScore", bestRow.Transform, 740, 790, 300, 60, "0", 44, align: TextAnchor.MiddleLeft);
        var stamp = SceneUi.Image("NewRecord", r, 850, 570, 260, 110, "UI/bubble", SceneUi.Pink, sliced: true);
        SceneUi.Text("NewRecordText", stamp.Transform, 850, 562, 240, 80, T("RESULT_NEW_RECORD"), 38, Color.White);
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, 12);

        // ---- continue part ----
        var cont = SceneUi.Node("Continue", r, 540, 1200, 1080, 900);
        var k = cont.Transform;
        var rank = SceneUi.Node("RankRoot", k, 540, 880, 800, 40);
        var lives = SceneUi.Node("Lives", k, 540, 960, 600, 150);
        var hearts = new Image[3];
        for (int i = 0; i < hearts.Length; i++)
        {
            float x = 540 + (i - 1) * 170;
            SceneUi.Image("HeartEmpty" + i, lives.Transform, x, 960, 130, 130, "Icons/heart_empty", Color.FromHex(0xE3D6D0));
            hearts[i] = SceneUi.Image("Heart" + i, lives.Transform, x, 960, 130, 130, "Icons/heart", SceneUi.Pink);
        }
        var encourage = SceneUi.Text("Encourage", k, 540, 1090, 820, 110, T("RESULT_ENCOURAGE"), 34, SceneUi.Ink, bold: false);

        PazzleResult? result = null;
        var primary = SceneUi.Sprite("UI/button_primary");
        var neutral = SceneUi.Sprite("UI/button_neutral");
        var contButton = SceneUi.Button("ContinueButton", k, 540, 1260, 640, 150, "UI/button_primary", T("RESULT_CONTINUE"), 56, () => result?.OnContinue());
        var contImage = contButton.GetComponent<Image>();
        var contLabel = contButton.Transform.Find("ContinueButtonLabel")!.Object.GetComponent<Text>();
        var contIcon = SceneUi.Image("ContinueIcon", contButton.Transform, 290, 1254, 80, 80, "Icons/video");
        var noCont = SceneUi.Button("NoContinueButton", k, 540, 1440, 440, 110, "UI/button_neutral", T("RESULT_NO_CONTINUE"), 42, () => result?.OnNoContinue(), SceneUi.Ink);
        var resultButton = SceneUi.Button("ResultButton", k, 540, 1260, 640, 150, "UI/button_secondary", T("RESULT_SHOW_RESULT"), 56, () => result?.OnResult());

        // ---- the free first continue: a tip over everything, the hearts move into it ----
        var tip = SceneUi.Node("ContinueTip", r, 540, 960, 1080, 1920);
        var tipGroup = tip.AddComponent<CanvasGroup>();
        var tipDim = SceneUi.Image("TipDim", tip.Transform, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.55f));
        tipDim.RaycastTarget = true;
        var bubble = SceneUi.Image("TipBubble", tip.Transform, 540, 700, 880, 400, "UI/bubble", Color.White, sliced: true);
        SceneUi.Text("TipTitle", bubble.Transform, 540, 590, 800, 90, T("RESULT_TIP_TITLE"), 60, SceneUi.Pink);
        SceneUi.Text("TipMessage", bubble.Transform, 540, 720, 800, 180, T("RESULT_TIP_MESSAGE"), 36, SceneUi.Ink, bold: false);
        var tipUse = SceneUi.Button("TipUseButton", tip.Transform, 540, 1260, 640, 150, "UI/button_primary", T("RESULT_TIP_USE"), 52, () => result?.OnContinue());
        SceneUi.Button("TipNoButton", tip.Transform, 540, 1440, 440, 110, "UI/button_neutral", T("RESULT_NO_CONTINUE"), 42, () => result?.OnNoContinue(), SceneUi.Ink);
        var tipAnim = tipUse.Object.AddComponent<Animator>(a =>
            a.AddState("Play", new AnimationClip("Play", 1.2f, loop: true)
                .Scale("", (0f, Vector3.One), (0.6f, new Vector3(1.06f, 1.06f, 1)), (1.2f, Vector3.One))));
        tip.SetActive(false);

        // ---- final result ----
        var final = SceneUi.Node("Final", r, 540, 1200, 1080, 900);
        var f = final.Transform;
        var mater = SceneUi.Node("StageGauge", f, 540, 1000, 860, 220);
        SceneUi.Text("NextLabel", mater.Transform, 540, 910, 760, 60, T("RESULT_NEXT_AREA"), 38, SceneUi.Ink.WithAlpha(0.8f), bold: false);
        SceneUi.Image("GaugeFrame", mater.Transform, 540, 1010, 780, 64, "UI/gauge_frame", sliced: true);
        var bar = SceneUi.Image("GaugeBar", mater.Transform, 540, 1010, 760, 48, "UI/gauge_fill", sliced: true);
        bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        bar.RectTransform.AnchoredPosition -= new Vector2(380, 0);
        var next = SceneUi.Text("NextScore", mater.Transform, 540, 1085, 760, 70, "", 48);
        var newMap = SceneUi.Node("NewMapOpen", f, 540, 1000, 860, 220);
        SceneUi.Image("NewMapIcon", newMap.Transform, 540, 930, 110, 110, "Icons/map", SceneUi.Sky);
        SceneUi.Text("NewMapText", newMap.Transform, 540, 1040, 820, 80, T("RESULT_NEW_MAP"), 46, SceneUi.Sky);
        var levelUp = SceneUi.Text("LevelUp", f, 540, 1170, 700, 90, T("RESULT_LEVEL_UP"), 64, Color.FromHex(0xF59E3A));
        levelUp.OutlineWidth = 3;
        levelUp.OutlineColor = Color.White;
        levelUp.Transform.LocalScale = Vector3.Zero;
        var levelUpAnim = levelUp.Object.AddComponent<Animator>(a =>
            a.AddState("Play", new AnimationClip("Play", 1.1f)
                .Scale("", (0f, Vector3.Zero), (0.2f, new Vector3(1.3f, 1.3f, 1)), (0.35f, Vector3.One), (0.9f, Vector3.One), (1.1f, Vector3.Zero))));
        var area = SceneUi.Image("OpenArea", f, 540, 1180, 720, 110, "UI/bubble", SceneUi.Sky, sliced: true);
        SceneUi.Text("OpenAreaText", area.Transform, 540, 1172, 680, 80, T("RESULT_NEW_AREA"), 44, Color.White);
        area.Object.SetActive(true);

        var buttons = SceneUi.Node("ResultButtons", f, 540, 1400, 860, 320);
        SceneUi.Button("NewGameButton", buttons.Transform, 540, 1320, 700, 140, "UI/button_primary", T("RESULT_NEW_GAME"), 54, () => result?.OnNewGame());
        SceneUi.Button("MapButton", buttons.Transform, 360, 1480, 340, 120, "UI/button_secondary", T("RESULT_MAP"), 46, () => result?.OnMap());
        SceneUi.Button("HomeButton", buttons.Transform, 720, 1480, 340, 120, "UI/button_neutral", T("RESULT_HOME"), 46, () => result?.OnHome(), SceneUi.Ink);
        var mapOnly = SceneUi.Node("ResultMapOnly", f, 540, 1400, 860, 320);
        SceneUi.Button("MapOnlyButton", mapOnly.Transform, 540, 1400, 700, 150, "UI/button_secondary", T("RESULT_MAP"), 56, () => result?.OnMap());
        buttons.Transform.LocalScale = Vector3.Zero;
        mapOnly.Transform.LocalScale = Vector3.Zero;
        final.SetActive(false);
        root.SetActive(false);

        result = host.AddComponent<PazzleResult>(p =>
        {
            p.root = root;
            p.continueRoot = cont;
            p.continueTipRoot = tip;
            p.resultRoot = final;
            p.resultButtonRoot = buttons;
            p.resultMapOnlyRoot = mapOnly;
            p.resultRankRoot = rank;
            p.resultMaterRoot = mater;
            p.resultNewMapOpen = newMap;
            p.continueButton = contButton;
            p.continueButtonImage = contImage;
            p.continueButtonIcon = contIcon;
            p.continueButtonText = contLabel;
            p.continueButtonSprites = new[] { primary, neutral };
            p.continueButtonIconSprites = new[] { SceneUi.Sprite("Icons/video"), SceneUi.Sprite("Icons/video") };
            p.continueTipAnim = tipAnim;
            p.noContinueButton = noCont;
            p.resultButton = resultButton;
            p.encourageText = encourage;
            p.lifeRoot = lives;
            p.lifeImages = hearts;
            p.maxScoreText = best;
            p.scoreText = score;
            p.newRecordImage = stamp.Object;
            p.nextScoreText = next;
            p.nextGaugeImage = bar;
            p.levelUpAnim = levelUpAnim;
            p.openAreaImage = area.Object;
            p.titleText = title;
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
}
