using System.Numerics;
using Engine;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The tutorial over the puzzle: a header with the close button, the mask, the speech bubble
/// with its text player, the finger with its touch hint, and the steps of the first game.
/// </summary>
public static class TutorialOverlay
{
    /// <summary>Lane 2 in the upper board, where the player taps, in the overlay's centred space.</summary>
    static Vector2 LaneTwo => new(GameMainScene.LaneCenterX(2) - 540f, 960f - GameMainScene.BoardTop - GameMainScene.RowHeight);

    /// <summary>The first game's script; the digits are the blocks the tutorial hands out in order.</summary>
    public static List<TutorialStepData> Steps() =>
    [
        new() { text = "TUTORIAL_WELCOME", textPosY = 0, fukiPosX = 0, fukiUp = true },
        new() { text = "TUTORIAL_DROP", textPosY = -420, fukiUp = true, fingerActive = true, fingerPos = LaneTwo, activeLanes = [2] },
        new() { text = "TUTORIAL_MERGE", textPosY = -420, fukiUp = true, fingerActive = true, fingerPos = LaneTwo, activeLanes = [2] },
        new() { text = "TUTORIAL_FEVER", textPosY = 200, fukiUp = false, feverGaugePlay = true },
        new() { text = "TUTORIAL_FREE", textPosY = 0, fukiUp = true },
    ];

    public static readonly int[] ReserveBlocks = [0, 0, 1, 2];

    public static PazzleTutorial Build()
    {
        var canvas = Canvas("TutorialCanvas", 50);
        var c = canvas.Transform;
        // Drawn at the scale of the board it points at.
        var root = Fitted(Node("TutorialRoot", c, 540, 960, 1080, 1920, active: false));
        var r = root.Transform;
        var mask = Image("Mask", r, 540, 960, 1080, 1920, "UI/dim", new Color(0, 0, 0, 0.45f));
        Cover(mask.Object);
        mask.Object.SetActive(false);
        var header = Node("TutorialHeader", r, 540, 65, 1080, 130);
        var close = Image("CloseButton", header.Transform, 80, 65, 110, 110, "Icons/close_button", raycast: true);
        Clickable(close.Object, close, () => Scenes.FindFirst<PazzleMain>()?.QuitTutorial());
        var bubbleRoot = Node("Bubble", r, 540, 960, 1080, 1920);
        var down = Image("FukidashiDown", bubbleRoot.Transform, 540, 1180, 900, 300, "UI/bubble", sliced: true);
        var up = Image("FukidashiUp", bubbleRoot.Transform, 540, 1180, 900, 300, "UI/bubble", sliced: true);
        up.Transform.LocalScale = new Vector3(1, -1, 1);
        var text = Text("Message", r, 540, 1170, 820, 240, "", 44, bold: true);
        var player = text.Object.AddComponent<MessagePlayer>(m => { m.msgText = text; m.playOnStart = false; });
        var finger = Image("Finger", r, 540, 700, 150, 150, "UI/finger");
        finger.Object.AddComponent<TutorialFingerBob>();
        finger.Object.SetActive(false);
        var touch = Image("TouchHint", r, 460, 450, 120, 120, "UI/ring", Pink);
        touch.Object.SetActive(false);
        var tap = Text("TapToFinish", r, 540, 1500, 900, 80, "", 48, Pink);
        ModeSelectScene.Lang(tap, "TUTORIAL_TAP_TO_FINISH");
        tap.Object.SetActive(false);
        return canvas.AddComponent<PazzleTutorial>(t =>
        {
            t.root = root;
            t.header = header;
            t.messagePlayer = player;
            t.fukidashiImage = down;
            t.fukidashiUpImage = up;
            t.touchImage = touch.Object;
            // The ring marks the tap just under the fingertip (left of the picture's centre).
            t.touchImageDist = new Vector2(-20, -110);
            t.maskImage = mask;
            t.fingerObj = finger.Object;
            t.tapToFinish = tap.Object;
            t.stepDatas = Steps();
            t.reserveBlocks = ReserveBlocks;
            t.rootCanvas = c;
            t.closeButton = close.Object;
        });
    }
}

/// <summary>The finger nods toward where it points.</summary>
public class TutorialFingerBob : Component
{
    protected override void OnUpdate()
    {
        if (Object.RectTransform is not { } rt) return;
        rt.LocalScale = Vector3.One * (1f + 0.06f * MathF.Sin(Time.TimeSinceStart * 6f));
    }
}
