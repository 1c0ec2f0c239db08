/*
 * Checks the in-app page view: how HTML is read into blocks, how the view is placed on screen, and
 * how links, history, back presses, scrolling and script messages behave. Fixture starts a
 * headless host and a loopback server and sets the static hooks WebBaseUrl and PageBackStack of
 * Marvok.WebView. A test writes its pages first, then calls Enable, waits with WaitLoaded and taps
 * links with TapLink; Disable closes the view. Disposing the fixture clears the hooks, so that
 * they do not reach the next test.
 */
using System.Numerics;
using System.Text;
using ContentServer;
using Engine;
using Marvok;
using Sdk.Web;
using TestSupport;

namespace Game.Tests;

public sealed class WebViewTests
{
    // ---- reading pages ----

    [Fact]
    public void A_page_reads_into_headings_paragraphs_lists_and_pictures_without_its_scripts()
    {
        var (title, blocks) = HtmlBlocks.Parse("""
            <html><head><title> A  page </title><script>alert(1)</script></head><body>
            <h1>Top</h1>
            <p>Plain <b>bold</b>   and a <a href="b.html">link</a>.<script>document.write('x')</script></p>
            <ul><li>one</li><li>two<ol><li>inner</li></ol></li></ul>
            <p>line<br>break <img src="pic.png" alt="p"></p>
            <h3>Deep <strong>heading</strong></h3>
            <noscript>no</noscript><form><input value="x"></form>
            loose text
            </body></html>
            """);
        Assert.Equal("A page", title);
        // Each entry reads kind, level, marker, colon, text. ListItem11.:inner is thus a ListItem
        // at level 1 with the marker 1. and the text inner, while Picture0: has no text, since the
        // alt text is not taken over.
        Assert.Equal(new[]
        {
            "Heading1:Top", "Paragraph0:Plain bold and a link.", "ListItem0•:one", "ListItem0•:two", "ListItem11.:inner",
            "Paragraph0:line\nbreak", "Picture0:", "Heading3:Deep heading", "Paragraph0:loose text",
        }, blocks.Select(b => b.Kind.ToString() + b.Level + b.Marker + ":" + b.PlainText));
        // Runs of spaces collapse to one, but a single space at a border stays with the plain run,
        // so words do not join up around the bold text and the link.
        var p = blocks[1].Inlines;
        Assert.Equal(new[] { ("Plain ", false, (string?)null), ("bold", true, null), (" and a ", false, null), ("link", false, "b.html"), (".", false, null) },
            p.Select(i => (i.Text, i.Bold, i.Href)));
        // Block 6 is the picture: it stands inside a paragraph in the HTML, yet becomes a block of
        // its own after the text.
        Assert.Equal("pic.png", blocks[6].Src);
        Assert.DoesNotContain(blocks, b => b.PlainText.Contains("alert") || b.PlainText.Contains("write") || b.PlainText.Contains("no"));
    }

    // ---- margins ----

    [Theory]
    [InlineData(100, 200, 900, 1700, 100, 220, 180, 200)]
    [InlineData(-50, 200, 900, 1700, 0, 220, 180, 200)]
    [InlineData(100, -300, 1200, 2000, 100, 0, 0, 0)]
    [InlineData(-10, -10, 2000, 3000, 0, 0, 0, 0)]
    public void Margins_are_clamped_to_the_screen(float x0, float y0, float x1, float y1, int left, int top, int right, int bottom) =>
        Assert.Equal((left, top, right, bottom), Marvok.WebView.MarginsOf(new Vector2(x0, y0), new Vector2(x1, y1), 1080, 1920));

    // ---- in the view ----

    sealed class Stack : IPageBackStack
    {
        /// <summary>
        /// Used as a stack with its top at the end; the tests read the count as the number of pages
        /// that can be gone back through.
        /// </summary>
        public readonly List<Func<bool>> items = new();
        public void Push(Func<bool> back) => items.Add(back);
        public void Remove(Func<bool> back) => items.Remove(back);
        /// <summary>What a back press does: the top function, removed when it answers true.</summary>
        public bool Back()
        {
            // False tells the caller that there is no page left to go back to, so the press is for
            // the page itself.
            if (items.Count == 0) return false;
            var top = items[^1];
            if (!top()) return false;
            items.Remove(top);
            return true;
        }
    }

    sealed class Fixture : IAsyncDisposable
    {
        public HeadlessHost Host = null!;
        public LoopbackServer Server = null!;
        public Stack Stack = new();
        public Marvok.WebView Page = null!;

        /// <summary>
        /// Nothing is opened yet: the tests write their pages and then call Enable. lang picks
        /// between url and url_en, so with the default, English, the first page is /en/a.html.
        /// </summary>
        public static async Task<Fixture> StartAsync(string? root = null, SystemLanguage lang = SystemLanguage.English)
        {
            var f = new Fixture { Host = new HeadlessHost(), Server = await LoopbackServer.StartAsync(root) };
            f.Host.App.SystemLanguage = lang;
            // A function, so the server's address is looked up when it is called. The page path is
            // appended, giving for example /Web/en/a.html, which is where the tests write their
            // files.
            Marvok.WebView.WebBaseUrl = () => f.Server.BaseUrl + "/Web";
            Marvok.WebView.PageBackStack = f.Stack;
            var canvas = SceneUi.Canvas("Page", 10);
            // The page's rectangle: below a 130-unit header, 40 units in from each side, over the bottom edge.
            var rect = SceneUi.Node("WebRect", canvas.Transform, 540, 1100, 1000, 1900);
            f.Page = rect.AddComponent<Marvok.WebView>(w => { w.url = "/ja/terms.html"; w.url_en = "/en/a.html"; });
            f.Host.RunFrames(1);
            return f;
        }

        public void Write(string path, string html) => Server.WriteFile(path, Encoding.UTF8.GetBytes(html));

        /// <summary>
        /// Use it only while the view is open: after Disable the field is null.
        /// </summary>
        public EmbeddedWebView View => Page.webView!;

        /// <summary>
        /// The address is checked along with IsLoading, since right after a tap the view may still
        /// show the earlier page as loaded. A view that does not exist yet counts as not loaded,
        /// because null does not equal false.
        /// </summary>
        public void WaitLoaded(string endsWith) =>
            Assert.True(Host.PumpUntil(() => Page.webView?.IsLoading == false && Page.webView.Url!.EndsWith(endsWith) && Page.webView.Page != null, 5));

        public void TapLink(string href)
        {
            // The frames before the tap let the page be laid out, so that the link has a point on
            // screen; those after it let the tap be handled. href must be written as in the page's
            // HTML.
            Host.RunFrames(2);
            var p = View.Page!.LinkScreenPoint(href);
            Assert.NotNull(p);
            Host.Tap(p!.Value);
            Host.RunFrames(2);
        }

        public async ValueTask DisposeAsync()
        {
            // The static hooks are cleared first, and the host goes before the server it loads
            // from.
            Marvok.WebView.WebBaseUrl = null;
            Marvok.WebView.PageBackStack = null;
            Host.Dispose();
            await Server.DisposeAsync();
        }
    }

    static string Page(string name, string body) => $"<html><head><title>{name}</title></head><body><h1>{name}</h1>{body}</body></html>";

    [Fact]
    public async Task Three_pages_forward_then_three_backs_leave_the_page_itself_to_close()
    {
        await using var f = await Fixture.StartAsync();
        f.Write("Web/en/a.html", Page("A", "<p>to <a href=\"b.html\">B</a></p>"));
        f.Write("Web/en/b.html", Page("B", "<p>to <a href=\"/Web/en/c.html\">C</a></p>"));
        f.Write("Web/en/c.html", Page("C", "<p>end</p>"));
        f.Page.Enable();
        f.WaitLoaded("/a.html");
        Assert.Empty(f.Stack.items);
        Assert.Equal("A", f.View.Title);

        f.TapLink("b.html");
        f.WaitLoaded("/b.html");
        f.TapLink("/Web/en/c.html");
        f.WaitLoaded("/c.html");
        // Two forward steps, two functions: the first page, opened by Enable, adds none.
        Assert.Equal(2, f.Stack.items.Count);

        Assert.True(f.Stack.Back());
        f.WaitLoaded("/b.html");
        Assert.True(f.Stack.Back());
        f.WaitLoaded("/a.html");
        // Loads caused by going back add nothing, so the third press falls through to the page.
        Assert.Empty(f.Stack.items);
        Assert.False(f.Stack.Back());
        // Going back neither shortens nor extends the history: it still lists A, B and C once
        // each.
        Assert.Equal(new[] { "A", "B", "C" }.Select(n => f.Server.BaseUrl + "/Web/en/" + n.ToLowerInvariant() + ".html"), f.View.History);
    }

    [Fact]
    public async Task A_long_page_has_a_scrollbar_the_wheel_and_the_bar_move_and_a_short_page_hides_it()
    {
        await using var f = await Fixture.StartAsync();
        var paragraphs = string.Concat(Enumerable.Range(1, 60).Select(i => $"<p>Paragraph {i} of a long page that needs scrolling.</p>"));
        f.Write("Web/en/a.html", Page("A", paragraphs));
        f.Write("Web/en/b.html", Page("B", paragraphs));
        f.Write("Web/en/c.html", Page("C", "<p>short</p>"));
        f.Page.Enable();
        f.WaitLoaded("/a.html");
        f.Host.RunFrames(2);
        var scroll = f.View.Scroll!;
        var bar = scroll.VerticalScrollbar!;
        Assert.True(bar.Object.ActiveInHierarchy);
        // 1 is the top of the page and 0 its end, so scrolling down lowers the value.
        Assert.Equal(1f, bar.Value);
        Assert.InRange(bar.Size, 0.05f, 0.9f);

        var centre = f.Host.FromTopLeft(540, 1000);
        f.Host.Wheel(centre, -2);
        f.Host.RunFrame();
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
        Assert.Equal(scroll.VerticalNormalizedPosition, bar.Value, 0.001f);

        // The bar's track at the page's right edge: a press low on it pages down.
        var handle = Engine.UI.UISystem.GetScreenRect(bar.HandleRect!);
        var before = scroll.VerticalNormalizedPosition;
        // The tap lands 40 below the handle, in the track. Such a press moves the position by one
        // handle size, for example from 0.9 to 0.8 with a Size of 0.1.
        f.Host.Tap(new Vector2(handle.Center.X, handle.YMin - 40));
        Assert.Equal(before - bar.Size, scroll.VerticalNormalizedPosition, 0.01f);

        // Another page starts at its top; a page that fits has no bar.
        f.View.LoadURL(f.Server.BaseUrl + "/Web/en/b.html");
        f.WaitLoaded("/b.html");
        f.Host.RunFrames(2);
        Assert.Equal((1f, 1f), (scroll.VerticalNormalizedPosition, bar.Value));
        f.View.LoadURL(f.Server.BaseUrl + "/Web/en/c.html");
        f.WaitLoaded("/c.html");
        f.Host.RunFrames(2);
        Assert.False(bar.Object.ActiveSelf);
    }

    [Fact]
    public async Task Closing_during_a_load_removes_the_view_and_a_later_open_makes_a_fresh_one()
    {
        await using var f = await Fixture.StartAsync();
        f.Write("Web/en/a.html", Page("A", "<p>to <a href=\"b.html\">B</a></p>"));
        f.Write("Web/en/b.html", Page("B", ""));
        // The gate keeps b.html unanswered, so the view is closed while a load is still in
        // progress.
        var gate = new TaskCompletionSource();
        f.Server.Intercept = async ctx =>
        {
            if (ctx.Request.Path.Value!.EndsWith("/b.html")) await gate.Task;
            return false;
        };
        f.Page.Enable();
        f.WaitLoaded("/a.html");
        f.TapLink("b.html");
        var first = f.View;
        Assert.True(first.IsLoading);

        f.Page.Disable();
        f.Host.RunFrames(2);
        Assert.Null(f.Page.webView);
        Assert.False(first.IsAlive);
        Assert.Null(Scenes.FindObject("WebViewCanvas"));
        Assert.Empty(f.Stack.items);
        // The answer for b.html is let through only now, when its view is gone. It must not reach
        // the view opened next, whose history has to hold a.html alone even after ten more frames.
        gate.SetResult();

        f.Page.Enable();
        Assert.NotSame(first, f.View);
        f.WaitLoaded("/a.html");
        f.Host.RunFrames(10);
        Assert.Single(f.View.History);
        Assert.Empty(f.Stack.items);
        Assert.Single(Scenes.FindAll<Engine.UI.Canvas>(true), c => c.Object.Name == "WebViewCanvas");
    }

    [Fact]
    public async Task Script_messages_open_only_absolute_web_addresses_and_other_origins_stay_out()
    {
        await using var f = await Fixture.StartAsync();
        // The first link carries its message percent-encoded after the scheme: %3A is a colon and
        // %2F a slash, so it decodes to the address checked below. The other links and pictures
        // point to a different host or to the page's own folder.
        f.Write("Web/en/a.html", Page("A",
            "<p><a href=\"marvok-js:https%3A%2F%2Fwww.example.com%2Fhelp\">help</a> <a href=\"http://127.0.0.2:9/x.html\">away</a></p>" +
            "<p><img src=\"http://127.0.0.2:9/pic.png\"><img src=\"pic.png\"></p>"));
        f.Server.WriteFile("Web/en/pic.png", File.ReadAllBytes(Path.Combine(RepoContent.Dir, "web", "img", "numbers.png")));
        f.Page.Enable();
        f.WaitLoaded("/a.html");

        f.TapLink("marvok-js:https%3A%2F%2Fwww.example.com%2Fhelp");
        Assert.Equal(new[] { "https://www.example.com/help" }, f.Host.App.OpenedUrls);
        f.TapLink("http://127.0.0.2:9/x.html");
        Assert.Single(f.View.History);

        // These are handed to OnCallJs directly. Each fails to be an absolute http or https
        // address: another scheme, no host, or no colon.
        foreach (var message in new[] { "javascript:alert(1)", "httpx://a", "http:relative", "file:///etc/passwd", "https//no-colon" })
            f.Page.OnCallJs(message);
        Assert.Single(f.Host.App.OpenedUrls);

        // Of the two pictures, only the one from the page's own server gets a texture.
        Assert.True(f.Host.PumpUntil(() => f.View.Page!.Object.GetComponentsInChildren<Engine.UI.RawImage>().Count(r => r.Texture != null) == 1, 5));
        Assert.Equal(1, f.Server.Paths.Count(p => p.EndsWith("pic.png")));
    }

    [Fact]
    public async Task The_view_sits_inside_the_margins_and_scrolls_a_long_page_inside_them()
    {
        await using var f = await Fixture.StartAsync();
        f.Write("Web/en/a.html", Page("Long", string.Concat(Enumerable.Range(0, 60).Select(i => $"<p>Paragraph {i} with enough words to wrap onto a second line in the view.</p>"))));
        f.Page.Enable();
        f.WaitLoaded("/a.html");
        f.Host.RunFrames(2);
        // The rectangle reaches 150 units below the screen: its bottom margin is clamped to 0.
        var (l, t, r, b) = f.View.Margins;
        // The rectangle is 1000 by 1900 around (540, 1100), measured from the top left of a 1080
        // by 1920 screen. Left is 540 - 500 = 40, right 1080 - 1040 = 40 and top 1100 - 950 = 150;
        // the bottom comes to 1920 - 2050, below zero, and so becomes 0.
        Assert.Equal((40, 150, 40, 0), (l, t, r, b));
        var panel = Scenes.FindObject("WebViewCanvas")!.Transform.Find("Panel")!.Object.RectTransform;
        Assert.True(PageView.TryToScreen(panel, out var m));
        var bl = Vector2.Transform(new Vector2(panel.LocalRect.XMin, panel.LocalRect.YMin), m);
        var tr = Vector2.Transform(new Vector2(panel.LocalRect.XMax, panel.LocalRect.YMax), m);
        Assert.Equal(new Vector2(40, 0), Vector2.Round(bl));
        // Screen y grows upwards here, so the top edge is at 1920 - 150 = 1770.
        Assert.Equal(new Vector2(1040, 1770), Vector2.Round(tr));

        Assert.True(f.View.Page!.Height > panel.LocalRect.Height * 2);
        f.View.Scroll!.VerticalNormalizedPosition = 0;
        f.Host.RunFrames(1);
        Assert.True(f.View.Scroll.Content!.AnchoredPosition.Y > panel.LocalRect.Height);
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "利用規約")]
    [InlineData(SystemLanguage.English, "Terms of Use")]
    public async Task The_terms_page_of_the_content_is_served_and_shown_in_the_device_language(SystemLanguage lang, string heading)
    {
        var root = Directory.CreateTempSubdirectory("web-content-").FullName;
        try
        {
            ContentBuilder.Build(RepoContent.Dir, root, "/Version/version.bytes", "pw-of-test", "salt-of-test");
            // The fixture is disposed when the try block ends, so its server has stopped before
            // finally deletes the folder it serves.
            await using var f = await Fixture.StartAsync(root, lang);
            // Set before Enable, which opens the page for the device language: url for Japanese,
            // url_en for English.
            f.Page.url = "/ja/terms.html";
            f.Page.url_en = "/en/terms.html";
            f.Page.Enable();
            f.WaitLoaded("/terms.html");
            var blocks = f.View.Page!.Blocks;
            Assert.Equal(heading, blocks[0].PlainText);
            Assert.Contains(blocks, b => b.Inlines.Any(i => i.Href == "privacy.html"));
            // The link sits near the end: scrolled into view first, as a reader would.
            f.View.Scroll!.VerticalNormalizedPosition = 0;
            f.TapLink("privacy.html");
            f.WaitLoaded("/privacy.html");
            Assert.Equal("", f.View.Message);
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
