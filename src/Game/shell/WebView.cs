using System.Numerics;
using Engine;
using Sdk.Web;

namespace Marvok;

/// <summary>The overlay's page back stack as the web page sees it: a function on top runs first on a back press.</summary>
public interface IPageBackStack
{
    void Push(Func<bool> back);
    void Remove(Func<bool> back);
}

/// <summary>
/// A web page shown inside a page rectangle: on <see cref="Enable"/> it creates the web view over
/// exactly the rectangle's screen area and loads the page for the device's language; on
/// <see cref="Disable"/> it removes the view. Each page loaded forward inside the view puts one
/// "go back" on the overlay's back stack, so a back press undoes one page before the page closes.
/// </summary>
public sealed class WebView : Component
{
    public string url = "";
    public bool pageOnly = true;
    public string url_en = "";
    public bool pageOnly_en = true;
    public EmbeddedWebView? webView;

    /// <summary>The overlay's back stack; none until the overlay registers it.</summary>
    public static IPageBackStack? PageBackStack;
    /// <summary>The web base address; the version config's when not set.</summary>
    public static Func<string>? WebBaseUrl;

    readonly List<Func<bool>> pushed = new();
    bool goingBack;

    public static string BaseUrl => WebBaseUrl?.Invoke() ?? VersionConfig.Instance?.WebUrlProduct ?? TarvishFramework.Settings.InstallSettings.Current.webUrlProduct;

    /// <summary>The address the page loads on this device.</summary>
    public string PageUrl
    {
        get
        {
            bool jp = LanguageText.Instance?.IsJapanase ?? LanguageText.IsSystemJapanese;
            var (path, only) = jp ? (url, pageOnly) : (url_en, pageOnly_en);
            return only ? BaseUrl + path : path;
        }
    }

    /// <summary>The margins of a screen rectangle (origin lower left) inside a screen, clamped to it.</summary>
    public static (int left, int top, int right, int bottom) MarginsOf(Vector2 bottomLeft, Vector2 topRight, int width, int height)
    {
        float x0 = Math.Clamp(bottomLeft.X, 0, width), y0 = Math.Clamp(bottomLeft.Y, 0, height);
        float x1 = Math.Clamp(topRight.X, 0, width), y1 = Math.Clamp(topRight.Y, 0, height);
        return ((int)x0, (int)(height - y1), (int)(width - x1), (int)y0);
    }

    /// <summary>The rectangle's screen corners, taken around the object's position as the centre.</summary>
    (Vector2 bottomLeft, Vector2 topRight) ScreenCorners()
    {
        var rt = Object.RectTransform;
        var size = rt.LocalRect.Size;
        if (!PageView.TryToScreen(rt, out var m)) return (Vector2.Zero, Vector2.Zero);
        var a = Vector2.Transform(-size / 2, m);
        var b = Vector2.Transform(size / 2, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public void Enable()
    {
        if (webView != null) Disable();
        var (bl, tr) = ScreenCorners();
        var screen = Runtime.Current.Screen;
        webView = Object.AddComponent<EmbeddedWebView>();
        webView.Init(OnCallJs, OnPageLoaded, transparent: false, zoom: true, ua: "", radius: 0, darkMode: 0);
        var (l, t, r, b) = MarginsOf(bl, tr, screen.Width, screen.Height);
        webView.SetMargins(l, t, r, b);
        webView.SetVisibility(true);
        webView.LoadURL(PageUrl);
    }

    public void Disable()
    {
        if (webView != null)
        {
            webView.SetVisibility(false);
            SceneObject.Destroy(webView);
            webView = null;
        }
        // The view is gone: its pages can no longer be gone back through.
        foreach (var f in pushed) PageBackStack?.Remove(f);
        pushed.Clear();
        goingBack = false;
    }

    /// <summary>A message from the page's script channel: only an absolute http or https address is opened, outside the app.</summary>
    public void OnCallJs(string param)
    {
        if (!param.StartsWith("http", StringComparison.Ordinal)) return;
        if (!Uri.TryCreate(param, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return;
        Runtime.Current.App.OpenUrl(uri.AbsoluteUri);
    }

    public void OnPageLoaded(string loadedUrl)
    {
        var view = webView;
        if (view == null || !view.IsAlive) return;
        if (goingBack) { goingBack = false; return; }
        if (!view.CanGoBack()) return;
        Func<bool>? back = null;
        back = () =>
        {
            pushed.Remove(back!);
            if (webView != view || !view.IsAlive || !view.CanGoBack()) return false;
            goingBack = true;
            view.GoBack();
            return true;
        };
        pushed.Add(back);
        PageBackStack?.Push(back);
    }

    protected override void OnDestroy() => Disable();
}
