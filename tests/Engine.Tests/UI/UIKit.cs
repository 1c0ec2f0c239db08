using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI tests: a host with a screen size, canvases and coloured boxes.</summary>
internal static class UIKit
{
    public static HeadlessHost Host(int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost();
        host.Screen.Width = width;
        host.Screen.Height = height;
        return host;
    }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, float match = 0)
    {
        var o = SceneObject.CreateUI(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return c;
    }

    /// <summary>An image centred on its anchor point (the parent's centre unless anchors are given).</summary>
    public static Image Box(string name, Component parent, float w, float h, float x = 0, float y = 0, Color? color = null)
    {
        var o = SceneObject.CreateUI(name, parent.Transform);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        o.RectTransform.AnchoredPosition = new Vector2(x, y);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    public static List<DrawCommand> Commands(DrawKind? kind = null)
    {
        var list = new List<DrawCommand>();
        foreach (var c in UISystem.Current.DrawList.Commands)
            if (kind == null || c.Kind == kind) list.Add(c);
        return list;
    }

    /// <summary>Polygon area of a quad's corners (a triangle when two corners coincide).</summary>
    public static float Area(in DrawCommand c)
    {
        Span<Vector2> p = stackalloc Vector2[] { c.P0, c.P1, c.P2, c.P3 };
        float a = 0;
        for (int i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2;
    }
}

/// <summary>Every character is half the font size wide and one font size tall, so text tests can count.</summary>
internal sealed class FixedMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, FontFace? font, float size) => new(text.Length * size * 0.5f, size);
}
