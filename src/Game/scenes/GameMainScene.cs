using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>
/// The puzzle scene "GameMain" on the 1080 x 1920 reference. Positions below are given from the
/// top-left of the reference and turned into the canvas's centred, y-up space by <see cref="At"/>.
/// Empty named objects are the places the pictures and texts of the screen go.
/// </summary>
public static class GameMainScene
{
    public const string SceneName = SceneManagerExt.SCENE_GAME_MAIN;
    public const string BlockTemplatePath = "GameMain/PazzleBlock";

    public const int Lanes = 5;
    public const int Rows = 6;
    public const float LaneWidth = 200f;
    public const float LaneGap = 10f;
    public const float RowHeight = 190f;
    public const float BoardTop = 470f;
    public const float BoardBottom = 1610f;
    public const float BoardLeft = (1080f - (Lanes * LaneWidth + (Lanes - 1) * LaneGap)) / 2f;

    public static Vector2 BlockSize => new(LaneWidth, RowHeight);

    /// <summary>Centre of a lane, from the left of the reference.</summary>
    public static float LaneCenterX(int lane) => BoardLeft + LaneWidth / 2f + lane * (LaneWidth + LaneGap);

    /// <summary>Centre of a row, from the top of the reference; row 0 is the bottom row.</summary>
    public static float RowCenterY(int row) => BoardBottom - RowHeight / 2f - row * RowHeight;

    static Vector2 At(float x, float yFromTop) => new(x - 540f, 960f - yFromTop);

    static SceneObject Node(string name, Transform parent, float x, float yFromTop, float w, float h, bool active = true)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.AnchoredPosition = At(x, yFromTop);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        if (!active) o.SetActive(false);
        return o;
    }

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void RegisterBlockTemplate() =>
        Templates.Register(BlockTemplatePath, o => PazzleBlockTemplate.Build(o, BlockSize), "PazzleBlock");

    public static void Build(Scene scene)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.RectTransform.SetRootSize(new Vector2(1080, 1920));
        var c = canvas.Transform;
        var touch = canvas.AddComponent<TouchManager>(t => { t.rectCanvas = canvas.RectTransform; t.canvasReferenceWidth = 1080; });

        Node("Background", c, 540, 960, 1080, 1920);

        // Header: score, previews.
        var scoreRoot = Node("Score", c, 540, 130, 700, 120);
        Node("ScoreText", scoreRoot.Transform, 540, 130, 700, 120);
        var targetBlock = Node("TargetBlock", c, 150, 180, 140, 140);
        var nextBlock = Node("NextBlock", c, 930, 180, 140, 140);
        Node("NextLabel", nextBlock.Transform, 930, 90, 200, 50);
        Node("TargetLabel", targetBlock.Transform, 150, 90, 200, 50);

        // Board: lanes, spawn cell, blocks, touch plane.
        var board = Node("Board", c, 540, (BoardTop + BoardBottom) / 2f, Lanes * LaneWidth + (Lanes - 1) * LaneGap, BoardBottom - BoardTop);
        var laneRects = new RectTransform[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            var lane = Node("Lane" + i, c, LaneCenterX(i), (BoardTop + BoardBottom) / 2f, LaneWidth, BoardBottom - BoardTop);
            laneRects[i] = lane.RectTransform;
        }
        Node("SpawnCell", c, LaneCenterX(2), BoardTop - RowHeight / 2f, LaneWidth, RowHeight);
        var blocks = Node("Blocks", c, LaneCenterX(0), RowCenterY(0), 0, 0);
        // The plane is centred on the canvas: touches are measured from the canvas centre.
        var plane = Node("TouchPlane", c, 540, 960, Lanes * LaneWidth + (Lanes - 1) * LaneGap, 1340);
        var touchPlane = plane.AddComponent<ButtonPressExt>();

        // Score pop-ups and the chain banner over the board.
        var adds = Node("ScoreAdds", c, 540, 960, 0, 0);
        var addRes = Node("ScoreAdd", adds.Transform, 540, 960, 200, 80).AddComponent<PazzleScoreAdd>();
        var chain = Node("Chain", c, 540, 800, 600, 140, active: false);
        Node("ChainText", chain.Transform, 540, 800, 600, 140);

        // Fever: gauge under the board, pool counter in the header.
        var gaugeRoot = Node("FeverGauge", c, 540, 1720, 840, 60);
        var gaugeFrame = Node("GaugeFrame", gaugeRoot.Transform, 540, 1720, 840, 60);
        var gaugeBar = Node("GaugeBar", gaugeRoot.Transform, 540, 1720, 800, 36);
        var poolRoot = Node("FeverScore", c, 540, 260, 500, 90, active: false);
        Node("FeverScoreNumber", poolRoot.Transform, 540, 260, 500, 90);
        var effectRoot = Node("FeverEffect", c, 540, 960, 1080, 1920);

        // Level-up window and pause layer, shown over everything.
        var pause = Node("Pause", c, 540, 960, 1080, 1920, active: false);
        var mask = Node("PauseMask", pause.Transform, 540, 960, 1080, 1920);
        var pauseWindow = Node("PauseWindow", pause.Transform, 540, 900, 800, 900, active: false);
        Node("PlayButton", pauseWindow.Transform, 540, 1150, 400, 140);
        Node("HomeButton", pauseWindow.Transform, 540, 1320, 400, 140);
        var pauseTap = Node("PauseTap", pause.Transform, 540, 960, 1080, 1920, active: false);
        Node("TapText", pauseTap.Transform, 540, 960, 800, 120);
        var levelUp = Node("LevelUp", c, 540, 900, 800, 800, active: false);
        var levelUpBlock = Node("LevelUpBlock", levelUp.Transform, 540, 860, 260, 260);
        Node("LevelUpText", levelUp.Transform, 540, 640, 700, 120);
        Node("LevelUpButton", levelUp.Transform, 540, 1160, 400, 140);

        // Managers.
        canvas.AddComponent<PazzleLanes>(l => { l.laneImages = laneRects; l.touchPlane = touchPlane; l.hooks = new PazzleGameHooks(); });
        canvas.AddComponent<PazzleController>();
        canvas.AddComponent<PazzleScore>(s => { s.scoreAddRoot = adds.Transform; s.scoreAddAnimRes = addRes; s.chainAnim = chain; });
        var gauge = gaugeRoot.AddComponent<PazzleFeverGauge>(g => { g.gaugeImage = gaugeBar.RectTransform; g.frameImage = gaugeFrame.RectTransform; g.gaugeMinSizeX = 20f; });
        var pool = canvas.AddComponent<PazzleFeverScore>(p => p.root = poolRoot);
        var effect = effectRoot.AddComponent<PazzleFeverEffect>();
        canvas.AddComponent<PazzleFever>(f => { f.score = pool; f.gauge = gauge; f.effect = effect; });
        var nextImage = nextBlock.AddComponent<PazzleBlockImage>();
        var targetImage = targetBlock.AddComponent<PazzleBlockImage>();
        var levelUpImage = levelUpBlock.AddComponent<PazzleBlockImage>();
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
        canvas.AddComponent<PazzleMain>();
    }
}
