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
/// The board part of the puzzle scene on the 1080 x 1920 reference: five lanes 200 wide, six rows
/// of 200, the touch plane over them and the block container at the centre of lane 0, row 0.
/// </summary>
sealed class BoardFixture : IDisposable
{
    public const int Lanes = 5;
    public const int Rows = 6;
    public const int SpawnLane = 2;
    public const int SpawnRow = Rows - 1;
    public const float Cell = 200f;
    const float BoardBottom = -600f;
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
        PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
        PazzleConfigTemplate.Register();
        PazzleBlockTemplate.Register();
        Host.Scenes.Register("GameMain", _ =>
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.RectTransform.SetRootSize(new Vector2(1080, 1920));
            canvas.AddComponent<TouchManager>(t => { t.rectCanvas = canvas.RectTransform; t.canvasReferenceWidth = 1080; });

            var plane = SceneObject.CreateUI("TouchPlane", canvas.Transform);
            plane.RectTransform.SizeDelta = new Vector2(Lanes * Cell, 1400);
            var touchPlane = plane.AddComponent<ButtonPressExt>();

            var board = SceneObject.CreateUI("Lanes", canvas.Transform);
            var laneRects = new RectTransform[Lanes];
            for (int i = 0; i < Lanes; i++)
            {
                var lane = SceneObject.CreateUI("Lane" + i, board.Transform);
                lane.RectTransform.SizeDelta = new Vector2(Cell, Rows * Cell);
                lane.RectTransform.AnchoredPosition = new Vector2((i - (Lanes - 1) / 2f) * Cell, 0);
                laneRects[i] = lane.RectTransform;
            }
            var blocks = SceneObject.CreateUI("Blocks", canvas.Transform);
            blocks.RectTransform.SizeDelta = Vector2.Zero;
            blocks.RectTransform.AnchoredPosition = new Vector2(laneRects[0].AnchoredPosition.X, BoardBottom + Cell / 2);
            Container = blocks.RectTransform;

            Board = board.AddComponent<PazzleLanes>(l => { l.laneImages = laneRects; l.touchPlane = touchPlane; });
            Controller = canvas.AddComponent<PazzleController>();
            Manager = canvas.AddComponent<PazzleManager>();
        });
        Host.LoadScene("GameMain");
        Config = PazzleConfig.Instance!;
        Config.fallSpeed = fallSpeed;
        Board.hooks = Hooks;
        Board.SetBlockSize(Cell, Cell);
        Controller.Reset(true);
        Host.RunFrame();
    }

    public PazzleBlock NewBlock()
    {
        var o = Templates.Get(PazzleBlockTemplate.TemplatePath)!.Instantiate(Container);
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
    public Vector2 LanePoint(int lane) => Host.Screen.Size / 2f + new Vector2((lane - (Lanes - 1) / 2f) * Cell, 0);

    public bool RunUntilIdle(int maxFrames = 3000) =>
        Host.RunUntil(() => Board.MoveBlock != null && Board.IsBlockSet, maxFrames);

    public PazzleBlock? At(int lane, int row) =>
        Board.lanes[lane].blocks.FirstOrDefault(b => b.PosY == row && SceneObject.IsLive(b));

    public int[] Heights => Board.lanes.Select(l => l.blocks.Count).ToArray();

    public void Dispose()
    {
        PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
        Host.Dispose();
    }
}
