/*
 * Builds the tips overlay in code: a node tree under one canvas, with a PazzleTooltip component on
 * its host node that receives references to the parts it drives. Two sibling branches hang from
 * the host: the tip root, holding the video window, item buttons, finger and aiming window, and
 * the fever explanation with its own mask. Build creates the nodes first, switches off the parts
 * that start hidden, then wires the component last; Finger and Tap supply the pointing images and
 * their looping clips.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Engine.Video;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>The game screen's tips: the item video window, the aiming window and the fever explanation.</summary>
public static class GameMainTipsScreen
{
    public const string HammerVideoPath = "Videos/TipHammer";
    public const string BombVideoPath = "Videos/TipBomb";

    /// <summary>
    /// Positions are given in one 1080 x 1920 layout with y growing downwards, even for nested
    /// nodes, so a child's numbers are not offsets from its parent: the first title at y 470 lies
    /// inside a window centred at y 900 and 1000 high. Both branches are inactive on return, while
    /// the host is left as it was created.
    /// </summary>
    public static PazzleTooltip Build(TouchManager? touch)
    {
        var canvas = Canvas("TipsCanvas", 45);
        var host = Fitted(Node("PazzleTooltip", canvas.Transform, 540, 960, 1080, 1920));
        var root = Node("TipRoot", host.Transform, 540, 960, 1080, 1920);
        root.AddComponent<CanvasGroup>();
        var mask = Image("TipMask", root.Transform, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.55f), raycast: true).Object;
        // Declared before the buttons because their callbacks capture this variable, not its value
        // at that moment. It is assigned once the component exists, and until then a tap does
        // nothing.
        PazzleTooltip? tip = null;

        // Item video window.
        var w1 = Image("TipWindow1", root.Transform, 540, 900, 900, 1000, "UI/bubble", Color.White, sliced: true);
        var title1 = Text("TipTitle1", w1.Transform, 540, 470, 820, 90, "", 58, Pink);
        var frame = Image("TipVideoFrame", w1.Transform, 540, 820, 640, 520, null, new Color(0.94f, 0.92f, 0.96f, 1f));
        var video = SceneObject.CreateUI("TipVideo", frame.Transform);
        // The clips are drawn at 400 x 320.
        video.RectTransform.SizeDelta = new Vector2(600, 480);
        var raw = video.AddComponent<RawImage>();
        // The player sits on the host rather than under the tip root, so switching the root off
        // does not deactivate it.
        var player = host.AddComponent<VideoPlayer>();
        var message1 = Text("TipMessage1", w1.Transform, 540, 1170, 820, 160, "", 36, Ink, bold: false);
        var close = Button("TipCloseButton", w1.Transform, 540, 1320, 360, 100, "UI/button_neutral", LanguageText.Get("CLOSE"), 40, () => tip?.OnClose(), Ink);
        var bubble = Image("TipFukidashi", w1.Transform, 150, 1560, 260, 90, "UI/bubble", Pink, sliced: true);
        Text("TipFukidashiLabel", bubble.Transform, 150, 1556, 240, 80, LanguageText.Get("TIP_TRY_IT"), 34, Color.White);
        var hammerButton = Button("TipHammerButton", root.Transform, 150, 1700, 150, 150, "UI/button_primary", "", 1, () => tip?.OnSelectItem((int)PazzleItem.ItemId.HAMMER));
        Image("TipHammerIcon", hammerButton.Transform, 150, 1700, 100, 100, "Icons/hammer");
        var bombButton = Button("TipBombButton", root.Transform, 320, 1700, 150, 150, "UI/button_primary", "", 1, () => tip?.OnSelectItem((int)PazzleItem.ItemId.BOMB));
        Image("TipBombIcon", bombButton.Transform, 320, 1700, 100, 100, "Icons/bomb");
        hammerButton.Object.SetActive(false);
        bombButton.Object.SetActive(false);
        // The finger comes from the upper right of the item's button and taps it.
        var finger = Node("TipFinger", root.Transform, 540, 960, 1080, 1920);
        var onHammer = Finger("FingerHammer", finger.Transform, 150, 1700);
        var onBomb = Finger("FingerBomb", finger.Transform, 320, 1700);
        // Both states live on the parent node and find the two fingers by object name, so renaming
        // a finger must go through its object and not just a string here.
        var fingerAnim = finger.AddComponent<Animator>(a =>
        {
            a.AddState("TapHammer", Tap(onHammer, onBomb));
            a.AddState("TapBomb", Tap(onBomb, onHammer));
        });
        finger.SetActive(false);
        _ = close;

        // Aiming window.
        var w2 = Image("TipWindow2", root.Transform, 540, 420, 900, 300, "UI/bubble", Color.White, sliced: true);
        var w2Texts = Node("TipWindow2Texts", w2.Transform, 540, 420, 860, 280);
        var title2 = Text("TipTitle2", w2Texts.Transform, 540, 340, 820, 80, "", 50, Pink);
        var message2 = Text("TipMessage2", w2Texts.Transform, 540, 450, 820, 140, "", 34, Ink, bold: false);
        // A child of the window itself, not of the texts node, so the title and message pair can
        // be hidden as a group while this single text stays visible.
        var message2only = Text("TipMessage2Only", w2.Transform, 540, 420, 820, 240, "", 38, Ink, bold: false);
        w2.Object.SetActive(false);

        // Fever explanation.
        var fever = Node("TipFeverRoot", host.Transform, 540, 960, 1080, 1920);
        Image("TipFeverMask", fever.Transform, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.45f), raycast: true);
        var feverWindow = Node("TipFeverWindow", fever.Transform, 540, 660, 900, 420);
        // The bubble turned over, so its tail points up at the gauge.
        var feverBubble = Image("TipFeverBubble", feverWindow.Transform, 540, 660, 900, 420, "UI/bubble", Color.White, sliced: true);
        // Only the bubble image is flipped. The texts are its siblings under the window node; as
        // its children they would be mirrored too.
        feverBubble.Transform.LocalScale = new Vector3(1, -1, 1);
        Text("TipFeverTitle", feverWindow.Transform, 540, 550, 820, 90, LanguageText.Get("TIP_FEVER_TITLE"), 56, Pink);
        Text("TipFeverMessage", feverWindow.Transform, 540, 675, 820, 180, LanguageText.Get("TIP_FEVER_MESSAGE"), 36, Ink, bold: false);
        Text("TipFeverTap", feverWindow.Transform, 540, 805, 820, 60, LanguageText.Get("TIP_TAP_TO_CLOSE"), 32, Ink.WithAlpha(0.7f), bold: false);
        var feverAnim = feverWindow.AddComponent<Animator>(a =>
        {
            // The empty path targets the animator's own node, so bubble and texts grow together
            // from 0.6, overshoot to 1.05 at 0.25 s and settle at 1, while the mask outside that
            // node keeps its size.
            a.AddState("Show", new AnimationClip("Show", 0.4f)
                .Scale("", (0f, new Vector3(0.6f, 0.6f, 1)), (0.25f, new Vector3(1.05f, 1.05f, 1)), (0.4f, Vector3.One)));
            a.DefaultState = "Show";
        });
        fever.SetActive(false);
        root.SetActive(false);

        tip = host.AddComponent<PazzleTooltip>(t =>
        {
            t.root = root;
            t.mask = mask;
            t.window1 = w1.RectTransform;
            t.textTitle1 = title1;
            t.textMessage1 = message1;
            t.fukidashiImage = bubble.RectTransform;
            t.fingerAnim = fingerAnim;
            t.window2 = w2.RectTransform;
            t.window2Texts = w2Texts;
            t.textTitle2 = title2;
            t.textMessage2 = message2;
            t.textMessage2only = message2only;
            t.videoPlayer = player;
            t.videoImage = raw;
            // Indexed by item id: the bomb, then the hammer.
            t.videoClips = new string?[] { BombVideoPath, HammerVideoPath };
            t.itemButtons = new SceneObject?[] { bombButton.Object, hammerButton.Object };
            t.itemTitleTextIds = new[] { "TIP_BOMB_TITLE", "TIP_HAMMER_TITLE" };
            t.itemMessageIds1 = new[] { "TIP_BOMB_MESSAGE", "TIP_HAMMER_MESSAGE" };
            t.itemMessageIds2 = new[] { "TIP_BOMB_AIM", "TIP_HAMMER_AIM" };
            // Button x minus the layout centre 540, giving -220 for the bomb and -390 for the
            // hammer. These must follow the buttons if they are moved.
            t.fukidashiPosX = new[] { 320f - 540f, 150f - 540f };
            t.fingerAnimStates = new string?[] { "TapBomb", "TapHammer" };
            // Indexed by phase: the hammer, then the bomb.
            t.itemCheckBlocks = new[] { 12, 16 };
            t.rootFever = fever;
            t.feverDispAnim = feverAnim;
            t.touchManager = touch;
        });
        return tip;
    }

    /// <summary>
    /// Offset at full reach, in anchored units where y grows upwards, so both negatives mean left
    /// and down.
    /// </summary>
    static readonly Vector2 FingerReach = new(-22, -22);

    /// <summary>The drawn finger pointing down and to the left at the button centred at (x, y).</summary>
    static Image Finger(string name, Transform parent, float x, float y)
    {
        // At rest the image centre is 92 right of and 92 above the button centre: for the hammer
        // at (150, 1700) that is (242, 1608), and at full reach (220, 1630).
        var f = Image(name, parent, x + 92, y - 92, 130, 130, "UI/finger");
        f.Transform.LocalEulerAngles = new Vector3(0, 0, -40);
        f.Object.SetActive(false);
        return f;
    }

    /// <summary>A looping tap: the finger reaches the button and draws back; the other finger stays hidden.</summary>
    static AnimationClip Tap(Image finger, Image other)
    {
        // Read once, while the clip is built, so the finger must already be in place; moving it
        // later has no lasting effect while the clip plays.
        var rest = finger.RectTransform.AnchoredPosition;
        // The curve value k scales the reach: 0 at rest, 1 from 0.3 s to 0.45 s for the press,
        // then back to 0 at 0.9 s so the loop joins without a jump. Both fingers start inactive,
        // so each clip must set both active flags to leave just its own showing after a change of
        // state.
        return new AnimationClip("Tap" + finger.Object.Name, 0.9f, loop: true)
            .Active(finger.Object.Name, (0f, true))
            .Active(other.Object.Name, (0f, false))
            .Float(finger.Object.Name, (o, k) => o.RectTransform.AnchoredPosition = rest + FingerReach * k,
                (0f, 0f), (0.3f, 1f), (0.45f, 1f), (0.9f, 0f));
    }
}
