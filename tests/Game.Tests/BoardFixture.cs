using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>Records what the board reports, in order.</summary>
sealed class RecordingHooks : PazzleBoardHooks
{
    public readonly List<string> Sounds = new();
    public readonly List<int> Chains = new();
    public readonly List<(int lane, Color colour)> Flashes = new();
    public override void PlaySe(string id) => Sounds.Add(id);
    public override void PlayChainAnim(int chain) => Chains.Add(chain);
    public override void PlayLaneFlash(int lane, Color colour, float duration, Color restColour) => Flashes.Add((lane, colour));
    public IEnumerable<string> MergeSounds => Sounds.Where(s => s.StartsWith("MERGE_", StringComparison.Ordinal));
}

/// <summary>
/// The board part of the puzzle scene, laid out with the scene's own constants: its lanes, rows and
/// gaps, the touch plane over them and the block container at the centre of lane 0, row 0.
/// </summary>
sealed class BoardFixture : IDisposable
{
    public const int Lanes = GameMainScene.Lanes;
    public const int Rows = GameMainScene.Rows;
    public const int SpawnLane = 2;
    public const int SpawnRow = Rows - 1;
    public const float LaneWidth = GameMainScene.LaneWidth;
    public const float RowHeight = GameMainScene.RowHeight;
    /// <summary>From one lane's centre to the next.</summary>
    public const float LanePitch = GameMainScene.LaneWidth + GameMainScene.LaneGap;
    /// <summary>Frames of a slide into a merge centre.</summary>
    public const int SlideFrames = 30;

    public readonly HeadlessHost Host = new();
    public PazzleLanes Board = null!;
    public PazzleManager Manager = null!;
    public PazzleController Controller = null!;
    public PazzleConfig Config = null!;
    public RectTransform Container = null!;
    public readonly RecordingHooks Hooks = new();

    public BoardFixture(float fallSpeed = 20f)
    {
        GameStatics.Reset();
        PazzleConfigTemplate.Register();
        GameMainScene.RegisterBlockTemplate();
        Host.Scenes.Register("GameMain", _ =>
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.RectTransform.SetRootSize(new Vector2(1080, 1920));
            canvas.AddComponent<TouchManager>(t => { t.rectCanvas = canvas.RectTransform; t.canvasReferenceWidth = 1080; });

            // Reference positions (from the top-left) turned into the canvas's centred, y-up space.
            static Vector2 At(float x, float yFromTop) => new(x - 540f, 960f - yFromTop);
            const float laneMidY = (GameMainScene.LaneTop + GameMainScene.BoardBottom) / 2f;

            // As in the scene: centred on the canvas, over every lane column.
            var plane = SceneObject.CreateUI("TouchPlane", canvas.Transform);
            plane.RectTransform.SizeDelta = new Vector2(GameMainScene.BoardWidth, 2 * (GameMainScene.BoardBottom - 960f));
            var touchPlane = plane.AddComponent<ButtonPressExt>();

            var board = SceneObject.CreateUI("Lanes", canvas.Transform);
            var laneRects = new RectTransform[Lanes];
            for (int i = 0; i < Lanes; i++)
            {
                var lane = SceneObject.CreateUI("Lane" + i, board.Transform);
                lane.RectTransform.SizeDelta = new Vector2(LaneWidth, GameMainScene.BoardBottom - GameMainScene.LaneTop);
                lane.RectTransform.AnchoredPosition = At(GameMainScene.LaneCenterX(i), laneMidY);
                laneRects[i] = lane.RectTransform;
            }
            var blocks = SceneObject.CreateUI("Blocks", canvas.Transform);
            blocks.RectTransform.SizeDelta = Vector2.Zero;
            blocks.RectTransform.AnchoredPosition = At(GameMainScene.LaneCenterX(0), GameMainScene.RowCenterY(0));
            Container = blocks.RectTransform;

            Board = board.AddComponent<PazzleLanes>(l => { l.laneImages = laneRects; l.touchPlane = touchPlane; });
            Controller = canvas.AddComponent<PazzleController>();
            Manager = canvas.AddComponent<PazzleManager>();
        });
        Host.LoadScene("GameMain");
        Config = PazzleConfig.Instance!;
        Config.fallSpeed = fallSpeed;
        Board.hooks = Hooks;
        Board.SetBlockSize(LaneWidth, RowHeight);
        Controller.Reset(true);
        Host.RunFrame();
    }

    public PazzleBlock NewBlock()
    {
        var o = Templates.Get(GameMainScene.BlockTemplatePath)!.Instantiate(Container);
        var b = o.GetComponent<PazzleBlock>()!;
        Manager.blocks.Add(b);
        return b;
    }

    /// <summary>A resting block entered into its lane.</summary>
    public PazzleBlock Place(int lane, int digit)
    {
        var b = NewBlock();
        b.Init(lane, Board.GetLaneBlockCount(lane), digit, false);
        Board.EntryBlock(b, lane);
        return b;
    }

    /// <summary>Stacks of distinct, unmergeable digits (20 and up) of the given heights.</summary>
    public void Stacks(params int[] heights)
    {
        int d = 20;
        for (int lane = 0; lane < heights.Length; lane++)
            for (int r = 0; r < heights[lane]; r++) Place(lane, d++ % 29);
    }

    /// <summary>A new move block above the spawn lane, as the block manager spawns it.</summary>
    public PazzleBlock Spawn(int digit)
    {
        var b = NewBlock();
        b.Init(SpawnLane, SpawnRow, digit, true);
        Board.SetMoveBlock(b);
        return b;
    }

    /// <summary>Screen point over a lane, at the height of the board's middle.</summary>
    public Vector2 LanePoint(int lane) =>
        Host.FromTopLeft(GameMainScene.LaneCenterX(lane), (GameMainScene.BoardTop + GameMainScene.BoardBottom) / 2f);

    public bool RunUntilIdle(int maxFrames = 3000) =>
        Host.RunUntil(() => Board.MoveBlock != null && Board.IsBlockSet, maxFrames);

    public PazzleBlock? At(int lane, int row) =>
        Board.lanes[lane].blocks.FirstOrDefault(b => b.PosY == row && SceneObject.IsLive(b));

    public int[] Heights => Board.lanes.Select(l => l.blocks.Count).ToArray();

    public void Dispose()
    {
        GameStatics.Reset();
        Host.Dispose();
    }
}
