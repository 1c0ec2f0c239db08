/*
 * Turns the HTML text of a page into a title and a flat list of blocks in reading order. Parse
 * builds the document and hands its body to Container, which recurses through layout elements and
 * sends headings, paragraphs, lists and pictures to their own methods. Those gather raw Inline
 * pieces through InlineChildren and InlineOf, which call each other down the tree, and AddText
 * then collapses the white space and appends the finished block. The methods share no changing
 * state: they write into the lists their callers pass in.
 */
using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Sdk.Web;

public enum BlockKind { Heading, Paragraph, ListItem, Picture }

/// <summary>A piece of running text: plain, bold, or a link (its href as written).</summary>
public sealed record Inline(string Text, bool Bold, string? Href);

/// <summary>
/// One block of a page as the view draws it: a heading (Level 1-6), a paragraph, a list item
/// (Level = nesting depth, Marker its bullet or number) or a picture (Src, Alt).
/// </summary>
public sealed record Block(BlockKind Kind, int Level, string Marker, IReadOnlyList<Inline> Inlines, string? Src = null, string? Alt = null)
{
    /// <summary>
    /// Line breaks come through as "\n", and a picture, having no inlines, gives "".
    /// </summary>
    public string PlainText => string.Concat(Inlines.Select(i => i.Text));
}

/// <summary>
/// Reads an HTML page into blocks. Only structure and text are taken: scripts, styles, forms and
/// frames are dropped, and no script ever runs (the parser has no script engine attached).
/// </summary>
public static class HtmlBlocks
{
    /// <summary>
    /// A tag listed here is dropped with its whole subtree, so the text inside it is lost too.
    /// </summary>
    static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
    { "script", "style", "noscript", "template", "head", "iframe", "object", "embed", "form", "input", "button", "select", "textarea", "svg", "canvas", "video", "audio" };
    /// <summary>
    /// These split the surrounding text into separate paragraphs. A tag that is in neither set and
    /// not handled by name, such as span, counts as running text.
    /// </summary>
    static readonly HashSet<string> Containers = new(StringComparer.OrdinalIgnoreCase)
    { "body", "div", "section", "article", "main", "header", "footer", "nav", "aside", "blockquote", "figure", "figcaption", "dl", "dd", "dt", "table", "tbody", "thead", "tr", "td", "th" };

    // A <br> until white space is collapsed; no page text carries this control character.
    const string LineBreak = "\u0001";

    public static (string title, List<Block> blocks) Parse(string html)
    {
        // Null is read as an empty page, which gives an empty title and no blocks.
        var doc = new HtmlParser(new HtmlParserOptions { IsScripting = false }).ParseDocument(html ?? "");
        var blocks = new List<Block>();
        if (doc.Body != null) Container(doc.Body, blocks, 0);
        return (Collapse(doc.Title ?? "").Trim(), blocks);
    }

    static void Container(IElement element, List<Block> blocks, int depth)
    {
        // Text lying directly in the container collects here until a block element or the end of
        // the container turns it into a paragraph.
        var loose = new List<Inline>();
        void FlushLoose()
        {
            AddText(blocks, BlockKind.Paragraph, 0, "", loose);
            loose = new List<Inline>();
        }
        foreach (var node in element.ChildNodes)
        {
            if (node is IElement e)
            {
                var tag = e.LocalName;
                if (Skipped.Contains(tag)) continue;
                // Matches h1 and its like, with the digit as level: "h2" gives '2' - '0' = 2. "hr"
                // fails the digit test and reaches its own case below.
                if (tag.Length == 2 && tag[0] == 'h' && char.IsAsciiDigit(tag[1]))
                {
                    FlushLoose();
                    TextBlock(e, blocks, BlockKind.Heading, tag[1] - '0', "");
                }
                else if (tag == "p") { FlushLoose(); TextBlock(e, blocks, BlockKind.Paragraph, 0, ""); }
                else if (tag is "ul" or "ol") { FlushLoose(); List(e, blocks, depth, tag == "ol"); }
                else if (tag == "img") { FlushLoose(); Picture(e, blocks); }
                else if (tag == "hr") FlushLoose();
                else if (Containers.Contains(tag) || tag == "li") { FlushLoose(); Container(e, blocks, depth); }
                else InlineOf(e, loose, false, null, blocks);
            }
            else if (node.NodeType == NodeType.Text) loose.Add(new Inline(Clean(node.TextContent), false, null));
        }
        // Text after the last block element has nothing else to flush it.
        FlushLoose();
    }

    static void List(IElement list, List<Block> blocks, int depth, bool ordered)
    {
        int n = 0;
        foreach (var li in list.Children)
        {
            if (li.LocalName != "li") continue;
            // Counted before the text is examined, so a blank item adds no block of its own but
            // still uses up its number.
            n++;
            var inlines = new List<Inline>();
            var nested = new List<Block>();
            foreach (var node in li.ChildNodes)
            {
                if (node is IElement e && e.LocalName is "ul" or "ol") List(e, nested, depth + 1, e.LocalName == "ol");
                else if (node is IElement p && p.LocalName == "p") { InlineChildren(p, inlines, false, null, nested); inlines.Add(new Inline(" ", false, null)); }
                else if (node is IElement el) { if (!Skipped.Contains(el.LocalName)) InlineOf(el, inlines, false, null, nested); }
                else if (node.NodeType == NodeType.Text) inlines.Add(new Inline(Clean(node.TextContent), false, null));
            }
            // The item's text goes in before its nested blocks, so sub-items and pictures follow
            // their parent even when more text comes after them in the source.
            AddText(blocks, BlockKind.ListItem, depth, ordered ? n + "." : "•", inlines);
            blocks.AddRange(nested);
        }
    }

    static void TextBlock(IElement e, List<Block> blocks, BlockKind kind, int level, string marker)
    {
        var inlines = new List<Inline>();
        var pictures = new List<Block>();
        // Headings start out bold, and pictures are held back so that they land after the text
        // they were found in.
        InlineChildren(e, inlines, kind == BlockKind.Heading, null, pictures);
        AddText(blocks, kind, level, marker, inlines);
        blocks.AddRange(pictures);
    }

    static void InlineChildren(IElement e, List<Inline> into, bool bold, string? href, List<Block> pictures)
    {
        foreach (var node in e.ChildNodes)
        {
            if (node is IElement child) { if (!Skipped.Contains(child.LocalName)) InlineOf(child, into, bold, href, pictures); }
            else if (node.NodeType == NodeType.Text) into.Add(new Inline(Clean(node.TextContent), bold, href));
        }
    }

    static void InlineOf(IElement e, List<Inline> into, bool bold, string? href, List<Block> pictures)
    {
        switch (e.LocalName)
        {
            case "br": into.Add(new Inline(LineBreak, bold, href)); return;
            case "img": Picture(e, pictures); return;
            case "b" or "strong": InlineChildren(e, into, true, href, pictures); return;
            // An enclosing link wins over an inner one. An anchor without href gets "", which
            // still differs from the null of plain text.
            case "a": InlineChildren(e, into, bold, href ?? e.GetAttribute("href") ?? "", pictures); return;
            default: InlineChildren(e, into, bold, href, pictures); return;
        }
    }

    static void Picture(IElement img, List<Block> blocks)
    {
        var src = img.GetAttribute("src");
        if (string.IsNullOrWhiteSpace(src)) return;
        blocks.Add(new Block(BlockKind.Picture, 0, "", Array.Empty<Inline>(), src.Trim(), img.GetAttribute("alt") ?? ""));
    }

    /// <summary>Adds a text block with its white space collapsed as a browser shows it; nothing when it is blank.</summary>
    static void AddText(List<Block> blocks, BlockKind kind, int level, string marker, List<Inline> raw)
    {
        var merged = new List<Inline>();
        // Carried across inlines, so a space ending one piece swallows the one starting the next:
        // "Hello " and bold " world " become "Hello " and "world". Starting as true drops leading
        // space.
        bool lastSpace = true;
        foreach (var i in raw)
        {
            var sb = new StringBuilder();
            foreach (var ch in i.Text)
            {
                if (ch == LineBreak[0]) { sb.Append('\n'); lastSpace = true; continue; }
                if (char.IsWhiteSpace(ch)) { if (!lastSpace) sb.Append(' '); lastSpace = true; }
                else { sb.Append(ch); lastSpace = false; }
            }
            if (sb.Length == 0) continue;
            // Neighbours of the same style and link become one inline.
            if (merged.Count > 0 && merged[^1].Bold == i.Bold && merged[^1].Href == i.Href)
                merged[^1] = merged[^1] with { Text = merged[^1].Text + sb };
            else merged.Add(i with { Text = sb.ToString() });
        }
        if (merged.Count > 0) merged[^1] = merged[^1] with { Text = merged[^1].Text.TrimEnd(' ') };
        // The trim may have emptied the last inline, for example a bold piece that held one space.
        merged.RemoveAll(m => m.Text.Length == 0);
        if (merged.All(m => string.IsNullOrWhiteSpace(m.Text))) return;
        blocks.Add(new Block(kind, level, marker, merged));
    }

    /// <summary>
    /// Strips the marker from page text, so that a br element alone can produce a line break in
    /// AddText.
    /// </summary>
    static string Clean(string s) => s.Replace(LineBreak, "");

    /// <summary>
    /// A null separator splits on white space: "  A \n B " becomes "A B".
    /// </summary>
    static string Collapse(string s) => string.Join(' ', s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
