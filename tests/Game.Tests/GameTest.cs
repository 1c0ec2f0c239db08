using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The game-wide statics a test may change, put back as a fresh start has them.</summary>
static class GameStatics
{
    public static void Reset()
    {
        PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
        VibrationAndroid.Device = new HapticsDevice();
        AdvertManager.Current = null;
        AppLovinAdManager.IsActivatingLogboReward = null;
        AdInterstitialPlacement.RestoreBuiltIn();
        TitleDebugPanel.OpenAtStart = false;
        TitleDebugPanel.RemoteConfigStateStrings = null;
        TitleDebugPanel.OpenPresetPopup = null;
        // The content and version hooks belong to the runtime that set them: a new host starts without them.
    }
}

/// <summary>
/// A headless run of the game with every game-wide static reset before and after it, and the parts
/// of the puzzle scene "GameMain" the tests read.
/// </summary>
abstract class GameTest : IDisposable
{
    public readonly HeadlessHost Host;

    protected GameTest(HeadlessHost? host = null)
    {
        GameStatics.Reset();
        Host = host ?? new HeadlessHost();
    }

    public PazzleMain Main => Scenes.FindFirst<PazzleMain>()!;
    public PazzleManager Manager => Scenes.FindFirst<PazzleManager>()!;
    public PazzleLanes Board => Scenes.FindFirst<PazzleLanes>()!;
    public PazzleScore Score => Scenes.FindFirst<PazzleScore>()!;
    public PazzleFever Fever => Scenes.FindFirst<PazzleFever>()!;
    public PazzleFeverScore Pool => Scenes.FindFirst<PazzleFeverScore>()!;
    public PazzleController Controller => Scenes.FindFirst<PazzleController>()!;
    public PazzleResult Result => Scenes.FindFirst<PazzleResult>(true)!;

    public PazzleBlock? At(int lane, int row) =>
        Board.lanes[lane].blocks.FirstOrDefault(b => b.PosY == row && SceneObject.IsLive(b));

    public int[] Digits(int lane) => Board.lanes[lane].blocks.Select(b => b.NumberDigit).ToArray();

    public void Dispose()
    {
        GameStatics.Reset();
        Host.Dispose();
    }
}
