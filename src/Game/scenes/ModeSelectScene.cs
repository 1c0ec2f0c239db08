/*
 * Registers and builds the home screen, then leaves its behaviour to ModeSelectMain. Build puts
 * the backdrops straight on the canvas and the rest of the layout in a fitted node, so the
 * backdrops can fill the screen while the layout shrinks to fit. ModeSelectMain is added once its
 * elements exist, which is why the click handlers search for it at the moment of the tap. Theme
 * dressing comes last, when the tree is complete.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The home scene "ModeSelect": the logo small at the top, the map card of the current stage in
/// the upper half, the normal and ranking buttons large in the lower half.
/// </summary>
public static class ModeSelectScene
{
    public const string SceneName = SceneManagerExt.SCENE_MODE_SELECT;
    /// <summary>
    /// Width of the full gauge; the frame and the gauge's left edge are derived from it.
    /// </summary>
    public const float GaugeWidth = 720f;

    /// <summary>
    /// Only hands Build over under the scene's name, so it has to run before the scene is opened by
    /// that name.
    /// </summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>A text that follows the language table.</summary>
    public static Text Lang(Text text, string id)
    {
        // Sets the text at once and stores the same id in LanguageReplace for later changes. The
        // text is returned so that the call can wrap its creation.
        text.Content = LanguageText.Get(id);
        text.Object.AddComponent<LanguageReplace>(r => r.textId = id);
        return text;
    }

    public static void Build(Scene scene)
    {
        var canvas = Canvas("ModeSelectCanvas", 0);
        var c = canvas.Transform;
        // Backdrop needs a node directly on the root canvas. On a 1080 x 2400 screen the canvas is
        // 2400 high, so the factor is 2400 / 1920 = 1.25 and the picture becomes 1350 x 2400.
        Backdrop(Image("Base", c, 540, 960, 1080, 1920, null, Color.FromHex(0xFFF4E4)));
        Backdrop(Image("Background", c, 540, 960, 1080, 1920, "Backgrounds/bg_normal"));
        var particles = Node("BgParticles", c, 540, 960, 1080, 1920);
        // The layout on the reference, smaller on a wider screen; the backdrop fills the rest.
        var fade = Fitted(Node("FadeRoot", c, 540, 960, 1080, 1920));
        // One alpha for the logo and everything in AfterTitle; backdrops and particles lie outside
        // it and keep theirs.
        var fadeGroup = fade.AddComponent<CanvasGroup>();
        var f = fade.Transform;
        var title = Image("Title", f, 540, 260, 620, 276, "Title/logo");
        // The logo is a sibling of this node, not a child, so the rest can be hidden or shown
        // while the logo stays.
        var after = Node("AfterTitle", f, 540, 960, 1080, 1920);
        var a = after.Transform;

        // The map card.
        var shadow = Image("MapCardShadow", a, 540, 748, 920, 540, "UI/panel_shadow", sliced: true);
        // The whole card is one tap target: the pictures and texts placed on it take no raycasts,
        // so taps on them reach the card.
        var cardImg = Image("MapCard", a, 540, 740, 880, 500, "UI/panel", raycast: true, sliced: true);
        var mapButton = Clickable(cardImg.Object, cardImg, () => Scenes.FindFirst<ModeSelectMain>()?.OnTapMap());
        var card = cardImg.Transform;
        Image("MapIcon", card, 220, 620, 150, 150, "Icons/map", Pink);
        var mapText = Lang(Text("MapText", card, 600, 590, 520, 80, "", 60, Pink), "HOME_MAP");
        var next = Lang(Text("NextText", card, 600, 670, 520, 60, "", 36, bold: false), "HOME_NEXT_AREA");
        // Takes the same place as NextText, so only one of the two should be visible at a time.
        var noRelease = Lang(Text("NoReleaseText", card, 600, 670, 520, 60, "", 34, Color.FromHex(0x8A8A8A), bold: false), "HOME_MAP_NOT_RELEASED");
        // AreaPart, AllOpened and NewMap fill the same 800 x 200 slot. Only this one starts
        // active; ModeSelectMain holds all three to switch between them.
        var area = Node("AreaPart", card, 540, 830, 800, 200);
        // 16 wider and 16 higher than the 720 x 44 gauge, which leaves a border of 8 on each side.
        var frame = Image("GaugeFrame", area.Transform, 540, 800, GaugeWidth + 16, 60, "UI/gauge_frame", sliced: true);
        // The light track would glare on the dark card.
        frame.Object.AddComponent<DesignThemeColor>(w => { w.colors = new[] { Color.White, Color.FromHex(0x4A4270) }; w.alphaIgnore = true; });
        var gaugeLeft = 540 - GaugeWidth / 2;
        var gauge = Image("Gauge", area.Transform, gaugeLeft + GaugeWidth / 2, 800, GaugeWidth, 44, "UI/gauge_fill", sliced: true);
        // With the pivot on the left edge, a change of width or scale keeps the left end fixed and
        // moves the right one. The shift by half the width on the next line puts the bar back
        // where it was, from 180 to 900.
        gauge.RectTransform.Pivot = new Vector2(0, 0.5f);
        gauge.RectTransform.AnchoredPosition -= new Vector2(GaugeWidth / 2, 0);
        // Right-aligned up to x 540, while NextScore is left-aligned from 550, so the two read as
        // one "score/target" whatever their lengths.
        var areaScore = Text("AreaScore", area.Transform, 340, 885, 400, 70, "0", 52, align: TextAnchor.MiddleRight, wrap: false);
        var nextScore = Text("NextScore", area.Transform, 700, 890, 300, 60, "/0", 38, Color.FromHex(0x8A8A8A), align: TextAnchor.MiddleLeft, wrap: false);
        var badge = Image("NewAreaOpen", card, 880, 520, 200, 84, "UI/button_primary", sliced: true);
        Lang(Text("NewAreaOpenText", badge.Transform, 880, 516, 190, 70, "", 34, Color.White, wrap: false), "HOME_NEW_AREA");
        badge.Object.SetActive(false);
        var allOpened = Node("AllOpened", card, 540, 830, 800, 200, active: false);
        Lang(Text("AllOpenedText", allOpened.Transform, 540, 800, 800, 60, "", 38, bold: false), "HOME_ALL_OPENED");
        var total = Text("TotalScore", allOpened.Transform, 540, 870, 800, 70, "0", 52, wrap: false);
        var newMap = Node("NewMap", card, 540, 830, 800, 200, active: false);
        Lang(Text("NewMapText", newMap.Transform, 540, 800, 800, 60, "", 38, Pink, bold: false), "HOME_NEW_MAP");
        var newMapScore = Text("NewMapScore", newMap.Transform, 540, 870, 800, 70, "0", 52, wrap: false);

        // The mode buttons.
        var normal = Button("NormalButton", a, 540, 1240, 760, 200, "UI/button_primary", "", 64, () => Scenes.FindFirst<ModeSelectMain>()?.OnTapNormalGame(), wrap: false);
        // The button was made with a blank label; its only child text is looked up and tied to the
        // language table.
        Lang(normal.GetComponentInChildren<Text>(true)!, "HOME_NORMAL_GAME");
        var ranking = Button("RankingButton", a, 540, 1490, 760, 200, "UI/button_secondary", "", 64, () => Scenes.FindFirst<ModeSelectMain>()?.OnTapRankingGame(), wrap: false);
        Lang(ranking.GetComponentInChildren<Text>(true)!, "HOME_RANKING_GAME");
        VideoHouseAdView.Build(a);
        var houseAd = Node("HouseAd", a, 540, 960, 1080, 1920, active: false);
        HouseAdView.Build(houseAd.Transform, HouseAdView.Entries());
        var white = Backdrop(Image("WhiteMask", c, 540, 960, 1080, 1920, null, Color.White));
        // Hidden by zero scale rather than by being inactive. Its size already covers the screen,
        // so scale 1 is enough to fill it.
        white.Transform.LocalScale = Vector3.Zero;

        canvas.AddComponent<ModeSelectMain>(m =>
        {
            m.titleAnim = title.Object;
            m.afterTitle = after;
            m.fadeRoot = fadeGroup;
            m.whiteMask = white.Object;
            m.houseAd = houseAd;
            m.mapAreaRoot = mapButton;
            m.textAreaScore = areaScore;
            m.textNextScore = nextScore;
            m.nextText = next.Object;
            m.noReleaseMapText = noRelease.Object;
            m.textMapText = mapText;
            m.newAreaOpenImage = badge.Object;
            m.nextGaugeImage = gauge;
            m.nextGaugeFrameImage = frame;
            m.areaPart = area;
            m.allOpendRoot = allOpened;
            m.textTotalScore = total;
            m.newMapRoot = newMap;
            m.textScoreNewMap = newMapScore;
            m.bgParticles = particles;
            // The logo's resting height, 960 - 260 = 700 above the layout's centre. Read from the
            // element, so it follows a change of the title's position.
            m.movePosY = title.RectTransform.AnchoredPosition.Y;
            m.rootHeaderColor = new Color(1, 1, 1, 0);
            m.rootHeaderIconColor = Ink;
        });
        // ToArray takes a snapshot, so roots added or removed during dressing do not disturb the
        // loop. The flag is true only for the canvas built here.
        foreach (var root in scene.Roots.ToArray()) ThemeDress.Dress(root, ReferenceEquals(root, canvas));
    }
}
