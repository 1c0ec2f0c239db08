using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontal scroll view whose content's children are pages. On release it snaps to the
/// nearest page (or the next one after a flick) and reports <see cref="PageChanged"/>.
/// </summary>
public sealed class PagingScrollView : ScrollRect
{
    Vector2 animFrom;
    float animT = 1;
    int dragStartPage;

    public PagingScrollView()
    {
        Horizontal = true;
        Vertical = false;
        Inertia = false;
    }

    public int CurrentPage { get; private set; }
    /// <summary>Raised with the new page index when <see cref="CurrentPage"/> changes.</summary>
    public event Action<int>? PageChanged;
    /// <summary>Seconds a snap takes.</summary>
    public float SnapDuration { get; set; } = 0.25f;
    /// <summary>Release speed (local units per second) that turns a short drag into a page turn.</summary>
    public float FlickSpeed { get; set; } = 800f;

    /// <summary>The active children of the content, in order.</summary>
    public List<RectTransform> Pages
    {
        get
        {
            var list = new List<RectTransform>();
            if (Content == null || !Content.IsAlive) return list;
            foreach (var c in Content.Children)
                if (c is RectTransform rt && rt.Object.ActiveInHierarchy) list.Add(rt);
            return list;
        }
    }

    public int PageCount => Pages.Count;

    /// <summary>Moves to a page (clamped), sliding there when <paramref name="animate"/>.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        int count = PageCount;
        page = count == 0 ? 0 : Math.Clamp(page, 0, count - 1);
        animFrom = Content?.AnchoredPosition ?? Vector2.Zero;
        animT = animate && SnapDuration > 0 ? 0 : 1;
        Velocity = Vector2.Zero;
        if (!animate && Content != null && Content.IsAlive && count > 0) Content.AnchoredPosition = TargetPosition(page);
        if (page == CurrentPage) return;
        CurrentPage = page;
        PageChanged?.Invoke(page);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        dragStartPage = CurrentPage;
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        int target = NearestPage();
        float v = Velocity.X;
        if (MathF.Abs(v) >= FlickSpeed)
        {
            // Content moving left shows the next page.
            int flick = dragStartPage + (v < 0 ? 1 : -1);
            target = v < 0 ? Math.Max(target, flick) : Math.Min(target, flick);
        }
        GoToPage(target, animate: true);
    }

    protected internal override void OnLateUpdate()
    {
        if (IsDragging || Content == null || !Content.IsAlive || PageCount == 0) { base.OnLateUpdate(); return; }
        // Stay on the page even when the layout moves it.
        animT = MathF.Min(1, animT + Runtime.Current.Time.UnscaledDeltaTime / MathF.Max(1e-4f, SnapDuration));
        float k = 1 - MathF.Pow(1 - animT, 3);
        Content.AnchoredPosition = Vector2.Lerp(animFrom, TargetPosition(Math.Min(CurrentPage, PageCount - 1)), k);
        Velocity = Vector2.Zero;
        base.OnLateUpdate();
    }

    Vector2 PageCenterInView(RectTransform page)
    {
        var c = Content!;
        var lp = page.LocalPosition;
        var center = new Vector2(lp.X, lp.Y) + page.LocalRect.Center;
        var cp = c.LocalPosition;
        return new Vector2(cp.X + center.X * c.LocalScale.X, cp.Y + center.Y * c.LocalScale.Y);
    }

    Vector2 TargetPosition(int page)
    {
        var pages = Pages;
        var shift = ViewRect.LocalRect.Center.X - PageCenterInView(pages[page]).X;
        return Content!.AnchoredPosition + new Vector2(shift, 0);
    }

    int NearestPage()
    {
        var pages = Pages;
        float viewX = ViewRect.LocalRect.Center.X, best = float.MaxValue;
        int index = CurrentPage;
        for (int i = 0; i < pages.Count; i++)
        {
            float d = MathF.Abs(PageCenterInView(pages[i]).X - viewX);
            if (d < best) { best = d; index = i; }
        }
        return index;
    }
}
