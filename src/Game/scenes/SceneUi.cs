using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// Small builders for code-built screens on the 1080 x 1920 reference: positions are measured from
/// the top-left of the reference (or of the parent's centre for children, see <see cref="Child"/>).
/// </summary>
public static class SceneUi
{
    public static readonly FontFace Bold = new("M+ 1 Bold", "", bold: true);
    public static readonly FontFace Regular = new("M+ 1 Regular", "");
    public static readonly Color Ink = Color.FromHex(0x4A3B35);
    public static readonly Color Pink = Color.FromHex(0xFF7690);
    public static readonly Color Sky = Color.FromHex(0x3FB8E8);

    public static Sprite? Sprite(string path) => Resources.Load<Sprite>("Sprites/" + path);

    /// <summary>A root canvas of the reference size, scaled to the screen.</summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var o = SceneObject.CreateUI(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        Scaler(o, 0.5f);
        return o;
    }

    /// <summary>Scales a root canvas from the 1080 x 1920 reference, leaning to width (0) or height (1).</summary>
    public static CanvasScaler Scaler(SceneObject canvas, float matchWidthOrHeight) =>
        canvas.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = matchWidthOrHeight; });

    /// <summary>An empty UI object whose centre is (x, y) from the top-left of the reference.</summary>
    public static SceneObject Node(string name, Transform parent, float x, float yFromTop, float w, float h)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        // Children of other nodes are placed relative to their parent's centre.
        var pc = CentreOf(parent);
        o.RectTransform.AnchoredPosition = new Vector2(x - 540f, 960f - yFromTop) - pc;
        return o;
    }

    static Vector2 CentreOf(Transform parent)
    {
        var sum = Vector2.Zero;
        for (var t = parent; t != null; t = t.Parent)
            if (t is RectTransform rt && t.Parent != null) sum += rt.AnchoredPosition;
        return sum;
    }

    public static Image Image(string name, Transform parent, float x, float y, float w, float h, string? sprite, Color? color = null, bool sliced = false)
    {
        var o = Node(name, parent, x, y, w, h);
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite != null ? Sprite(sprite) : null;
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.Color = color ?? Color.White;
            i.RaycastTarget = false;
        });
    }

    public static Text Text(string name, Transform parent, float x, float y, float w, float h, string content, float size, Color? color = null, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(name, parent, x, y, w, h);
        return o.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.Font = bold ? Bold : Regular;
            t.FontSize = size;
            t.Color = color ?? Ink;
            t.Alignment = align;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A sliced button picture with a label; the click goes to <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, string sprite, string label, float size, Action onClick, Color? labelColor = null)
    {
        var img = Image(name, parent, x, y, w, h, sprite, sliced: true);
        img.RaycastTarget = true;
        var b = img.Object.AddComponent<Button>(btn => btn.TargetGraphic = img);
        b.OnClick.AddListener(onClick);
        Text(name + "Label", img.Transform, x, y - 4, w - 40, h, label, size, labelColor ?? Color.White);
        return b;
    }
}
