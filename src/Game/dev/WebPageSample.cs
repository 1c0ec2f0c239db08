using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// A developer scene that hosts the web page as an overlay page will: a header with a back button,
/// the page rectangle, and buttons that open the terms, privacy and how-to pages. Its small back
/// stack stands in for the overlay's until that exists: a back press first goes back inside the
/// view, then closes the page.
/// </summary>
public sealed class WebPageSample : Component, IPageBackStack
{
    public const string SceneName = "WebPageSample";
    public static readonly (string label, string path)[] Pages = { ("Terms", "terms"), ("Privacy", "privacy"), ("How to", "howto") };

    public WebView page = null!;
    public Text title = null!;
    readonly List<Func<bool>> stack = new();

    public int BackStackCount => stack.Count;

    public void Push(Func<bool> back) => stack.Add(back);
    public void Remove(Func<bool> back) => stack.Remove(back);

    protected override void OnEnable() => WebView.PageBackStack = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(WebView.PageBackStack, this)) WebView.PageBackStack = null;
    }

    public void Open(string name, string label)
    {
        page.Disable();
        page.url = "/ja/" + name + ".html";
        page.url_en = "/en/" + name + ".html";
        title.Content = label;
        page.Enable();
    }

    public void Back()
    {
        if (stack.Count > 0)
        {
            var top = stack[^1];
            if (top()) { stack.Remove(top); return; }
        }
        page.Disable();
        title.Content = "Closed";
    }

    public static void Build(Scene scene)
    {
        var canvas = SceneUi.Canvas("WebPageCanvas", 0);
        var c = canvas.Transform;
        SceneUi.Image("Base", c, 540, 960, 1080, 1920, null, Color.FromHex(0xFFF4E4));
        SceneUi.Image("Header", c, 540, 65, 1080, 130, null, Color.White);
        var title = SceneUi.Text("Title", c, 540, 65, 700, 110, "", 52, SceneUi.Ink);
        var rect = SceneUi.Node("PageRect", c, 540, 940, 1000, 1580);
        var page = rect.AddComponent<WebView>(w => { w.url = "/ja/terms.html"; w.url_en = "/en/terms.html"; });
        var sample = canvas.AddComponent<WebPageSample>(s => { s.page = page; s.title = title; });
        SceneUi.Button("Back", c, 80, 65, 110, 100, "UI/button_secondary", "<", 52, sample.Back);
        float x = 200;
        foreach (var (label, name) in Pages)
        {
            SceneUi.Button(label.Replace(" ", "") + "Button", c, x, 1830, 320, 110, "UI/button_primary", label, 42, () => sample.Open(name, label));
            x += 340;
        }
        // The terms page opens with the scene, as the overlay's terms page does.
        sample.StartRoutine(OpenFirst(sample));
    }

    static System.Collections.IEnumerator OpenFirst(WebPageSample s)
    {
        yield return null;
        s.Open("terms", "Terms");
    }
}
