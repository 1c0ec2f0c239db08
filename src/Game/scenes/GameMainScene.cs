using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The puzzle scene "GameMain" on the 1080 x 1920 reference. Positions below are given from the
/// top-left of the reference (x, y of an element's centre) and turned into each parent's centred,
/// y-up space by <see cref="Node"/>. Read top to bottom it is the screen from back to front.
/// </summary>
public static class GameMainScene
{
    public const string SceneName = SceneManagerExt.SCENE_GAME_MAIN;
    public const string BlockTemplatePath = "GameMain/PazzleBlock";
    public const string ScoreAddTemplatePath = "GameMain/ScoreAdd";

    public const int Lanes = 5;
    public const int Rows = 6;
    public const float LaneWidth = 200f;
    public const float LaneGap = 10f;
    public const float RowHeight = 190f;
    public const float BoardTop = 470f;
    public const float BoardBottom = 1610f;
    public const float BoardWidth = Lanes * LaneWidth + (Lanes - 1) * LaneGap;
    public const float BoardLeft = (1080f - BoardWidth) / 2f;

    public const float GaugeLeft = 56f;
    public const float GaugeRight = 860f;
    public const float GaugeY = 365f;
    public const float GaugeHeight = 50f;
    public const float PreviewY = 435f;

    public static readonly FontFace Bold = new("M+ 1 Bold", "fonts/Mplus1-Bold.otf", bold: true);
    public static readonly FontFace Regular = new("M+ 1 Regular", "fonts/Mplus1-Regular.otf");
    public static readonly Color Ink = Color.FromHex(0x4A3B35);
    public static readonly Color Pink = Color.FromHex(0xFF7690);
    public static readonly Color Sky = Color.FromHex(0x3FB8E8);
    /// <summary>Rest colour of the lane flash layer: clear.</summary>
    public static readonly Color LaneRest = new(1, 1, 1, 0);

    public static Vector2 BlockSize => new(LaneWidth, RowHeight);

    /// <summary>Centre of a lane, from the left of the reference.</summary>
    public static float LaneCenterX(int lane) => BoardLeft + LaneWidth / 2f + lane * (LaneWidth + LaneGap);

    /// <summary>Centre of a row, from the top of the reference; row 0 is the bottom row.</summary>
    public static float RowCenterY(int row) => BoardBottom - RowHeight / 2f - row * RowHeight;

    /// <summary>Reference centres of the objects built so far, to place children in their parent's space.</summary>
    static readonly Dictionary<Transform, Vector2> centres = new();

    static Vector2 At(float x, float yFromTop) => new(x - 540f, 960f - yFromTop);

    static SceneObject Node(string name, Transform parent, float x, float yFromTop, float w, float h, bool active = true)
    {
        var o = SceneObject.CreateUI(name, parent);
        var abs = At(x, yFromTop);
        o.RectTransform.AnchoredPosition = abs - (centres.TryGetValue(parent, out var pc) ? pc : Vector2.Zero);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        centres[o.Transform] = abs;
        if (!active) o.SetActive(false);
        return o;
    }

    static Image Picture(SceneObject o, string? sprite, Color? colour = null, bool sliced = false, bool raycast = false) =>
        o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite == null ? null : Sprites.Load(sprite);
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.Color = colour ?? Color.White;
            i.RaycastTarget = raycast;
        });

    static Text Label(SceneObject o, string text, float size, Color colour, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter) =>
        o.AddComponent<Text>(t =>
        {
            t.Content = text;
            t.Font = bold ? Bold : Regular;
            t.FontSize = size;
            t.Color = colour;
            t.Alignment = align;
            t.WordWrap = false;
            t.RaycastTarget = false;
        });

    static Button ButtonOn(SceneObject o, Image target, Action click)
    {
        var b = o.AddComponent<Button>(b => b.TargetGraphic = target);
        b.OnClick.AddListener(click);
        return b;
    }

    /// <summary>A pill button: sliced picture and a centred label.</summary>
    static Button PillButton(string name, Transform parent, float x, float y, float w, string sprite, string text, Color textColour, Action click)
    {
        var o = Node(name, parent, x, y, w, 132);
        var img = Picture(o, sprite, sliced: true, raycast: true);
        var label = Node("Label", o.Transform, x, y - 4, w - 40, 100);
        Label(label, text, 48, textColour).OutlineWidth = 0;
        return ButtonOn(o, img, click);
    }

    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        Templates.Register(ScoreAddTemplatePath, o => BuildScoreAdd(o), "ScoreAdd");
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

    public static void Build(Scene scene)
    {
        centres.Clear();
        var canvas = SceneObject.CreateUI("Canvas");
        SceneUi.Scaler(canvas, 0f);
        canvas.AddComponent<Canvas>(c => c.SortOrder = 0);
        canvas.RectTransform.SetRootSize(new Vector2(1080, 1920));
        centres[canvas.Transform] = Vector2.Zero;
        var c = canvas.Transform;
        var touch = canvas.AddComponent<TouchManager>(t => t.rectCanvas = canvas.RectTransform);

        // Background: the normal picture, the fever picture over it, the dark surround of a fever.
        var bg = Picture(Node("Background", c, 540, 960, 1080, 1920), "Sprites/Backgrounds/bg_normal");
        var bgFever = Picture(Node("BackgroundFever", c, 540, 960, 1080, 1920), "Sprites/Backgrounds/bg_fever", new Color(1, 1, 1, 0));
        var vignette = Picture(Node("FeverVignette", c, 540, 960, 1080, 1920), "Sprites/Backgrounds/fever_vignette", new Color(1, 1, 1, 0));
        _ = bg;

        // Header strip (the common overlay takes this place later): the play mode.
        var header = Node("Header", c, 540, 75, 1032, 110);
        Picture(header, "Sprites/UI/panel", new Color(1, 1, 1, 0.55f), sliced: true);
        var modeLabel = Label(Node("ModeText", header.Transform, 540, 75, 600, 80), "", 44, Ink);

        // Score: best score small above, the score large.
        var best = Label(Node("BestText", c, 540, 180, 800, 50), "", 36, Ink.WithAlpha(0.7f));
        var scoreRoot = Node("Score", c, 540, 262, 1000, 130);
        var scoreText = Label(Node("ScoreText", scoreRoot.Transform, 540, 262, 1000, 130), "0", 110, Ink);
        scoreText.OutlineWidth = 4;
        scoreText.OutlineColor = Color.White;

        // Fever gauge across the width, its glow behind, the pool counter (or its name) at the right end.
        var glow = Picture(Node("GaugeGlow", c, (GaugeLeft + GaugeRight) / 2f, GaugeY, GaugeRight - GaugeLeft + 160, 170), "Sprites/UI/glow", Color.FromHex(0xFF3DCB).WithAlpha(0f));
        var gaugeRoot = Node("FeverGauge", c, (GaugeLeft + GaugeRight) / 2f, GaugeY, GaugeRight - GaugeLeft, GaugeHeight);
        var gaugeFrame = Picture(Node("GaugeFrame", gaugeRoot.Transform, (GaugeLeft + GaugeRight) / 2f, GaugeY, GaugeRight - GaugeLeft, GaugeHeight), "Sprites/UI/gauge_frame", sliced: true);
        var barObj = Node("GaugeBar", gaugeRoot.Transform, (GaugeLeft + GaugeRight) / 2f, GaugeY, GaugeRight - GaugeLeft - 12, GaugeHeight - 12);
        // The bar grows from its left end.
        barObj.RectTransform.Pivot = new Vector2(0f, 0.5f);
        barObj.RectTransform.AnchoredPosition = new Vector2(-(GaugeRight - GaugeLeft - 12) / 2f, 0);
        var gaugeBar = Picture(barObj, "Sprites/UI/gauge_fill", sliced: true);
        var feverLabel = Label(Node("FeverLabel", c, 965, GaugeY, 190, 60), LanguageText.Get("GAME_FEVER"), 34, Pink);
        var poolRoot = Node("FeverScore", c, 960, GaugeY, 170, 70, active: false);
        // The digit pictures are drawn at half their size.
        poolRoot.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var digits = Node("FeverScoreNumber", poolRoot.Transform, 960, GaugeY, 170, 70);
        var digitImage = Picture(Node("Digit", digits.Transform, 960, GaugeY, 64, 60), null);
        var spriteNumber = poolRoot.AddComponent<SpriteNumber>(n =>
        {
            n.root = digits;
            n.numbers = Enumerable.Range(0, 10).Select(i => Sprites.Load("Sprites/Glyphs/glyph_" + i)).ToArray();
            n.imageRes = digitImage;
            n.digitMax = 10;
            // The glyph pictures carry their own margins; half scale leaves this much step.
            n.distanceRate = 0.74f;
            n.align = SpriteNumber.Align.Center;
        });

        // Next and target previews.
        var previews = Node("Previews", c, 540, PreviewY, 700, 66);
        Picture(previews, "Sprites/UI/panel", new Color(1, 1, 1, 0.8f), sliced: true);
        Label(Node("NextLabel", previews.Transform, 330, PreviewY, 160, 56), LanguageText.Get("GAME_NEXT"), 34, Ink, align: TextAnchor.MiddleRight);
        var nextBlock = Node("NextBlock", previews.Transform, 460, PreviewY, 62, 62);
        Label(Node("TargetLabel", previews.Transform, 640, PreviewY, 160, 56), LanguageText.Get("GAME_TARGET"), 34, Ink, align: TextAnchor.MiddleRight);
        var targetBlock = Node("TargetBlock", previews.Transform, 770, PreviewY, 62, 62);
        var nextImage = PazzleBlockTemplate.BuildImages(nextBlock, 62);
        var targetImage = PazzleBlockTemplate.BuildImages(targetBlock, 62);

        // Board: its panel, lane columns with their flash layers, the spawn cell, the neon ring of a fever.
        float boardMidY = (BoardTop + BoardBottom) / 2f;
        var board = Node("Board", c, 540, boardMidY, BoardWidth + 24, BoardBottom - BoardTop + 24);
        var boardPanel = Picture(board, "Sprites/UI/panel", new Color(1, 1, 1, 0.5f), sliced: true);
        var laneRects = new RectTransform[Lanes];
        var laneFlashes = new Image[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            var column = Node("LaneBase" + i, board.Transform, LaneCenterX(i), boardMidY, LaneWidth, BoardBottom - BoardTop);
            Picture(column, "Sprites/UI/lane", sliced: true);
            var lane = Node("Lane" + i, board.Transform, LaneCenterX(i), boardMidY, LaneWidth, BoardBottom - BoardTop);
            laneFlashes[i] = Picture(lane, "Sprites/UI/panel", LaneRest, sliced: true);
            laneRects[i] = lane.RectTransform;
        }
        Node("SpawnCell", c, LaneCenterX(2), BoardTop - RowHeight / 2f, LaneWidth, RowHeight);
        var ring = Node("NeonRing", c, 540, boardMidY, BoardWidth + 24, BoardBottom - BoardTop + 24, active: false);
        var ringImages = NeonRing(ring, BoardWidth + 24, BoardBottom - BoardTop + 24);
        var blocks = Node("Blocks", c, LaneCenterX(0), RowCenterY(0), 0, 0);
        var effects = Node("Effects", c, LaneCenterX(0), RowCenterY(0), 0, 0);
        var bursts = new List<ParticleSystem>();
        for (int i = 0; i < 6; i++) bursts.Add(MergeBurst(Node("MergeBurst" + i, effects.Transform, LaneCenterX(0), RowCenterY(0), 10, 10)));
        // The plane is centred on the canvas: touches are measured from the canvas centre.
        var plane = Node("TouchPlane", c, 540, 960, BoardWidth, 1340);
        var touchPlane = plane.AddComponent<ButtonPressExt>();

        // Score pop-ups and the chain banner over the board.
        var adds = Node("ScoreAdds", c, 540, 960, 0, 0);
        var addObj = Templates.Get(ScoreAddTemplatePath)!.Instantiate(adds.Transform);
        addObj.Name = "ScoreAdd";
        var addRes = addObj.GetComponent<PazzleScoreAdd>()!;
        addRes.Enabled = false;
        var chain = Node("Chain", c, 540, 640, 620, 150, active: false);
        var chainBody = Node("Body", chain.Transform, 540, 640, 620, 150);
        chainBody.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        Picture(chainBody, "Sprites/UI/button_primary", sliced: true);
        var chainText = Label(Node("ChainText", chainBody.Transform, 540, 634, 560, 120), "", 80, Color.White);
        chainText.OutlineWidth = 4;
        chainText.OutlineColor = Color.FromHex(0xC2456A);
        var chainClip = new AnimationClip("Play", 1.0f)
            .Scale("Body", (0f, new Vector3(0.3f)), (0.15f, new Vector3(1.12f)), (0.3f, new Vector3(1f)), (1.0f, new Vector3(1f)))
            .Float("Body", (so, a) => { if (so.GetComponent<CanvasGroup>() is { } g) g.Alpha = a; }, (0f, 0f), (0.1f, 1f), (0.75f, 1f), (1.0f, 0f))
            .Active("", (0f, true), (1.0f, false));
        var chainAnimator = chain.AddComponent<Animator>(a => a.AddState("Play", chainClip));

        // Item buttons (their counts come with the items) and pause at the right.
        var items = Node("Items", c, 540, 1710, 1080, 160);
        var hammer = Node("HammerButton", items.Transform, 150, 1710, 150, 150);
        Picture(hammer, "Sprites/Icons/hammer_button", raycast: true);
        hammer.AddComponent<CanvasGroup>(g => { g.Alpha = 0.55f; g.Interactable = false; });
        Badge(hammer, 150 + 52, 1710 - 52);
        var bomb = Node("BombButton", items.Transform, 330, 1710, 150, 150);
        Picture(bomb, "Sprites/Icons/bomb_button", raycast: true);
        bomb.AddComponent<CanvasGroup>(g => { g.Alpha = 0.55f; g.Interactable = false; });
        Badge(bomb, 330 + 52, 1710 - 52);
        var pauseButton = Node("PauseButton", items.Transform, 950, 1710, 140, 140);
        var pauseImg = Picture(pauseButton, "Sprites/Icons/pause_button", raycast: true);

        // Level-up window and pause layer, shown over everything.
        var pause = Node("Pause", c, 540, 960, 1080, 1920, active: false);
        var mask = Node("PauseMask", pause.Transform, 540, 960, 1080, 1920);
        Picture(mask, null, new Color(0.1f, 0.07f, 0.14f, 0.55f), raycast: true);
        var pauseWindow = Node("PauseWindow", pause.Transform, 540, 930, 820, 760, active: false);
        Picture(pauseWindow, "Sprites/UI/panel_shadow", sliced: true);
        Picture(Node("Card", pauseWindow.Transform, 540, 930, 780, 720), "Sprites/UI/panel", sliced: true, raycast: true);
        Label(Node("Title", pauseWindow.Transform, 540, 680, 700, 100), LanguageText.Get("PAUSE_TITLE"), 64, Ink);
        var playButton = PillButton("PlayButton", pauseWindow.Transform, 540, 900, 520, "Sprites/UI/button_primary", LanguageText.Get("PAUSE_PLAY"), Color.White, () => Scenes.FindFirst<PazzleMain>()?.OnPlay());
        var homeButton = PillButton("HomeButton", pauseWindow.Transform, 540, 1080, 520, "Sprites/UI/button_neutral", LanguageText.Get("PAUSE_HOME"), Ink, () => Scenes.FindFirst<PazzleMain>()?.OnHome(false));
        var pauseTap = Node("PauseTap", pause.Transform, 540, 960, 1080, 1920, active: false);
        var tapText = Label(Node("TapText", pauseTap.Transform, 540, 960, 900, 120), LanguageText.Get("PAUSE_TAP"), 64, Color.White);
        tapText.OutlineWidth = 4;
        tapText.OutlineColor = Ink;

        var levelUp = Node("LevelUp", c, 540, 930, 820, 900, active: false);
        Picture(levelUp, "Sprites/UI/panel_shadow", sliced: true);
        Picture(Node("Card", levelUp.Transform, 540, 930, 780, 860), "Sprites/UI/panel", sliced: true, raycast: true);
        var lvTitle = Label(Node("LevelUpText", levelUp.Transform, 540, 600, 720, 100), LanguageText.Get("LEVEL_UP_TITLE"), 72, Pink);
        lvTitle.OutlineWidth = 3;
        lvTitle.OutlineColor = Color.White;
        Picture(Node("LevelUpGlow", levelUp.Transform, 540, 880, 460, 460), "Sprites/UI/glow", Color.FromHex(0xF7C948).WithAlpha(0.8f));
        var levelUpBlock = Node("LevelUpBlock", levelUp.Transform, 540, 880, 260, 260);
        var levelUpImage = PazzleBlockTemplate.BuildImages(levelUpBlock, 260);
        Label(Node("LevelUpBody", levelUp.Transform, 540, 1070, 720, 60), LanguageText.Get("LEVEL_UP_BODY"), 40, Ink, bold: false);
        PillButton("LevelUpButton", levelUp.Transform, 540, 1220, 420, "Sprites/UI/button_secondary", LanguageText.Get("LEVEL_UP_OK"), Color.White, () => Scenes.FindFirst<PazzleManager>()?.OnCloseLevelUp());

        // Managers.
        canvas.AddComponent<PazzleLanes>(l => { l.laneImages = laneRects; l.touchPlane = touchPlane; l.hooks = new PazzleGameHooks(); });
        canvas.AddComponent<PazzleController>();
        canvas.AddComponent<PazzleScore>(s =>
        {
            s.scoreLabel = scoreText;
            s.scoreAddRoot = adds.Transform;
            s.scoreAddAnimRes = addRes;
            s.scoreAddTemplate = Templates.Get(ScoreAddTemplatePath);
            s.chainAnim = chain;
            s.chainAnimator = chainAnimator;
            s.chainLabel = chainText;
        });
        var gauge = gaugeRoot.AddComponent<PazzleFeverGauge>(g =>
        {
            g.gaugeImage = barObj.RectTransform;
            g.gaugeGraphic = gaugeBar;
            g.frameImage = gaugeFrame.RectTransform;
            g.frameGraphic = gaugeFrame;
            g.feverGaugeSprite = Sprites.Load("Sprites/UI/gauge_fill_fever");
            g.feverFrameSprite = Sprites.Load("Sprites/UI/gauge_frame");
            g.gaugeMinSizeX = 40f;
        });
        var pool = canvas.AddComponent<PazzleFeverScore>(p => { p.root = poolRoot; p.scoreNumberView = spriteNumber; });
        var effect = canvas.AddComponent<PazzleFeverEffect>();
        canvas.AddComponent<PazzleFever>(f => { f.score = pool; f.gauge = gauge; f.effect = effect; });
        canvas.AddComponent<PazzleManager>(m =>
        {
            m.blockRes = Templates.Get(BlockTemplatePath);
            m.blockResSize = BlockSize;
            m.blockRoot = blocks.Transform;
            m.blockLanes = laneRects;
            m.nextBlock = nextImage;
            m.targetBlock = targetImage;
            m.pauseRoot = pause;
            m.pauseWindow = pauseWindow;
            m.pauseTap = pauseTap;
            m.pauseMask = mask;
            m.levelUpRoot = levelUp;
            m.levelUpBlock = levelUpImage;
            m.touchManager = touch;
        });
        GameMainResultScreen.Build();
        GameMainRankingResultScreen.Build();
        var main = canvas.AddComponent<PazzleMain>();
        ButtonOn(pauseButton, pauseImg, () => main.OnPause());
        canvas.AddComponent<GameMainView>(v =>
        {
            v.modeLabel = modeLabel;
            v.bestLabel = best;
            v.scoreLabel = scoreText;
            v.panels = new[] { boardPanel };
            v.feverBackground = bgFever;
            v.vignette = vignette;
            v.neonRing = ring;
            v.neonImages = ringImages;
            v.gaugeGlow = glow;
            v.feverLabel = feverLabel;
            v.bursts = bursts;
            v.laneFlashes = laneFlashes;
        });
        _ = playButton;
        _ = homeButton;
    }

    /// <summary>A small round badge at the corner of an item button (the count comes with the items).</summary>
    static void Badge(SceneObject button, float x, float y)
    {
        var b = Node("Badge", button.Transform, x, y, 56, 56);
        Picture(b, "Sprites/UI/dot", Pink);
        Label(Node("Count", b.Transform, x, y - 2, 56, 50), "0", 32, Color.White);
    }

    /// <summary>Four glowing edges and four thin lines around the board, magenta and cyan in turn.</summary>
    static Image[] NeonRing(SceneObject ring, float w, float h)
    {
        var list = new List<Image>();
        var magenta = Color.FromHex(0xFF3DCB);
        var cyan = Color.FromHex(0x3DF2FF);
        var cx = centres[ring.Transform];
        (string name, float x, float y, float sw, float sh, Color col)[] edges =
        {
            ("Top", 0, h / 2, w + 40, 70, magenta), ("Bottom", 0, -h / 2, w + 40, 70, magenta),
            ("Left", -w / 2, 0, 70, h + 40, cyan), ("Right", w / 2, 0, 70, h + 40, cyan),
        };
        foreach (var e in edges)
        {
            var g = Node("Glow" + e.name, ring.Transform, 540 + cx.X + e.x, 960 - cx.Y - e.y, e.sw, e.sh);
            list.Add(Picture(g, "Sprites/UI/glow", e.col.WithAlpha(0.7f)));
        }
        foreach (var e in edges)
        {
            bool horizontal = e.sh < e.sw;
            var l = Node("Line" + e.name, ring.Transform, 540 + cx.X + e.x, 960 - cx.Y - e.y, horizontal ? w : 8, horizontal ? 8 : h);
            list.Add(Picture(l, null, Color.Lerp(e.col, Color.White, 0.35f)));
        }
        return list.ToArray();
    }

    /// <summary>A burst of soft sparks played at a merged block in its colour.</summary>
    static ParticleSystem MergeBurst(SceneObject o)
    {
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
            p.Sprite = Sprites.Load("Sprites/UI/sparkle");
            p.MaxParticles = 40;
        });
        o.AddComponent<EffectGraphic>();
        return p;
    }
}
