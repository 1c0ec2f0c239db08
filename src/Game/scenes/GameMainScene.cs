using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The puzzle scene "GameMain" on the 1080 x 1920 reference. Positions below are given from the
/// top-left of the reference (x, y of an element's centre) and turned into each parent's centred,
/// y-up space by <see cref="Node"/>. Read top to bottom it is the screen from back to front.
/// From the top: the header strip (mode, best and score, the fever gauge, the previews), then the
/// lane columns: the spawn row, so the falling block covers none of the strip, and the six board
/// rows; the item buttons at the bottom.
/// </summary>
public static class GameMainScene
{
    public const string SceneName = SceneManagerExt.SCENE_GAME_MAIN;
    public const string BlockTemplatePath = "GameMain/PazzleBlock";
    public const string ScoreAddTemplatePath = "GameMain/ScoreAdd";
    public const string MergeParticleTemplatePath = "GameMain/BlockParticle";
    public const string FeverLocusTemplatePath = "GameMain/FeverLocus";
    public const string FeverGlowTemplatePath = "GameMain/FeverGlow";
    public const string FeverNeonTemplatePath = "GameMain/FeverNeon";

    /// <summary>The lamps' colours, in ring order.</summary>
    public static readonly Color[] NeonColours =
        { Color.FromHex(0xFF3DCB), Color.FromHex(0x3DF2FF), Color.FromHex(0xFFE14D), Color.FromHex(0x7DFF6A) };

    public const int Lanes = 5;
    public const int Rows = 6;
    public const float LaneWidth = 200f;
    public const float LaneGap = 10f;
    public const float RowHeight = 190f;
    /// <summary>Top of the lane columns: the spawn row, one row high, above the board's rows.</summary>
    public const float LaneTop = 430f;
    /// <summary>Top of the board's six rows.</summary>
    public const float BoardTop = LaneTop + RowHeight;
    public const float BoardBottom = BoardTop + Rows * RowHeight;
    public const float BoardWidth = Lanes * LaneWidth + (Lanes - 1) * LaneGap;
    public const float BoardLeft = (1080f - BoardWidth) / 2f;

    public const float GaugeLeft = 56f;
    public const float GaugeRight = 860f;
    public const float BestY = 160f;
    public const float ScoreY = 235f;
    public const float GaugeY = 320f;
    public const float GaugeHeight = 50f;
    public const float PreviewY = 385f;
    public const float ItemsY = 1835f;
    public const float ItemSize = 130f;

    /// <summary>Rest colour of the lane flash layer: clear.</summary>
    public static readonly Color LaneRest = new(1, 1, 1, 0);

    public static Vector2 BlockSize => new(LaneWidth, RowHeight);

    /// <summary>Centre of a lane, from the left of the reference.</summary>
    public static float LaneCenterX(int lane) => BoardLeft + LaneWidth / 2f + lane * (LaneWidth + LaneGap);

    /// <summary>Centre of a row, from the top of the reference; row 0 is the bottom row.</summary>
    public static float RowCenterY(int row) => BoardBottom - RowHeight / 2f - row * RowHeight;

    /// <summary>A pill button of the pause and level-up windows: sliced picture and a one-line label.</summary>
    static Button PillButton(string name, Transform parent, float x, float y, float w, string sprite, string text, Color textColour, Action click) =>
        Button(name, parent, x, y, w, 132, sprite, text, 48, click, textColour, labelName: "Label", labelHeight: 100, wrap: false);

    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        Templates.Register(ScoreAddTemplatePath, o => BuildScoreAdd(o), "ScoreAdd");
        Templates.Register(MergeParticleTemplatePath, o => MergeBurst(o), "BlockParticle");
        Templates.Register(FeverLocusTemplatePath, BuildLocus, "Locus");
        GameMainResultScreen.RegisterTemplates();
        Templates.Register(FeverGlowTemplatePath, BuildGlow, "Glow");
        Templates.Register(FeverNeonTemplatePath, BuildNeon, "Neon");
    }

    public static void RegisterBlockTemplate() =>
        Templates.Register(BlockTemplatePath, o => PazzleBlockTemplate.Build(o, BlockSize), "PazzleBlock");

    /// <summary>A "+N" pop-up: the text rises and fades over 0.8 s, its animator in state "Play".</summary>
    static void BuildScoreAdd(SceneObject o)
    {
        if (o.Transform is RectTransform rt) rt.SizeDelta = new Vector2(320, 90);
        var body = SceneObject.CreateUI("Body", o.Transform);
        body.RectTransform.SizeDelta = new Vector2(320, 90);
        var group = body.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var text = body.AddComponent<Text>(t =>
        {
            t.Font = Bold;
            t.FontSize = 64;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleCenter;
            t.WordWrap = false;
            t.OutlineWidth = 5;
            t.OutlineColor = Ink;
            t.RaycastTarget = false;
        });
        var clip = new AnimationClip("Play", 0.8f)
            .Position("Body", (0f, new Vector3(0, 10, 0)), (0.8f, new Vector3(0, 170, 0)))
            .Scale("Body", (0f, new Vector3(0.6f)), (0.12f, new Vector3(1.15f)), (0.24f, new Vector3(1f)), (0.8f, new Vector3(1f)))
            .Float("Body", (so, a) => { if (so.GetComponent<CanvasGroup>() is { } g) g.Alpha = a; }, (0f, 0f), (0.08f, 1f), (0.55f, 1f), (0.8f, 0f));
        var anim = o.AddComponent<Animator>(a => a.AddState("Play", clip));
        o.AddComponent<PazzleScoreAdd>(a => { a.animator = anim; a.numTextLabel = text; });
        _ = group;
    }

    /// <summary>What the pieces of the screen hand to the managers that drive them.</summary>
    sealed class Parts
    {
        public SceneObject canvas = null!;
        public TouchManager touch = null!;
        public Image feverBackground = null!, vignette = null!;
        public DesignThemeTexture gaugeFrameTheme = null!;
        public Text modeLabel = null!, bestLabel = null!, scoreText = null!, feverLabel = null!, chainText = null!;
        public Image gaugeGlow = null!, gaugeFrame = null!, gaugeBar = null!;
        public SceneObject gaugeRoot = null!, gaugeBarObject = null!, poolRoot = null!;
        public SpriteNumber poolNumber = null!;
        public PazzleBlockImage nextImage = null!, targetImage = null!;
        public Image boardPanel = null!;
        public RectTransform[] laneRects = null!;
        public Image[] laneFlashes = null!;
        public SceneObject neonRing = null!, blocks = null!, loci = null!;
        public PazzleFeverNeonRoot neon = null!;
        public PazzleFeverBlockGlow glow = null!;
        public PazzleFeverLocus locus = null!;
        public Animator bombAnim = null!, hammerAnim = null!;
        public SceneObject effects = null!;
        public ParticleSystem blockParticle = null!;
        public ButtonPressExt touchPlane = null!;
        public SceneObject scoreAdds = null!, chain = null!;
        public PazzleScoreAdd scoreAddRes = null!;
        public Animator chainAnimator = null!;
        public SceneObject pauseButton = null!;
        public Image itemAim = null!;
        public PazzleItemData hammer = null!, bomb = null!;
        public Image pauseImage = null!;
        public SceneObject pause = null!, pauseMask = null!, pauseWindow = null!, pauseTap = null!;
        public SceneObject levelUp = null!;
        public PazzleBlockImage levelUpImage = null!;
    }

    /// <summary>The screen from back to front, then the managers that play it.</summary>
    public static void Build(Scene scene)
    {
        var p = new Parts();
        var c = RootCanvas(p);
        Background(c, p);
        // The layout on the reference; on a wider screen it is drawn smaller, the backdrop filling the rest.
        var main = Fitted(Node("Main", c, 540, 960, 1080, 1920));
        // The bottom banner takes the screen's bottom: the whole layout shrinks to stay clear of it.
        main.AddComponent<BannerFit>();
        c = main.Transform;
        Header(c, p);
        ScoreArea(c, p);
        FeverGauge(c, p);
        Previews(c, p);
        Board(c, p);
        ScorePopUps(c, p);
        ItemButtons(c, p);
        PauseLayer(c, p);
        LevelUpWindow(c, p);
        Managers(p);
        MissionCupScene.Ensure();
        LoginBonusTemplates.SceneObjects();
        foreach (var root in scene.Roots.ToArray()) ThemeDress.Dress(root, ReferenceEquals(root, p.canvas));
    }

    static Transform RootCanvas(Parts p)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        Scaler(canvas, 0f);
        canvas.AddComponent<Canvas>(c => c.SortOrder = 0);
        canvas.RectTransform.SetRootSize(new Vector2(1080, 1920));
        p.canvas = canvas;
        p.touch = canvas.AddComponent<TouchManager>(t => t.rectCanvas = canvas.RectTransform);
        return canvas.Transform;
    }

    /// <summary>The normal picture, the fever picture over it, the dark surround of a fever.</summary>
    static void Background(Transform c, Parts p)
    {
        // The fever's pictures are read when its gauge nears full (GameMainView), not with the scene.
        SpriteLoader.DecodeWhenShown("Sprites/Backgrounds/bg_fever");
        SpriteLoader.DecodeWhenShown("Sprites/Backgrounds/bg_fever_dm");
        SpriteLoader.DecodeWhenShown("Sprites/Backgrounds/fever_vignette");
        var background = Backdrop(Image("Background", c, 540, 960, 1080, 1920, "Backgrounds/bg_normal"));
        background.Object.AddComponent<DesignThemeTexture>(t =>
        {
            t.sprites = ThemeSprites("Backgrounds/bg_normal", "Backgrounds/bg_dark");
            t.rankingSprites = ThemeSprites("Backgrounds/bg_ranking", "Backgrounds/bg_ranking_dm");
        });
        p.feverBackground = Backdrop(Image("BackgroundFever", c, 540, 960, 1080, 1920, "Backgrounds/bg_fever", new Color(1, 1, 1, 0)));
        p.feverBackground.Object.AddComponent<DesignThemeTexture>(t => t.sprites = ThemeSprites("Backgrounds/bg_fever", "Backgrounds/bg_fever_dm"));
        p.vignette = Backdrop(Image("FeverVignette", c, 540, 960, 1080, 1920, "Backgrounds/fever_vignette", new Color(1, 1, 1, 0)));
    }

    /// <summary>Header strip (the common overlay takes this place later): the play mode.</summary>
    static void Header(Transform c, Parts p)
    {
        var header = Node("Header", c, 540, 75, 1032, 110);
        Picture(header, "UI/panel", new Color(1, 1, 1, 0.55f), sliced: true);
        p.modeLabel = Text("ModeText", header.Transform, 540, 75, 600, 80, "", 44, Ink, wrap: false);
    }

    /// <summary>Best score small above, the score large.</summary>
    static void ScoreArea(Transform c, Parts p)
    {
        p.bestLabel = Text("BestText", c, 540, BestY, 800, 50, "", 36, Ink.WithAlpha(0.7f), wrap: false);
        var scoreRoot = Node("Score", c, 540, ScoreY, 1000, 110);
        p.scoreText = Text("ScoreText", scoreRoot.Transform, 540, ScoreY, 1000, 110, "0", 110, Ink, wrap: false);
        p.scoreText.OutlineWidth = 4;
        p.scoreText.OutlineColor = Color.White;
    }

    /// <summary>The fever gauge across the width, its glow behind, the pool counter (or its name) at the right end.</summary>
    static void FeverGauge(Transform c, Parts p)
    {
        const float x = (GaugeLeft + GaugeRight) / 2f, w = GaugeRight - GaugeLeft;
        p.gaugeGlow = Image("GaugeGlow", c, x, GaugeY, w + 160, 130, "UI/glow", Color.FromHex(0xFF3DCB).WithAlpha(0f));
        p.gaugeRoot = Node("FeverGauge", c, x, GaugeY, w, GaugeHeight);
        p.gaugeFrame = Image("GaugeFrame", p.gaugeRoot.Transform, x, GaugeY, w, GaugeHeight, "UI/gauge_frame", sliced: true);
        // The frame follows the theme and turns dark in a fever, over the fever's dark picture.
        p.gaugeFrameTheme = p.gaugeFrame.Object.AddComponent<DesignThemeTexture>(t =>
        {
            t.sprites = ThemeSprites("UI/gauge_frame", "UI/gauge_frame_dm");
            t.feverSprites = ThemeSprites("UI/gauge_frame_dm", "UI/gauge_frame_dm");
        });
        p.gaugeBarObject = Node("GaugeBar", p.gaugeRoot.Transform, x, GaugeY, w - 12, GaugeHeight - 12);
        // The bar grows from its left end.
        p.gaugeBarObject.RectTransform.Pivot = new Vector2(0f, 0.5f);
        p.gaugeBarObject.RectTransform.AnchoredPosition = new Vector2(-(w - 12) / 2f, 0);
        p.gaugeBar = Picture(p.gaugeBarObject, "UI/gauge_fill", sliced: true);
        p.feverLabel = Text("FeverLabel", c, 965, GaugeY, 190, 60, LanguageText.Get("GAME_FEVER"), 34, Pink, wrap: false);

        p.poolRoot = Node("FeverScore", c, 960, GaugeY, 170, 70, active: false);
        // The digit pictures are drawn at half their size.
        p.poolRoot.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var digits = Node("FeverScoreNumber", p.poolRoot.Transform, 960, GaugeY, 170, 70);
        var digitImage = Image("Digit", digits.Transform, 960, GaugeY, 64, 60, null);
        p.poolNumber = p.poolRoot.AddComponent<SpriteNumber>(n =>
        {
            n.root = digits;
            n.numbers = Enumerable.Range(0, 10).Select(i => Sprite("Glyphs/glyph_" + i)).ToArray();
            n.imageRes = digitImage;
            n.digitMax = 10;
            // The glyph pictures carry their own margins; half scale leaves this much step.
            n.distanceRate = 0.74f;
            n.align = SpriteNumber.Align.Center;
        });
    }

    /// <summary>Next and target previews.</summary>
    static void Previews(Transform c, Parts p)
    {
        var previews = Node("Previews", c, 540, PreviewY, 700, 66);
        Picture(previews, "UI/panel", new Color(1, 1, 1, 0.8f), sliced: true);
        Text("NextLabel", previews.Transform, 330, PreviewY, 160, 56, LanguageText.Get("GAME_NEXT"), 34, Ink, align: TextAnchor.MiddleRight, wrap: false);
        var nextBlock = Node("NextBlock", previews.Transform, 460, PreviewY, 62, 62);
        Text("TargetLabel", previews.Transform, 640, PreviewY, 160, 56, LanguageText.Get("GAME_TARGET"), 34, Ink, align: TextAnchor.MiddleRight, wrap: false);
        var targetBlock = Node("TargetBlock", previews.Transform, 770, PreviewY, 62, 62);
        p.nextImage = PazzleBlockTemplate.BuildImages(nextBlock, 62);
        p.targetImage = PazzleBlockTemplate.BuildImages(targetBlock, 62);
    }

    /// <summary>The board: its panel, lane columns (spawn row and rows) with their flash layers, the spawn cell, the neon ring of a fever, the touch plane.</summary>
    static void Board(Transform c, Parts p)
    {
        const float midY = (LaneTop + BoardBottom) / 2f, h = BoardBottom - LaneTop;
        var board = Node("Board", c, 540, midY, BoardWidth + 24, h + 24);
        p.boardPanel = Picture(board, "UI/panel", new Color(1, 1, 1, 0.5f), sliced: true);
        p.laneRects = new RectTransform[Lanes];
        p.laneFlashes = new Image[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            Image("LaneBase" + i, board.Transform, LaneCenterX(i), midY, LaneWidth, h, "UI/lane", sliced: true);
            p.laneFlashes[i] = Image("Lane" + i, board.Transform, LaneCenterX(i), midY, LaneWidth, h, "UI/panel", LaneRest, sliced: true);
            p.laneRects[i] = p.laneFlashes[i].RectTransform;
        }
        Node("SpawnCell", c, LaneCenterX(2), BoardTop - RowHeight / 2f, LaneWidth, RowHeight);
        p.neonRing = Node("NeonRing", c, 540, midY, BoardWidth + 24, h + 24);
        p.neon = NeonRing(p.neonRing, BoardWidth + 24, h + 24);
        var glows = Node("FeverGlows", c, LaneCenterX(0), RowCenterY(0), 0, 0);
        p.glow = glows.AddComponent<PazzleFeverBlockGlow>(g =>
        {
            g.imageTemplate = Templates.Get(FeverGlowTemplatePath);
            g.imageRes = g.imageTemplate!.Instantiate(glows.Transform).GetComponent<Image>();
        });
        // The board's tint while an item waits for its target lies under the blocks, which stay bright.
        p.itemAim = Image("ItemAim", c, 540, midY, BoardWidth + 24, h + 24, "UI/panel", ItemAimColour, sliced: true);
        p.itemAim.Object.SetActive(false);
        p.blocks = Node("Blocks", c, LaneCenterX(0), RowCenterY(0), 0, 0);
        var effects = Node("Effects", c, LaneCenterX(0), RowCenterY(0), 0, 0);
        p.effects = effects;
        var particle = Templates.Get(MergeParticleTemplatePath)!.Instantiate(effects.Transform);
        particle.Name = "BlockParticle";
        p.blockParticle = particle.GetComponent<ParticleSystem>()!;
        p.hammerAnim = ItemAnim(effects, "HammerEffect", "Effects/hammer_hit", 360);
        p.bombAnim = ItemAnim(effects, "BombEffect", "Effects/bomb_blast", 460);
        // The trails fly in the canvas's own space: blocks and the pool counter are one level below it.
        p.loci = Node("FeverLoci", c, 540, 960, 0, 0);
        var locus0 = Templates.Get(FeverLocusTemplatePath)!.Instantiate(p.loci.Transform);
        locus0.Name = "Locus";
        locus0.SetActive(false);
        p.locus = locus0.GetComponent<PazzleFeverLocus>()!;
        // The plane is centred on the canvas (touches are measured from the canvas centre) and reaches over every lane column.
        const float planeHeight = 2 * (BoardBottom - 960f > 960f - LaneTop ? BoardBottom - 960f : 960f - LaneTop);
        // Touches are measured on the screen, so the plane undoes the scale of the fitted layout it lies in.
        p.touchPlane = Node("TouchPlane", c, 540, 960, BoardWidth, planeHeight).AddComponent<ButtonPressExt>(b => b.parentScaler = c);
    }

    /// <summary>Score pop-ups and the chain banner over the board.</summary>
    static void ScorePopUps(Transform c, Parts p)
    {
        p.scoreAdds = Node("ScoreAdds", c, 540, 960, 0, 0);
        var addObj = Templates.Get(ScoreAddTemplatePath)!.Instantiate(p.scoreAdds.Transform);
        addObj.Name = "ScoreAdd";
        p.scoreAddRes = addObj.GetComponent<PazzleScoreAdd>()!;
        p.scoreAddRes.Enabled = false;

        p.chain = Node("Chain", c, 540, 640, 620, 150, active: false);
        var body = Node("Body", p.chain.Transform, 540, 640, 620, 150);
        body.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        Picture(body, "UI/button_primary", sliced: true);
        p.chainText = Text("ChainText", body.Transform, 540, 634, 560, 120, "", 80, Color.White, wrap: false);
        p.chainText.OutlineWidth = 4;
        p.chainText.OutlineColor = Color.FromHex(0xC2456A);
        var clip = new AnimationClip("Play", 1.0f)
            .Scale("Body", (0f, new Vector3(0.3f)), (0.15f, new Vector3(1.12f)), (0.3f, new Vector3(1f)), (1.0f, new Vector3(1f)))
            .Float("Body", (so, a) => { if (so.GetComponent<CanvasGroup>() is { } g) g.Alpha = a; }, (0f, 0f), (0.1f, 1f), (0.75f, 1f), (1.0f, 0f))
            .Active("", (0f, true), (1.0f, false));
        p.chainAnimator = p.chain.AddComponent<Animator>(a => a.AddState("Play", clip));
    }

    /// <summary>Item buttons with their badges and pause at the right.</summary>
    static void ItemButtons(Transform c, Parts p)
    {
        var items = Node("Items", c, 540, ItemsY, 1080, ItemSize);
        p.hammer = ItemButton("HammerButton", items.Transform, 150, "hammer", PazzleItem.ItemId.HAMMER);
        p.bomb = ItemButton("BombButton", items.Transform, 320, "bomb", PazzleItem.ItemId.BOMB);
        p.pauseButton = Node("PauseButton", items.Transform, 950, ItemsY, ItemSize - 6, ItemSize - 6);
        p.pauseImage = Picture(p.pauseButton, "Icons/pause_button", raycast: true);
    }

    /// <summary>The board's tint while an item waits for its target.</summary>
    public static readonly Color ItemAimColour = new(0.16f, 0.1f, 0.24f, 0.35f);

    /// <summary>One item button: the picture, the count badge, the advert badge and the advert-free badge with its count.</summary>
    static PazzleItemData ItemButton(string name, Transform parent, float x, string icon, PazzleItem.ItemId id)
    {
        var button = Node(name, parent, x, ItemsY, ItemSize, ItemSize);
        var picture = Picture(button, "Icons/" + icon + "_button", raycast: true);
        Clickable(button, picture, () => Scenes.FindFirst<PazzleManager>()?.OnSelectItem((int)id));
        var count = Image("CountBadge", button.Transform, x + 46, ItemsY - 50, 96, 52, "UI/badge", sliced: true);
        Text("Count", count.Transform, x + 46, ItemsY - 52, 90, 46, "", 32, Color.White, wrap: false);
        var ad = Image("AdBadge", button.Transform, x + 46, ItemsY - 46, 64, 64, "UI/badge_ad");
        var adFree = Image("AdFreeBadge", button.Transform, x + 46, ItemsY - 50, 96, 52, "UI/badge_adfree", sliced: true);
        Text("Count", adFree.Transform, x + 46, ItemsY - 52, 90, 46, "", 32, Color.White, wrap: false);
        foreach (var b in new[] { count, ad, adFree }) b.Object.SetActive(false);
        return new PazzleItemData
        {
            id = id,
            root = button,
            buttonImage = picture,
            countImage = count,
            adImage = ad,
            adFreeImage = adFree,
            activeSprites = new[] { Sprite("Icons/" + icon + "_button"), Sprite("Icons/" + icon + "_button_fever") },
            disableSprites = new[] { Sprite("Icons/" + icon + "_button_off") },
            rankingSprites = new[] { Sprite("Icons/" + icon + "_button_lock") },
            adImageSprites = new[] { Sprite("UI/badge_ad"), Sprite("UI/badge_ad_wait") },
            defaultCount = 1,
            adLimit = 2,
        };
    }

    /// <summary>The pause layer over everything: the dim mask, the window with play and home, the "tap to resume" text.</summary>
    static void PauseLayer(Transform c, Parts p)
    {
        p.pause = Node("Pause", c, 540, 960, 1080, 1920, active: false);
        p.pauseMask = Cover(Node("PauseMask", p.pause.Transform, 540, 960, 1080, 1920));
        Picture(p.pauseMask, null, new Color(0.1f, 0.07f, 0.14f, 0.55f), raycast: true);
        // The window sits high so the medium-rectangle advert has its slot below it.
        p.pauseWindow = Node("PauseWindow", p.pause.Transform, 540, 960, 1080, 1920, active: false);
        var w = p.pauseWindow.Transform;
        Image("WindowShadow", w, 540, 600, 820, 680, "UI/panel_shadow", sliced: true);
        Image("Card", w, 540, 592, 780, 640, "UI/panel", sliced: true, raycast: true);
        Text("Title", w, 540, 380, 560, 100, LanguageText.Get("PAUSE_TITLE"), 64, Ink, wrap: false);
        var view = p.pauseWindow.AddComponent<PazzlePauseMRecView>();
        var setting = Node("SettingButton", w, 840, 380, 110, 110);
        Clickable(setting, Picture(setting, "Icons/settings_button", raycast: true), () => view.OnSetting());
        PillButton("PlayButton", w, 540, 580, 520, "UI/button_primary", LanguageText.Get("PAUSE_PLAY"), Color.White, () => view.OnPlay());
        PillButton("HomeButton", w, 540, 760, 520, "UI/button_neutral", LanguageText.Get("PAUSE_HOME"), Ink, () => view.OnHome());
        // The advert manager draws the medium rectangle here; the frame shows only while it does.
        var slot = Node("MRecSlot", w, 540, 1310, 900, 750, active: false);
        slot.AddComponent<Sdk.Adverts.AdSlot>();
        Picture(slot, "UI/panel", new Color(0.85f, 0.85f, 0.85f, 0.9f), sliced: true);
        Text("AdMark", slot.Transform, 540, 1310, 600, 60, "AD", 36, new Color(0.45f, 0.45f, 0.45f, 1), wrap: false);
        view.adDummy = slot;
        p.pauseTap = Node("PauseTap", p.pause.Transform, 540, 960, 1080, 1920, active: false);
        var tapText = Text("TapText", p.pauseTap.Transform, 540, 960, 900, 120, LanguageText.Get("PAUSE_TAP"), 64, Color.White, wrap: false);
        tapText.OutlineWidth = 4;
        tapText.OutlineColor = Ink;
    }

    /// <summary>The level-up window: the new block in a glow, a line of text and the OK button.</summary>
    static void LevelUpWindow(Transform c, Parts p)
    {
        p.levelUp = Node("LevelUp", c, 540, 930, 820, 900, active: false);
        var l = p.levelUp.Transform;
        Picture(p.levelUp, "UI/panel_shadow", sliced: true);
        Image("Card", l, 540, 930, 780, 860, "UI/panel", sliced: true, raycast: true);
        var title = Text("LevelUpText", l, 540, 600, 720, 100, LanguageText.Get("LEVEL_UP_TITLE"), 72, Pink, wrap: false);
        title.OutlineWidth = 3;
        title.OutlineColor = Color.White;
        Image("LevelUpGlow", l, 540, 880, 460, 460, "UI/glow", Color.FromHex(0xF7C948).WithAlpha(0.8f));
        p.levelUpImage = PazzleBlockTemplate.BuildImages(Node("LevelUpBlock", l, 540, 880, 260, 260), 260);
        Text("LevelUpBody", l, 540, 1070, 720, 60, LanguageText.Get("LEVEL_UP_BODY"), 40, Ink, bold: false, wrap: false);
        PillButton("LevelUpButton", l, 540, 1220, 420, "UI/button_secondary", LanguageText.Get("LEVEL_UP_OK"), Color.White, () => Scenes.FindFirst<PazzleManager>()?.OnCloseLevelUp());
    }

    /// <summary>The puzzle's managers on the canvas, wired to the pieces above; the result screens on their own canvas.</summary>
    static void Managers(Parts p)
    {
        var canvas = p.canvas;
        canvas.AddComponent<PazzleLanes>(l => { l.laneImages = p.laneRects; l.touchPlane = p.touchPlane; l.hooks = new PazzleGameHooks(); });
        canvas.AddComponent<PazzleController>();
        canvas.AddComponent<PazzleScore>(s =>
        {
            s.scoreLabel = p.scoreText;
            s.scoreAddRoot = p.scoreAdds.Transform;
            s.scoreAddAnimRes = p.scoreAddRes;
            s.scoreAddTemplate = Templates.Get(ScoreAddTemplatePath);
            s.chainAnim = p.chain;
            s.chainAnimator = p.chainAnimator;
            s.chainLabel = p.chainText;
        });
        var gauge = p.gaugeRoot.AddComponent<PazzleFeverGauge>(g =>
        {
            g.gaugeImage = p.gaugeBarObject.RectTransform;
            g.gaugeGraphic = p.gaugeBar;
            // The frame's picture belongs to its theme widget (light, dark and fever), so the gauge leaves it alone.
            g.frameImage = p.gaugeFrame.RectTransform;
            g.feverGaugeSprite = Sprite("UI/gauge_fill_fever");
            g.gaugeMinSizeX = 40f;
        });
        var pool = canvas.AddComponent<PazzleFeverScore>(s => { s.root = p.poolRoot; s.scoreNumberView = p.poolNumber; });
        var effect = p.loci.AddComponent<PazzleFeverEffect>(e =>
        {
            e.locusRes = p.locus;
            e.locusTemplate = Templates.Get(FeverLocusTemplatePath);
            e.locusEndTarget = p.poolNumber.root!.Transform;
            e.neon = p.neon;
            e.blockGlow = p.glow;
            e.fadeAnimImages = new Graphic[] { p.gaugeGlow };
            e.changeTextures = new[] { p.gaugeFrameTheme };
        });
        canvas.AddComponent<PazzleItem>(i =>
        {
            i.items = new List<PazzleItemData> { p.hammer, p.bomb };
            i.maskButtons = new[] { p.hammer.buttonImage!.Object, p.bomb.buttonImage!.Object, p.pauseButton };
            i.changeBg = p.itemAim;
            i.changeBgColors = new[] { ItemAimColour };
        });
        canvas.AddComponent<PazzleFever>(f => { f.score = pool; f.gauge = gauge; f.effect = effect; });
        canvas.AddComponent<PazzleManager>(m =>
        {
            m.blockRes = Templates.Get(BlockTemplatePath);
            m.blockResSize = BlockSize;
            m.blockRoot = p.blocks.Transform;
            m.blockLanes = p.laneRects;
            m.nextBlock = p.nextImage;
            m.targetBlock = p.targetImage;
            m.pauseRoot = p.pause;
            m.pauseWindow = p.pauseWindow;
            m.pauseTap = p.pauseTap;
            m.pauseMask = p.pauseMask;
            m.levelUpRoot = p.levelUp;
            m.levelUpBlock = p.levelUpImage;
            m.touchManager = p.touch;
        });
        p.effects.AddComponent<PazzleEffectManager>(e =>
        {
            e.blockParticle = p.blockParticle;
            e.blockParticleRes = Templates.Get(MergeParticleTemplatePath);
            // Indexed by item id: the bomb, then the hammer.
            e.itemAnims = new[] { p.bombAnim, p.hammerAnim };
        });
        canvas.AddComponent<PazzleDialog>();
        GameMainTipsScreen.Build(p.touch);
        GameMainResultScreen.Build();
        GameMainRankingResultScreen.Build();
        // The overlay's header over this scene (settings page, terms) is white with dark icons.
        var main = canvas.AddComponent<PazzleMain>(m => { m.rootHeaderColor = Color.White; m.rootHeaderIconColor = Ink; });
        TutorialOverlay.Build();
        Clickable(p.pauseButton, p.pauseImage, () => main.OnPause());
        // The looks the view plays: the header's texts, the fever's pictures, the board's lanes and ring.
        canvas.AddComponent<GameMainView>(v =>
        {
            (v.modeLabel, v.bestLabel, v.scoreLabel) = (p.modeLabel, p.bestLabel, p.scoreText);
            (v.feverBackground, v.vignette, v.gaugeGlow, v.feverLabel) = (p.feverBackground, p.vignette, p.gaugeGlow, p.feverLabel);
            (v.panels, v.laneFlashes) = (new[] { p.boardPanel }, p.laneFlashes);
        });
    }

    /// <summary>The lamp ring round the board: the first lamp on the top edge right of the middle, the rest laid out by the ring.</summary>
    static PazzleFeverNeonRoot NeonRing(SceneObject ring, float w, float h)
    {
        var lamps = Node("Lamps", ring.Transform, 540 + CentreOf(ring.Transform).X, 960 - CentreOf(ring.Transform).Y, 0, 0);
        var first = Templates.Get(FeverNeonTemplatePath)!.Instantiate(lamps.Transform);
        first.Name = "Neon";
        var root = ring.AddComponent<PazzleFeverNeonRoot>(r =>
        {
            r.root = ring;
            r.neonRes = first.GetComponent<PazzleFeverNeon>();
            r.neonTemplate = Templates.Get(FeverNeonTemplatePath);
            r.range = new Rect(-w / 2f, -h / 2f, w, h);
            r.param = new PazzleFeverNeonParam { colors = NeonColours };
            first.Transform.LocalPosition = new Vector3(r.distance / 2f, h / 2f, 0);
        });
        return root;
    }

    /// <summary>An item's effect at a block: the picture bursts out and fades, its animator in state "Play".</summary>
    static Animator ItemAnim(SceneObject effects, string name, string sprite, float size)
    {
        var o = SceneObject.CreateUI(name, effects.Transform);
        o.RectTransform.SizeDelta = new Vector2(size, size);
        var body = SceneObject.CreateUI("Body", o.Transform);
        body.RectTransform.SizeDelta = new Vector2(size, size);
        Picture(body, sprite, new Color(1, 1, 1, 0));
        var clip = new AnimationClip("Play", 0.6f)
            .Scale("Body", (0f, new Vector3(0.35f)), (0.18f, new Vector3(1.1f)), (0.6f, new Vector3(1.3f)))
            .Float("Body", (so, a) => { if (so.GetComponent<Image>() is { } i) i.Color = i.Color with { A = a }; }, (0f, 1f), (0.3f, 1f), (0.6f, 0f));
        // It stays on, clear at rest: the effect manager plays it where it is needed.
        return o.AddComponent<Animator>(a => a.AddState("Play", clip));
    }

    /// <summary>One lamp: a soft light, the ball and a small luster on it.</summary>
    static void BuildNeon(SceneObject o)
    {
        if (o.Transform is RectTransform rt) rt.SizeDelta = new Vector2(96, 96);
        var light = Picture(Child(o, "Light", 120), "Fever/lamp_light");
        var ball = Picture(Child(o, "Ball", 44), "Fever/lamp_ball");
        var luster = Picture(Child(o, "Luster", 44), "Fever/lamp_luster");
        o.AddComponent<PazzleFeverNeon>(n => { n.lightImage = light; n.ballImage = ball; n.lusterImage = luster; });
    }

    static SceneObject Child(SceneObject parent, string name, float size)
    {
        var o = SceneObject.CreateUI(name, parent.Transform);
        o.RectTransform.SizeDelta = new Vector2(size, size);
        return o;
    }

    /// <summary>A glow put behind a block that grows during a fever.</summary>
    static void BuildGlow(SceneObject o)
    {
        if (o.Transform is RectTransform rt) rt.SizeDelta = new Vector2(300, 300);
        Picture(o, "Fever/block_glow");
    }

    /// <summary>One light trail: a tail, a head of sparks and the curved mover.</summary>
    static void BuildLocus(SceneObject o)
    {
        if (o.Transform is RectTransform rt) rt.SizeDelta = new Vector2(10, 10);
        var trail = o.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.35f;
            t.StartWidth = 34f;
            t.EndWidth = 4f;
            t.StartColor = Color.FromHex(0xFFF3B0);
            t.EndColor = Color.FromHex(0xFF3DCB).WithAlpha(0f);
            t.MinVertexDistance = 6f;
            t.Sprite = Sprite("Fever/trail");
            t.Emitting = false;
        });
        var head = o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 60;
            p.Shape = EmitShape.Point;
            p.StartLifetime = new FloatRange(0.2f, 0.4f);
            p.StartSpeed = new FloatRange(20f, 90f);
            p.StartSize = new FloatRange(18f, 34f);
            p.SizeOverLifetime = new LifetimeRange(1f, 0.1f);
            p.Sprite = Sprite("UI/sparkle");
            p.MaxParticles = 40;
        });
        o.AddComponent<EffectGraphic>();
        var curve = o.AddComponent<MoveCurve>(m => { m.duration = 0.6f; m.halfAddPos = 160f; });
        o.AddComponent<PazzleFeverLocus>(l => { l.trail = trail; l.particle = head; l.curve = curve; });
    }

    /// <summary>A burst of soft sparks played at a merged block in its colour; the effect manager keeps a pool of them.</summary>
    static ParticleSystem MergeBurst(SceneObject o)
    {
        o.RectTransform.SizeDelta = new Vector2(10, 10);
        var p = o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0;
            p.Shape = EmitShape.Point;
            p.StartLifetime = new FloatRange(0.35f, 0.6f);
            p.StartSpeed = new FloatRange(260f, 520f);
            p.StartSize = new FloatRange(26f, 46f);
            p.SizeOverLifetime = new LifetimeRange(1f, 0.2f);
            p.Gravity = new Vector3(0, -600f, 0);
            p.Sprite = Sprite("UI/sparkle");
            p.MaxParticles = 40;
            p.Bursts.Add(new Burst(0f, 14));
        });
        o.AddComponent<EffectGraphic>();
        return p;
    }
}
