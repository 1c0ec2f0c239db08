/*
 * Turns a list of page blocks into engine UI objects and keeps them stacked top-down at the
 * current width. Create makes the root object and fills it once: text blocks become Text elements,
 * with a LinkArea when they hold links, and pictures start a fetch that sets their texture later.
 * Relayout is called in each late update but does work only when the width moved or the dirty flag
 * is set. Links are told apart by colour: building gives each link of a block its own shade, and
 * LinkArea reads the index back from the run under a tap.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Web;

namespace Sdk.Web;

/// <summary>The fonts, sizes (reference units) and colours a page is drawn with.</summary>
public sealed class PageStyle
{
    public FontFace Bold = new("M+ 1 Bold", "", bold: true);
    public FontFace Regular = new("M+ 1 Regular", "");
    public Color Ink = Color.FromHex(0x4A3B35);
    public Color Heading = Color.FromHex(0xFF7690);
    public Color Link = Color.FromHex(0x3FB8E8);
    public float Body = 38, H1 = 60, H2 = 48, H3 = 42;
    public float Padding = 40, Spacing = 22, Indent = 44;
    /// <summary>The scrollbar's picture (a resource path; plain bars when missing) and its colours.</summary>
    public string ScrollPill = "Sprites/UI/scroll_pill";
    public Color ScrollTrack = Color.FromHex(0x4A3B35).WithAlpha(0.12f);
    public Color ScrollHandle = Color.FromHex(0xFF7690).WithAlpha(0.85f);

    /// <summary>
    /// Heading levels out of range fall to the nearest size: 0 gives H1 and 5 gives H3.
    /// </summary>
    public float SizeOf(Block b) => b.Kind != BlockKind.Heading ? Body : b.Level <= 1 ? H1 : b.Level == 2 ? H2 : H3;
}

/// <summary>
/// Draws the blocks of a page as engine UI, top-down inside its own width: headings, paragraphs,
/// list items, bold text, links and pictures. Pictures come only from the page's own origin.
/// The component sits on the page's root object, which is anchored to its parent's top.
/// </summary>
public sealed class PageView : Component
{
    public PageStyle style = new();
    public Uri? pageUrl;
    /// <summary>A link was tapped: its href resolved against the page (or the raw text when it does not resolve).</summary>
    public Action<string>? onLink;
    /// <summary>Adds headers to a picture request (the host's request hook).</summary>
    public Func<string, Dictionary<string, string>, Dictionary<string, string>>? requestHeader;

    /// <summary>
    /// One entry per block in page order. A null text marks a picture, which is how Relayout tells
    /// the two apart; the indent is fixed when the block is built.
    /// </summary>
    readonly List<(Block block, RectTransform rt, Text? text, float indent)> items = new();
    float laidWidth = -1;
    /// <summary>
    /// Starts true so the first late update lays out. A picture that arrives sets it again, because
    /// its block grows while the page width stays the same.
    /// </summary>
    bool dirty = true;

    /// <summary>
    /// Builds a new array on each read, so keep the result when looping over it.
    /// </summary>
    public IReadOnlyList<Block> Blocks => items.Select(i => i.block).ToArray();
    /// <summary>The height of the laid-out page in reference units.</summary>
    public float Height { get; private set; }

    /// <summary>Makes the page object under parent (anchored to the parent's top, full width).</summary>
    public static PageView Create(Transform parent, string name, IReadOnlyList<Block> blocks, Uri? pageUrl, Action<string>? onLink, PageStyle? style = null,
        Func<string, Dictionary<string, string>, Dictionary<string, string>>? requestHeader = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform;
        // The anchors span the parent's top edge, so a SizeDelta X of 0 means the parent's full
        // width and Relayout only has to set the height.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, 0);
        var view = o.AddComponent<PageView>(v =>
        {
            v.style = style ?? new PageStyle();
            v.pageUrl = pageUrl;
            v.onLink = onLink;
            v.requestHeader = requestHeader;
        });
        // Runs after the fields are set, since building reads style, pageUrl and requestHeader.
        view.Fill(blocks);
        return view;
    }

    void Fill(IReadOnlyList<Block> blocks)
    {
        // Pictures have their own counter, while text objects use the item count: a heading, a
        // picture and a list item are named Heading_0, Picture_0 and ListItem_2.
        int picture = 0;
        foreach (var b in blocks)
        {
            if (b.Kind == BlockKind.Picture) { AddPicture(b, picture++); continue; }
            AddText(b);
        }
    }

    /// <summary>
    /// A zero-width space after each &lt; keeps page text from being read as a rich text tag,
    /// without changing how it looks.
    /// </summary>
    static string Escape(string s) => s.Replace("<", "<\u200B");

    /// <summary>
    /// Builds two strings side by side, the visible text and the bold layer. Each run goes into
    /// both, hidden in the bold layer where it is not bold, so that both wrap at the same places.
    /// </summary>
    void AddText(Block b)
    {
        var o = SceneObject.CreateUI(b.Kind + "_" + items.Count, Transform);
        Place(o.RectTransform);
        float size = style.SizeOf(b);
        bool heading = b.Kind == BlockKind.Heading;
        var links = new List<string>();
        var content = new System.Text.StringBuilder();
        var boldLayer = new System.Text.StringBuilder();
        bool anyBold = false;
        string prefix = b.Kind == BlockKind.ListItem ? b.Marker + " " : "";
        content.Append(prefix);
        boldLayer.Append(Hidden(prefix));
        foreach (var i in b.Inlines)
        {
            var text = Escape(i.Text);
            if (i.Href != null)
            {
                links.Add(i.Href);
                // The shade's index is the link's position in the list, which is what lets a
                // tapped colour lead back to its href.
                content.Append("<color=").Append(Hex(LinkColor(links.Count - 1))).Append('>').Append(text).Append("</color>");
            }
            else content.Append(text);
            // Headings already use the bold font, so they need no second layer.
            if (i.Bold && !heading) { anyBold = true; boldLayer.Append(text); }
            else boldLayer.Append(Hidden(text));
        }
        var t = o.AddComponent<Text>(x =>
        {
            x.Content = content.ToString();
            x.Font = heading ? style.Bold : style.Regular;
            x.FontSize = size;
            x.Color = heading ? (b.Level <= 1 ? style.Heading : style.Ink) : style.Ink;
            x.Alignment = TextAnchor.UpperLeft;
            x.LineSpacing = heading ? 1.05f : 1.2f;
            x.RaycastTarget = links.Count > 0;
        });
        if (links.Count > 0) o.AddComponent<LinkArea>(l => { l.text = t; l.links = links; l.onLink = Follow; });
        if (anyBold)
        {
            // A second pass of the same layout, showing only the bold runs, a hair to the right: bold
            // inside running text without a second font in one line.
            var layer = SceneObject.CreateUI("Bold", o.Transform);
            // Filling the same rectangle with the same font, size and line spacing keeps the bold
            // runs over their places in the text below.
            layer.RectTransform.Stretch();
            layer.RectTransform.AnchoredPosition = new Vector2(1.2f, 0);
            layer.AddComponent<Text>(x =>
            {
                x.Content = boldLayer.ToString();
                x.Font = style.Regular;
                x.FontSize = size;
                x.Color = style.Ink;
                x.Alignment = TextAnchor.UpperLeft;
                x.LineSpacing = 1.2f;
                // The overlay must not take taps meant for the links beneath it.
                x.RaycastTarget = false;
            });
        }
        // With the default Indent of 44, level 0 gives 44 - 26.4 = 17.6 and level 1 gives 88 -
        // 26.4 = 61.6.
        items.Add((b, o.RectTransform, t, b.Kind == BlockKind.ListItem ? style.Indent * (b.Level + 1) - style.Indent * 0.6f : 0));
    }

    static string Hex(Color c) =>
        "#" + ((int)MathF.Round(c.R * 255)).ToString("X2") + ((int)MathF.Round(c.G * 255)).ToString("X2") + ((int)MathF.Round(c.B * 255)).ToString("X2");

    /// <summary>
    /// Fully transparent text still takes up its room in the line, which keeps the bold layer
    /// aligned.
    /// </summary>
    static string Hidden(string s) => s.Length == 0 ? "" : "<color=#00000000>" + Escape(s) + "</color>";

    /// <summary>Each link gets its own shade of the link colour (one blue step apart), so a tapped run names its link.</summary>
    Color LinkColor(int index) => style.Link with { B = Math.Clamp(MathF.Round(style.Link.B * 255f - index) / 255f, 0, 1) };

    /// <summary>
    /// Reverses LinkColor. The default link blue is 232, so a run with blue 230 is link 2. Red and
    /// green must match to within less than one byte step, otherwise the run is no link and the
    /// result is -1; callers check the upper bound.
    /// </summary>
    internal int LinkIndexOf(Color c)
    {
        if (MathF.Abs(c.R - style.Link.R) > 0.003f || MathF.Abs(c.G - style.Link.G) > 0.003f) return -1;
        return (int)MathF.Round(style.Link.B * 255f - c.B * 255f);
    }

    /// <summary>Local space of an element to screen pixels (origin lower left), through its root canvas.</summary>
    public static bool TryToScreen(RectTransform rt, out Matrix4x4 m)
    {
        m = Matrix4x4.Identity;
        var canvas = Canvas.RootOf(rt);
        if (canvas == null) return false;
        var root = canvas.RectTransform;
        var toRoot = rt.LocalToWorld;
        Matrix4x4.Invert(root.LocalToWorld, out var rootInv);
        var rr = root.LocalRect;
        float sf = canvas.ScaleFactor;
        // Applied left to right: element to world, world to root canvas, shift the canvas's lower
        // left corner to zero, then scale to pixels. With a canvas rect starting at X -500 and a
        // scale of 0.5, canvas X 0 becomes pixel 250.
        m = toRoot * rootInv * Matrix4x4.CreateTranslation(-rr.X, -rr.Y, 0) * Matrix4x4.CreateScale(sf, sf, 1);
        return true;
    }

    /// <summary>
    /// Inverts the same matrix; fails when there is no root canvas or the matrix has no inverse, as
    /// with a scale of zero.
    /// </summary>
    public static bool TryToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryToScreen(rt, out var m) || !Matrix4x4.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    void AddPicture(Block b, int n)
    {
        var o = SceneObject.CreateUI("Picture_" + n, Transform);
        Place(o.RectTransform);
        var img = o.AddComponent<RawImage>(r => r.RaycastTarget = false);
        // Added before the fetch so the picture keeps its place in the order; until a texture
        // arrives it has no height.
        items.Add((b, o.RectTransform, null, 0));
        var url = Resolve(b.Src ?? "");
        // Without a pageUrl no origin matches, so no picture is fetched.
        if (url != null && SameOrigin(url)) StartRoutine(FetchPicture(url, img));
        else EngineLog.Info("A picture from another origin is not shown.");
    }

    IEnumerator FetchPicture(string url, RawImage into)
    {
        using var request = WebRequest.Get(url);
        foreach (var (k, v) in requestHeader?.Invoke(url, new Dictionary<string, string>()) ?? new Dictionary<string, string>()) request.SetRequestHeader(k, v);
        request.Timeout = 10;
        request.Send();
        while (!request.IsDone) yield return null;
        // On a failed request the block stays without a texture and the rest of the page is
        // unaffected.
        if (request.IsNetworkError || request.ResponseCode != 200) yield break;
        try
        {
            var (w, h, pixels) = Engine.Video.PngDecoder.Decode(request.Data);
            into.Texture = new Texture(url, w, h, pixels);
            dirty = true;
        }
        catch (InvalidDataException) { EngineLog.Info("A picture of the page is not a readable PNG."); }
    }

    /// <summary>
    /// With both anchors and the pivot at the top left, SizeDelta is the real size and a position
    /// is an offset right and down from the page's corner.
    /// </summary>
    static void Place(RectTransform rt)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
    }

    /// <summary>
    /// On a page at /a/b.html, c.png becomes /a/c.png. Without a pageUrl only absolute hrefs
    /// resolve; null means it could not be parsed.
    /// </summary>
    public string? Resolve(string href)
    {
        if (pageUrl == null) return Uri.TryCreate(href, UriKind.Absolute, out var a) ? a.AbsoluteUri : null;
        return Uri.TryCreate(pageUrl, href, out var u) ? u.AbsoluteUri : null;
    }

    /// <summary>
    /// Uri fills in the scheme's default port, so an address that spells it out equals one that
    /// leaves it off.
    /// </summary>
    public bool SameOrigin(string absolute) =>
        pageUrl != null && Uri.TryCreate(absolute, UriKind.Absolute, out var u) &&
        u.Scheme == pageUrl.Scheme && string.Equals(u.Host, pageUrl.Host, StringComparison.OrdinalIgnoreCase) && u.Port == pageUrl.Port;

    void Follow(string href) => onLink?.Invoke(href);

    protected override void OnLateUpdate() => Relayout();

    /// <summary>Lays the blocks out top-down at the current width (when it or a picture changed).</summary>
    public void Relayout()
    {
        float width = Object.RectTransform.Size.X;
        if (!dirty && MathF.Abs(width - laidWidth) < 0.01f) return;
        dirty = false;
        laidWidth = width;
        // The floor of 10 keeps the width positive while the page is narrower than its padding.
        float inner = MathF.Max(10, width - 2 * style.Padding);
        float y = style.Padding;
        BlockKind? previous = null;
        foreach (var (block, rt, text, itemIndent) in items)
        {
            float indent = itemIndent;
            if (block.Kind == BlockKind.Heading && previous != null) y += style.Spacing;
            float w = inner - indent;
            float h;
            if (text != null)
            {
                // The width goes in before the height is read, because wrapping depends on it; the
                // 10 is replaced just below.
                rt.SizeDelta = new Vector2(w, 10);
                h = text.PreferredHeight;
            }
            else
            {
                var tex = rt.Object.GetComponent<RawImage>()?.Texture;
                float natural = tex == null ? 0 : tex.Width;
                // Pictures shrink to fit but are not enlarged. With 920 available, a 1840 x 1000
                // picture is drawn 920 x 500, and one 400 wide is centred with an indent of 260.
                float pw = MathF.Min(w, natural);
                h = tex == null || tex.Width == 0 ? 0 : pw * tex.Height / tex.Width;
                rt.SizeDelta = new Vector2(pw, h);
                indent = (inner - pw) / 2;
            }
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            rt.AnchoredPosition = new Vector2(style.Padding + indent, -y);
            y += h + (block.Kind == BlockKind.ListItem ? style.Spacing * 0.5f : style.Spacing);
            previous = block.Kind;
        }
        Height = y + style.Padding;
        Object.RectTransform.SizeDelta = new Vector2(Object.RectTransform.SizeDelta.X, Height);
    }

    /// <summary>Where a link's first run is drawn, in screen pixels (for a tap); none when it is not laid out.</summary>
    public Vector2? LinkScreenPoint(string href)
    {
        foreach (var area in Object.GetComponentsInChildren<LinkArea>())
        {
            var p = area.ScreenPointOf(href);
            if (p != null) return p;
        }
        return null;
    }
}

/// <summary>Finds the link under a tap on a text block.</summary>
public sealed class LinkArea : Component, IPointerClickHandler
{
    public Text text = null!;
    public List<string> links = new();
    public Action<string>? onLink;

    PageView? View => Transform.Parent?.Object.GetComponent<PageView>();

    public void OnPointerClick(PointerEventData e)
    {
        if (!PageView.TryToLocal(text.RectTransform, e.Position, out var local)) return;
        var href = LinkAt(local);
        if (href != null) onLink?.Invoke(href);
    }

    IEnumerable<(Rect rect, Color color)> Runs()
    {
        var r = text.RectTransform.LocalRect;
        var layout = text.Layout(r.Width);
        float top = r.YMax;
        // Line tops count downwards from the text's top while local Y grows upwards: with the top
        // at 0, a line at 50 with height 46 spans -96 to -50.
        foreach (var line in layout.Lines)
            foreach (var run in line.Runs)
                yield return (new Rect(r.XMin + run.X, top - line.Top - line.Height, run.Width, line.Height), run.Color);
    }

    string? LinkAt(Vector2 local)
    {
        var view = View;
        if (view == null) return null;
        foreach (var (rect, color) in Runs())
        {
            if (!rect.Contains(local)) continue;
            int i = view.LinkIndexOf(color);
            if (i >= 0 && i < links.Count) return links[i];
        }
        return null;
    }

    internal Vector2? ScreenPointOf(string href)
    {
        var view = View;
        // Takes the first entry when an href occurs twice; a link wrapped over several lines
        // yields the centre of its first run.
        int index = links.IndexOf(href);
        if (view == null || index < 0 || !PageView.TryToScreen(text.RectTransform, out var m)) return null;
        foreach (var (rect, color) in Runs())
            if (view.LinkIndexOf(color) == index)
                return Vector2.Transform(rect.Center, m);
        return null;
    }
}
