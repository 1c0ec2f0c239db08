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

    /// <summary>A root canvas of the reference size, scaled to the screen.</summary>
    public static SceneObject Canvas(string name, int sortOrder, float matchWidthOrHeight = 0.5f)
    {
        var o = SceneObject.CreateUI(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        Scaler(o, matchWidthOrHeight);
        return o;
    }

    /// <summary>Scales a root canvas from the 1080 x 1920 reference, leaning to width (0) or height (1).</summary>
    public static CanvasScaler Scaler(SceneObject canvas, float matchWidthOrHeight) =>
        canvas.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = matchWidthOrHeight; });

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
