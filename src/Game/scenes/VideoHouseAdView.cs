using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Video;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The home screen's video advert panel at the lower left: a card holding the video and a caption,
/// and a pink tab at its right edge that folds the card into the screen's edge and back.
/// </summary>
public static class VideoHouseAdView
{
    // Between the ranking button and the banner strip.
    public const float CardWidth = 420f, CardHeight = 142f, VideoWidth = 224f, VideoHeight = 126f;
    public const float CentreY = 1668f;

    /// <summary>A node pinned to its parent's left edge, <paramref name="left"/> pixels in, centred at <paramref name="y"/> (up) from the middle.</summary>
    static SceneObject LeftNode(string name, Transform parent, float left, float y, float w, float h)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(left, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    public static VideoHouseAdPlayer Build(Transform parent)
    {
        var root = Node("VideoHouseAd", parent, CardWidth / 2 + 60, CentreY, CardWidth + 120, CardHeight + 20);
        var group = root.AddComponent<CanvasGroup>();
        var background = LeftNode("Background", root.Transform, 0, 0, CardWidth, CardHeight);

        // The card's pictures sit in a clipped viewport, so a folded card shows nothing.
        var viewport = SceneObject.CreateUI("Viewport", background.Transform);
        var vr = viewport.RectTransform;
        vr.AnchorMin = Vector2.Zero;
        vr.AnchorMax = Vector2.One;
        vr.SizeDelta = Vector2.Zero;
        viewport.AddComponent<RectMask>();
        Picture(LeftNode("Card", viewport.Transform, -24, 0, CardWidth + 24, CardHeight), "UI/panel", sliced: true, raycast: true);
        // Offered only in the Japanese edition, so its caption is Japanese.
        var label = LeftNode("Label", viewport.Transform, VideoWidth + 30, 0, CardWidth - VideoWidth - 40, CardHeight - 20);
        Label(label, "おすすめ\nゲーム", 32, Pink);
        var video = LeftNode("Video", viewport.Transform, 14, 0, VideoWidth, VideoHeight);
        var raw = video.AddComponent<RawImage>(r => r.RaycastTarget = true);
        var adButton = video.AddComponent<Button>(b => { b.TargetGraphic = raw; b.Transition = Transition.None; });
        var player = root.AddComponent<VideoPlayer>(v => v.TargetImage = raw);

        var tab = SceneObject.CreateUI("HideButton", background.Transform);
        var tr = tab.RectTransform;
        tr.AnchorMin = tr.AnchorMax = new Vector2(1, 0.5f);
        tr.Pivot = new Vector2(0, 0.5f);
        tr.AnchoredPosition = new Vector2(-6, 0);
        tr.SizeDelta = new Vector2(64, 120);
        var tabImage = Picture(tab, "UI/button_primary", sliced: true, raycast: true);
        var hideButton = tab.AddComponent<Button>(b => b.TargetGraphic = tabImage);
        var mark = SceneObject.CreateUI("Mark", tab.Transform);
        mark.RectTransform.SizeDelta = new Vector2(40, 40);
        Picture(mark, "Icons/back");

        return root.AddComponent<VideoHouseAdPlayer>(p =>
        {
            p.hideButton = hideButton;
            p.adButton = adButton;
            p.videoPlayer = player;
            p.mark = mark.Transform;
            p.background = background.RectTransform;
            p.canvasGroup = group;
            p.label = label;
        });
    }
}
