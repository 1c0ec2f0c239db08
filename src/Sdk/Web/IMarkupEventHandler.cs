namespace Sdk.Web;

/// <summary>What a scroll view that shows a markup page hears from the renderer.</summary>
public interface IMarkupEventHandler
{
    /// <summary>The page was built and placed.</summary>
    void OnViewBuilt(PageView view);
    /// <summary>A link of the page was tapped (resolved against the page).</summary>
    void OnLinkTapped(string href);
    /// <summary>The page could not be fetched.</summary>
    void OnLoadFailed(string connectionId, int code, string reason);
}
