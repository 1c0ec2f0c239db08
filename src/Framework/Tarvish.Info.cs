/*
 * Fetches a page over HTTP and builds it as a view under a scroll view's content element.
 * Info_Show checks its needs at once and queues InfoRoutine on the dispatcher, which sends the
 * request, waits frame by frame, passes the answer through the response rules and parses the
 * markup. The handler found on the scroll view hears of the outcome: a failed load, or the built
 * view and later its link taps.
 */
using System.Collections;
using Engine;
using Engine.Web;
using Sdk.Web;

namespace TarvishFramework;

// The information view: a markup page drawn into a scroll view's "Content".
public partial class Tarvish
{
    public const string INFO_ROOT_VIEW_NAME = "MarkupView";
    public const string INFO_CONTENT_NAME = "Content";

    public static void Info_Show(SceneObject scrollView, string url, string viewName = INFO_ROOT_VIEW_NAME)
    {
        // All three lookups run before anything is queued, so a badly set up scene throws to the
        // caller and not inside the routine.
        var handler = scrollView.GetComponent<IMarkupEventHandler>()
            ?? throw new InvalidOperationException(scrollView.Name + " has no component implementing " + nameof(IMarkupEventHandler) + " to receive the page's events.");
        var content = FindDescendant(scrollView.Transform, INFO_CONTENT_NAME)
            ?? throw new InvalidOperationException(scrollView.Name + " has no descendant layout element named \"" + INFO_CONTENT_NAME + "\".");
        var t = tarvish ?? throw new InvalidOperationException("Tarvish is null.");
        t.mainthreadDispatcher.Commit(InfoRoutine(handler, content, url, viewName));
    }

    /// <summary>
    /// Depth-first search that never tests t itself: a match inside the first child's subtree wins
    /// over a second child of that name.
    /// </summary>
    static Transform? FindDescendant(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name) return c;
            var deeper = FindDescendant(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    static IEnumerator InfoRoutine(IMarkupEventHandler handler, Transform content, string url, string viewName)
    {
        var t = tarvish!;
        var connectionId = "info_" + Guid.NewGuid().ToString("D");
        var header = t.httpRequestHeaderDelegate != null ? t.httpRequestHeaderDelegate("GET", url, new Dictionary<string, string>(), "") : new Dictionary<string, string>();
        using var request = WebRequest.Get(url);
        foreach (var (k, v) in header) request.SetRequestHeader(k, v);
        request.Timeout = Settings.BackyardSettings.HTTP_TIMEOUT_SEC;
        request.Send();
        while (!request.IsDone) yield return null;
        // The scroll view may be destroyed during the wait; the routine then ends without telling
        // the handler.
        if (!content.Object.IsAlive) yield break;

        string? html = null;
        var responseHeaders = new Dictionary<string, string>(request.ResponseHeaders, StringComparer.OrdinalIgnoreCase);
        // The html check below runs straight after this call, so a replacement delegate must call
        // back before it returns; a later success would be lost.
        var respond = t.httpResponseHandlingDelegate ?? t.HttpResponseHandling;
        if (request.IsNetworkError) respond(connectionId, responseHeaders, (int)request.ResponseCode, "", request.Error ?? "", (_, _) => { }, (id, code, reason, _) => handler.OnLoadFailed(id, code, reason));
        else respond(connectionId, responseHeaders, (int)request.ResponseCode, request.Text, request.Error ?? "",
            (_, data) => html = data as string, (id, code, reason, _) => handler.OnLoadFailed(id, code, reason));
        if (html == null) yield break;

        var (_, blocks) = HtmlBlocks.Parse(html);
        // An address that is not absolute leaves pageUrl null, and the view is still built.
        Uri.TryCreate(url, UriKind.Absolute, out var pageUrl);
        var view = PageView.Create(content, viewName, blocks, pageUrl, handler.OnLinkTapped);
        handler.OnViewBuilt(view);
    }
}
