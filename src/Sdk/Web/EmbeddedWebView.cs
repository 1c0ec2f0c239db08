using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Web;

namespace Sdk.Web;

/// <summary>
/// The web view placed over a rectangle of the screen: it fetches HTML pages, draws them with the
/// engine's UI (see <see cref="PageView"/>) in a scrolling panel inside the margins, and keeps a
/// history of the pages it showed. Links of the page's own origin load in the view; links of the
/// reserved scheme "marvok-js:" are the page's script channel and go to the script callback. No
/// script of a page ever runs, and pages or pictures of another origin are never fetched.
/// </summary>
public sealed class EmbeddedWebView : Component
{
    public const string SCRIPT_SCHEME = "marvok-js";
    public const int SORT_ORDER = 900;
    public const double TIMEOUT_SEC = 10;

    Action<string>? onCallJs, onPageLoaded;
    SceneObject? canvasObject;
    RectTransform? panel;
    RectTransform? content;
    ScrollRect? scroll;
    PageView? page;
    Text? message;
    Routine? loading;
    int generation;
    readonly List<string> history = new();
    int historyIndex = -1;
    int left, top, right, bottom;
    bool visible;

    public PageStyle style = new();
    /// <summary>Headers for every request (the host's request hook); none by default.</summary>
    public Func<string, Dictionary<string, string>, Dictionary<string, string>>? requestHeader;

    public string? Url => historyIndex >= 0 ? history[historyIndex] : null;
    public bool IsLoading => loading is { IsRunning: true };
    public PageView? Page => page;
    public string Title { get; private set; } = "";
    public IReadOnlyList<string> History => history;
    public (int left, int top, int right, int bottom) Margins => (left, top, right, bottom);
    public bool Visible => visible;
    public ScrollRect? Scroll => scroll;
    /// <summary>The text shown instead of a page that could not be loaded; "" while a page shows.</summary>
    public string Message => message?.Content ?? "";

    /// <summary>Builds the view's own canvas; the script and page-loaded callbacks are the only ones it reports.</summary>
    public void Init(Action<string>? callJs, Action<string>? pageLoaded, bool transparent = false, bool zoom = true, string ua = "", int radius = 0, int darkMode = 0)
    {
        onCallJs = callJs;
        onPageLoaded = pageLoaded;
        if (canvasObject != null) return;
        canvasObject = SceneObject.CreateUI("WebViewCanvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = SORT_ORDER);
        canvasObject.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });

        var p = SceneObject.CreateUI("Panel", canvasObject.Transform);
        panel = p.RectTransform;
        panel.Stretch();
        p.AddComponent<Image>(i => { i.Color = transparent ? new Color(1, 1, 1, 0) : Color.White; i.RaycastTarget = true; });
        p.AddComponent<RectMask>();
        scroll = p.AddComponent<ScrollRect>(s => { s.Horizontal = false; s.Vertical = true; s.Viewport = panel; s.MovementType = MovementType.Clamped; });

        var c = SceneObject.CreateUI("Content", p.Transform);
        content = c.RectTransform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        Scrollbar.AddVertical(scroll, p.Transform, Resources.Load<Sprite>(style.ScrollPill), style.ScrollTrack, style.ScrollHandle);

        var m = SceneObject.CreateUI("Message", p.Transform);
        m.RectTransform.Stretch();
        message = m.AddComponent<Text>(t =>
        {
            t.Font = style.Regular;
            t.FontSize = style.Body;
            t.Color = style.Ink;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        canvasObject.SetActive(visible);
    }

    /// <summary>Margins in screen pixels from the screen's edges.</summary>
    public void SetMargins(int left, int top, int right, int bottom)
    {
        (this.left, this.top, this.right, this.bottom) = (left, top, right, bottom);
        ApplyMargins();
    }

    void ApplyMargins()
    {
        if (panel == null || canvasObject == null) return;
        float sf = canvasObject.GetComponent<Canvas>()!.ScaleFactor;
        panel.SizeDelta = new Vector2(-(left + right), -(top + bottom)) / sf;
        panel.AnchoredPosition = new Vector2(left - right, bottom - top) / 2f / sf;
    }

    public void SetVisibility(bool v)
    {
        visible = v;
        canvasObject?.SetActive(v);
    }

    /// <summary>Loads a page as a new entry of the history (the entries after the current one are dropped).</summary>
    public void LoadURL(string url)
    {
        if (historyIndex < history.Count - 1) history.RemoveRange(historyIndex + 1, history.Count - historyIndex - 1);
        history.Add(url);
        historyIndex = history.Count - 1;
        Start(url);
    }

    public bool CanGoBack() => historyIndex > 0;

    public void GoBack()
    {
        if (!CanGoBack()) return;
        historyIndex--;
        Start(history[historyIndex]);
    }

    void Start(string url)
    {
        generation++;
        StopRoutine(loading);
        loading = StartRoutine(Load(url, generation));
    }

    IEnumerator Load(string url, int gen)
    {
        Show(null, "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Show(null, "This address cannot be shown: " + url);
            yield break;
        }
        using var request = WebRequest.Get(uri.AbsoluteUri);
        foreach (var (k, v) in requestHeader?.Invoke(uri.AbsoluteUri, new Dictionary<string, string>()) ?? new Dictionary<string, string>())
            request.SetRequestHeader(k, v);
        request.Timeout = TIMEOUT_SEC;
        request.Send();
        while (!request.IsDone) yield return null;
        if (gen != generation || !IsAlive) yield break;

        if (request.IsNetworkError || request.ResponseCode < 200 || request.ResponseCode > 299)
        {
            Show(null, request.IsNetworkError ? "The page could not be reached." : "The page could not be loaded (" + request.ResponseCode + ").");
            onPageLoaded?.Invoke(uri.AbsoluteUri);
            yield break;
        }
        var (title, blocks) = HtmlBlocks.Parse(request.Text);
        Title = title;
        Show(PageView.Create(content!, "Page", blocks, uri, Follow, style, requestHeader), "");
        scroll!.VerticalNormalizedPosition = 1;
        onPageLoaded?.Invoke(uri.AbsoluteUri);
    }

    void Show(PageView? next, string text)
    {
        if (page != null) SceneObject.Destroy(page.Object);
        page = next;
        if (message != null) message.Content = text;
        if (content != null)
        {
            // Every page opens at its top, however far the last one was scrolled.
            content.SizeDelta = new Vector2(0, 0);
            content.AnchoredPosition = Vector2.Zero;
        }
        scroll?.StopMovement();
    }

    /// <summary>A tapped link: the script channel, a page of the same origin, or nothing.</summary>
    void Follow(string href)
    {
        if (href.StartsWith(SCRIPT_SCHEME + ":", StringComparison.OrdinalIgnoreCase))
        {
            onCallJs?.Invoke(Uri.UnescapeDataString(href[(SCRIPT_SCHEME.Length + 1)..]));
            return;
        }
        var resolved = page?.Resolve(href);
        if (resolved != null && page!.SameOrigin(resolved)) LoadURL(resolved);
        else EngineLog.Info("A link to another origin is not followed inside the view.");
    }

    protected override void OnLateUpdate()
    {
        ApplyMargins();
        if (page != null && content != null)
        {
            page.Relayout();
            content.SizeDelta = new Vector2(0, page.Height);
        }
    }

    protected override void OnDestroy()
    {
        generation++;
        if (canvasObject != null) SceneObject.Destroy(canvasObject);
        canvasObject = null;
    }
}
