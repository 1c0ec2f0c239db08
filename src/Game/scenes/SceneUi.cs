using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The builders every code-built screen uses, on the 1080 x 1920 reference: an element is given by
/// its centre (x from the left, y from the top of the reference) and its size, and placed in its
/// parent's centred, y-up space. Picture paths are under "Sprites/".
/// </summary>
public static class SceneUi
{
    public static readonly FontFace Bold = new("M+ 1 Bold", "fonts/Mplus1-Bold.otf", bold: true);
    public static readonly FontFace Regular = new("M+ 1 Regular", "fonts/Mplus1-Regular.otf");
    public static readonly Color Ink = Color.FromHex(0x4A3B35);
    public static readonly Color Pink = Color.FromHex(0xFF7690);
    public static readonly Color Sky = Color.FromHex(0x3FB8E8);

    public static Sprite? Sprite(string path) => Sprites.Load("Sprites/" + path);

    /// <summary>One picture per theme (normal, dark), for the theme widgets.</summary>
    public static Sprite?[] ThemeSprites(params string[] paths) => paths.Select(Sprite).ToArray();

    /// <summary>
    /// A root canvas of the reference size, scaled to the screen. It follows the width, so a taller
    /// screen gives it more height and a wider one less; the fitters below make up for the rest.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder, float matchWidthOrHeight = 0f)
    {
        var o = SceneObject.CreateUI(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        Scaler(o, matchWidthOrHeight);
        return o;
    }

    /// <summary>Scales a root canvas from the 1080 x 1920 reference, leaning to width (0) or height (1).</summary>
    public static CanvasScaler Scaler(SceneObject canvas, float matchWidthOrHeight) =>
        canvas.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = matchWidthOrHeight; });

    /// <summary>
    /// The node that holds a screen's reference layout: on screens wider than the reference it is
    /// drawn smaller (<see cref="AspectScaler"/>), so all of it shows in the shorter canvas.
    /// </summary>
    public static SceneObject Fitted(SceneObject node)
    {
        node.AddComponent<AspectScaler>(s => s.canvasScaler = ScalerAbove(node.Transform));
        return node;
    }

    /// <summary>A full-screen picture on a root canvas covers the canvas at any shape, keeping its proportions.</summary>
    public static T Backdrop<T>(T picture) where T : Component
    {
        var rt = picture.Object.RectTransform;
        rt.SizeDelta *= CoverFactor(rt);
        return picture;
    }

    /// <summary>
    /// How much a node on a root canvas must grow to cover the canvas at the start-up screen's shape:
    /// 1 at the reference shape (and within a rounding of it), more on a taller or wider screen.
    /// </summary>
    public static float CoverFactor(RectTransform rt)
    {
        var scaler = ScalerAbove(rt);
        if (scaler == null || rt.SizeDelta.X <= 0 || rt.SizeDelta.Y <= 0) return 1f;
        AspectScaler.InitScreenSize();
        var screen = AspectScaler.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        var canvas = screen / scaler.ScaleFactorFor(screen);
        float k = MathF.Max(canvas.X / rt.SizeDelta.X, canvas.Y / rt.SizeDelta.Y);
        return k > 1.001f ? k : 1f;
    }

    /// <summary>Large enough to cover the screen from inside a fitted node: dims and input blockers.</summary>
    public static SceneObject Cover(SceneObject o)
    {
        o.RectTransform.SizeDelta = new Vector2(1080 * 2, 1920 * 2);
        return o;
    }

    /// <summary>
    /// Keeps a node its laid-out distance from the top (or the bottom) edge of its parent on a taller
    /// or shorter screen. Pin it once its children are placed: <see cref="CentreOf"/> reads centred anchors.
    /// </summary>
    public static SceneObject PinTop(SceneObject o) => Pin(o, 1f);
    public static SceneObject PinBottom(SceneObject o) => Pin(o, 0f);

    static SceneObject Pin(SceneObject o, float edge)
    {
        var rt = o.RectTransform;
        // Nodes are placed on the reference, so a root canvas counts as 1920 high here.
        float half = rt.Parent is RectTransform pr && pr.Parent != null ? pr.SizeDelta.Y / 2f : 960f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, edge);
        rt.AnchoredPosition -= new Vector2(0, edge > 0.5f ? half : -half);
        return o;
    }

    static CanvasScaler? ScalerAbove(Transform t)
    {
        CanvasScaler? found = null;
        for (Transform? p = t; p != null; p = p.Parent) found = p.Object.GetComponent<CanvasScaler>() ?? found;
        return found;
    }

    /// <summary>An empty UI object whose centre is (x, y) from the top-left of the reference.</summary>
    public static SceneObject Node(string name, Transform parent, float x, float yFromTop, float w, float h, bool active = true)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        o.RectTransform.AnchoredPosition = new Vector2(x - 540f, 960f - yFromTop) - CentreOf(parent);
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A node's centre from the reference's centre, y up: the sum of the anchored positions up to
    /// the root canvas. Children are placed before their parent moves, so this is where it was built.
    /// </summary>
    public static Vector2 CentreOf(Transform node)
    {
        var sum = Vector2.Zero;
        for (var t = node; t != null; t = t.Parent)
            if (t is RectTransform rt && t.Parent != null) sum += rt.AnchoredPosition;
        return sum;
    }

    /// <summary>A picture on an existing node.</summary>
    public static Image Picture(SceneObject o, string? sprite, Color? color = null, bool sliced = false, bool raycast = false) =>
        o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite != null ? Sprite(sprite) : null;
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.Color = color ?? Color.White;
            i.RaycastTarget = raycast;
        });

    public static Image Image(string name, Transform parent, float x, float y, float w, float h, string? sprite, Color? color = null, bool sliced = false, bool raycast = false) =>
        Picture(Node(name, parent, x, y, w, h), sprite, color, sliced, raycast);

    /// <summary>A text on an existing node; <paramref name="wrap"/> off keeps it on one line.</summary>
    public static Text Label(SceneObject o, string content, float size, Color? color = null, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = true) =>
        o.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.Font = bold ? Bold : Regular;
            t.FontSize = size;
            t.Color = color ?? Ink;
            t.Alignment = align;
            t.WordWrap = wrap;
            t.RaycastTarget = false;
        });

    public static Text Text(string name, Transform parent, float x, float y, float w, float h, string content, float size, Color? color = null, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = true) =>
        Label(Node(name, parent, x, y, w, h), content, size, color, bold, align, wrap);

    /// <summary>Makes a node clickable through its picture.</summary>
    public static Button Clickable(SceneObject o, Image target, Action onClick)
    {
        var b = o.AddComponent<Button>(btn => btn.TargetGraphic = target);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A sliced button picture with a centred label (named after the button, or
    /// <paramref name="labelName"/>); the click goes to <paramref name="onClick"/>.
    /// </summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, string sprite, string label, float size, Action onClick,
        Color? labelColor = null, string? labelName = null, float? labelHeight = null, bool wrap = true)
    {
        var img = Image(name, parent, x, y, w, h, sprite, sliced: true, raycast: true);
        var b = Clickable(img.Object, img, onClick);
        Text(labelName ?? name + "Label", img.Transform, x, y - 4, w - 40, labelHeight ?? h, label, size, labelColor ?? Color.White, wrap: wrap);
        return b;
    }
}
