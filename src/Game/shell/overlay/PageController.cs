/*
 * Keeps one current overlay page and plays the move from one page to the next. Header buttons,
 * terms pages and sub pages all go through OpenPage, which swaps currentPage and seq; ClosePage
 * fades the current page out and leaves none. The ways in differ in what they add: header and sub
 * pages register a back function with CommonUI, while terms pages lock the header buttons,
 * recolour the icons and hold a callback until they are closed.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>A header page button and the page it opens.</summary>
public sealed class PageButton
{
    public Button? Button;
    public Page? Page;
}

/// <summary>
/// Switches the overlay's pages: one current page, the terms pages before the first agreement or
/// after a raised terms version, header pages and sub pages that the back button leaves.
/// </summary>
public class PageController : Component
{
    public const string KEY_OPEN_FIRST_HOWTO = "FirstOpenHowToEventKey";

    public float pageSwitchingDuration = 0.2f;
    public PageButton[] pageButtons = Array.Empty<PageButton>();
    public Page? firstStartPage;
    public Page? termsAgreePage;
    public Color firstStartPageHeaderIconColor = SceneUi.Ink;
    public Page? currentPage;
    public Sequence? seq;
    public Color previousHeaderIconColor = Color.White;
    public Action? onClosedFirstStart;
    public CommonUI? commonUi;

    /// <summary>
    /// A destroyed page counts as no page, so callers need only a null check.
    /// </summary>
    public Page? CurrentPage => currentPage is { IsAlive: true } ? currentPage : null;
    public bool IsOpenCurrentPage => CurrentPage != null;

    /// <summary>
    /// Looks the instance up again once the cached one is no longer alive.
    /// </summary>
    CommonUI? Ui => commonUi is { IsAlive: true } ? commonUi : commonUi = CommonUI.Instance;

    protected override void OnStart()
    {
        foreach (var entry in pageButtons)
        {
            var e = entry;
            e.Button?.OnClick.AddListener(() => OnPageButton(e));
        }
    }

    void OnPageButton(PageButton entry)
    {
        if (entry.Page == null) return;
        OpenPage(entry.Page);
        // Disables just the pressed entry's button, so the page on show can't be opened again from
        // it, and frees the others. The back function registered below enables it again.
        foreach (var other in pageButtons)
            if (other.Button != null) other.Button.Interactable = !ReferenceEquals(other, entry);
        var ui = Ui;
        ui?.SetMedalButtonInteractable(true, true);
        // The earlier back function is dropped first, because it would act for the page that was
        // open before.
        ui?.DiscardPageBackFunction();
        ui?.RegisterPageBackFunction(() =>
        {
            ClosePage();
            if (entry.Button != null) entry.Button.Interactable = true;
            return true;
        });
    }

    /// <summary>Shows the page over the current one; the old one vanishes once the new one is in.</summary>
    public Page? OpenPage(Page page)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", page.Object.Name));
        var previous = CurrentPage;
        // Set before any fade has run, so CurrentPage already names the new page during the
        // animation.
        currentPage = page;
        if (seq is { IsActive: true }) seq.Kill();
        // Reopening the page that is already current takes the plain branch; otherwise the
        // sequence would open the page and then hide that same page.
        if (previous != null && previous.Object.ActiveInHierarchy && !ReferenceEquals(previous, page))
        {
            previous.Disable();
            var s = Tweens.Sequence().SetTarget(this);
            s.Append(page.Open(pageSwitchingDuration, true));
            // Zero duration and no sound: the old page stays behind the new one during the fade
            // and then goes at once, with just the opening sound heard.
            s.Append(previous.Close(0f, false));
            seq = s;
        }
        else seq = page.Open(pageSwitchingDuration, true);
        return previous;
    }

    public void ClosePage()
    {
        var page = CurrentPage;
        if (page == null || !page.Object.ActiveInHierarchy) return;
        page.Disable();
        if (seq is { IsActive: true }) seq.Kill();
        seq = page.Close(pageSwitchingDuration, true);
        currentPage = null;
    }

    public void OpenFirstStartPage(Action? onClosed) => OpenTermsPage(firstStartPage, onClosed);
    public void OpenTermsAgreePage(Action? onClosed) => OpenTermsPage(termsAgreePage, onClosed);

    void OpenTermsPage(Page? page, Action? onClosed)
    {
        // Without a page the callback runs straight away, and the header buttons and icon colour
        // stay untouched.
        if (page == null) { onClosed?.Invoke(); return; }
        OpenPage(page);
        SetPageButtonsInteractable(false);
        var ui = Ui;
        if (ui != null)
        {
            // Read before the change, since CloseTermsPage fades the icons back to this colour.
            previousHeaderIconColor = ui.IconColor;
            ui.ChangeIconColor(firstStartPageHeaderIconColor, pageSwitchingDuration);
        }
        onClosedFirstStart = onClosed;
    }

    public void CloseFirstStartPage() => CloseTermsPage();
    public void CloseTermsAgreePage() => CloseTermsPage();

    void CloseTermsPage()
    {
        ClosePage();
        SetPageButtonsInteractable(true);
        Ui?.ChangeIconColor(previousHeaderIconColor, pageSwitchingDuration);
        // The field is cleared before the callback runs, because the callback may open another
        // terms page. That call stores its own callback here, and clearing afterwards would wipe
        // it.
        var a = onClosedFirstStart;
        onClosedFirstStart = null;
        a?.Invoke();
    }

    void SetPageButtonsInteractable(bool on)
    {
        foreach (var b in pageButtons)
            if (b.Button != null) b.Button.Interactable = on;
    }

    public void OpenSubPage(Page page) => OpenSubPage(page, null);

    public void OpenSubPage(Page page, Action? closeAction)
    {
        var previous = OpenPage(page);
        // Going back depends on what was open when the sub page was opened. With page A open,
        // opening B and going back shows A again, and closeAction does not run. With nothing open,
        // or once A has been destroyed, going back closes B and then runs closeAction.
        Ui?.RegisterPageBackFunction(() =>
        {
            if (previous == null || !previous.IsAlive)
            {
                ClosePage();
                closeAction?.Invoke();
            }
            else OpenPage(previous);
            return true;
        });
    }

    /// <summary>The contact button: a box that opens the mail program.</summary>
    public void OnClickContactUs()
    {
        var yes = PopupButtonLayout.GetYesButtonDefault("はい", null);
        // The default data has no action, so it is replaced to open the mailer and still close the
        // box. The "no" button keeps the default, which only closes.
        yes.buttonData = new PopupButtonData(() => Runtime.Current.App.OpenUrl("mailto:"), true, true);
        var no = PopupButtonLayout.GetNoButtonDefault("いいえ", null);
        var layout = new PopupLayout("お問い合わせはメールにて受け付けております。" + Environment.NewLine + "「はい」を押すとメーラーが起動します。",
            (Sprite?)null, null, new[] { yes, no });
        Ui?.OpenPopup(layout);
    }

    /// <summary>Bound to buttons with their event names.</summary>
    public void LogEventOnTapPage(string eventName) => FirebaseAnalyticsManager.LogEvent(eventName);

    public void TrackOpenFirstHowtoEvent() { }
}
