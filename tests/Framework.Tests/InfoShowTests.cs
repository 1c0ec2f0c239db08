/*
 * Checks Tarvish.Info_Show, which loads a page from a URL and builds it as a PageView inside a
 * scroll view. ScrollView makes the object tree, leaving out the handler or the content when told
 * to, and Host sits on the same object as the ScrollRect and records whichever callback comes. One
 * test expects a refusal thrown by the call itself; the other serves a page from the loopback
 * server and pumps frames until Host holds a view or a failure.
 */
using System.Text;
using Engine;
using Sdk.Web;
using TarvishFramework;

namespace Framework.Tests;

public sealed class InfoShowTests
{
    /// <summary>
    /// Both fields stay null until a callback arrives, so a test can wait for either one and then
    /// see which it was.
    /// </summary>
    sealed class Host : Component, IMarkupEventHandler
    {
        public PageView? built;
        public (string id, int code, string reason)? failed;
        public void OnViewBuilt(PageView view) => built = view;
        public void OnLinkTapped(string href) { }
        public void OnLoadFailed(string connectionId, int code, string reason) => failed = (connectionId, code, reason);
    }

    /// <summary>
    /// The tree is Canvas, Info, Viewport, Content. The Info object is returned, so GetComponent on
    /// the result finds Host.
    /// </summary>
    static SceneObject ScrollView(bool handler, bool content)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var view = SceneObject.CreateUI("Info", canvas.Transform);
        view.AddComponent<Engine.UI.ScrollRect>();
        if (handler) view.AddComponent<Host>();
        var viewport = SceneObject.CreateUI("Viewport", view.Transform);
        if (content) SceneObject.CreateUI("Content", viewport.Transform);
        return view;
    }

    [Theory]
    [InlineData(false, true, "IMarkupEventHandler")]
    [InlineData(true, false, "\"Content\"")]
    public async Task A_scroll_view_without_its_handler_or_content_is_refused_by_name(bool handler, bool content, string named)
    {
        await using var run = await TarvishRun.StartAsync(withServer: false);
        run.Boot();
        // The exception leaves the call directly, so neither a server nor a frame is needed.
        var e = Assert.Throws<InvalidOperationException>(() => Tarvish.Info_Show(ScrollView(handler, content), "http://127.0.0.1:9/x"));
        Assert.Contains(named, e.Message);
    }

    [Theory]
    [InlineData("/info.html", 0)]
    [InlineData("/fault/404", 404)]
    public async Task The_page_is_built_under_content_or_its_failure_reported(string path, int failCode)
    {
        await using var run = await TarvishRun.StartAsync();
        run.Boot();
        run.Host.RunFrames(2);
        run.Server!.WriteFile("info.html", Encoding.UTF8.GetBytes("<h1>News</h1><p>Hello <b>there</b></p>"));
        var view = ScrollView(true, true);
        Tarvish.Info_Show(view, run.Server.BaseUrl + path, "NewsView");
        var host = view.GetComponent<Host>()!;
        Assert.True(run.Until(() => host.built != null || host.failed != null));
        if (failCode == 0)
        {
            Assert.Equal("Content", host.built!.Transform.Parent!.Object.Name);
            Assert.Equal("NewsView", host.built.Object.Name);
            // The inline b element does not split its paragraph: the page gives two blocks, not
            // three.
            Assert.Equal(new[] { "News", "Hello there" }, host.built.Blocks.Select(b => b.PlainText));
        }
        else Assert.Equal(failCode, host.failed!.Value.code);
    }
}
