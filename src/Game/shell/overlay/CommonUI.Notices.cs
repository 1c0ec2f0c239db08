/*
 * Runs the overlay's notices: terms pages, message boxes, the network notice, the dark-mode
 * introduction, the tracking panel and the support mail. What must happen once and survive a
 * restart is kept in Prefs, while callbacks waiting for a window to close are held in fields.
 * Terms pages go through the page controller, and message boxes are fresh copies of a template.
 * The network, dark-mode and tracking windows are scene objects switched on and off, so their
 * active state tells whether they are open. IsOpenGamePopup combines several such states for code
 * that has to wait.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using TarvishFramework.Settings;

namespace Marvok;

public partial class CommonUI
{
    public const string KEY_AGREEMENT = "IsAgreeTermsAndPolicy";
    public const string KEY_TERMS_UPDATE_VER = "TermsUpdateVer";
    public const string KEY_APP_LAUNCHED = "AppLaunched";
    public const string PREF_DARKMODE_INFO_OPEN = "DarkMode_InfoOpen";
    public const string PREF_MODE_LOG_KEY = "ModeLogKey";

    public Template? popup;
    public SceneObject? networkUnstableRoot;
    public SceneObject? darkModeInfoRoot;
    public Transform? darkModeWindow;
    public ButtonSwitcher? darkModeCheckNormal, darkModeCheckDm;
    public SceneObject? attInfoRoot;
    public SceneObject? dailyMission;
    public SceneObject? rankingPopupRoot;

    public bool selectDarkMode;
    /// <summary>
    /// Holds the request made at opening until OnCloseDarkMode reads it.
    /// </summary>
    public bool showPopupAfterDm;
    public Action? attInfoCloseAction;
    public readonly List<Action> networkUnstableCloseActions = new();
    /// <summary>
    /// Not null while the closing animation runs; CloseNetworkUnstable uses it as its guard.
    /// </summary>
    public Sequence? networkUnstableSequence;
    public Vector3 networkUnstableScaleBase = Vector3.One;

    /// <summary>The support address (an installation setting).</summary>
    public static string MAIL_ADRESS => InstallSettings.Current.supportMailAddress;

    // ---- terms ----

    public bool NeedFirstStartPage() => TitleMain.NeedFirstStartPage();

    public static bool IsTermsUpdate() => TitleMain.IsTermsUpdate();

    /// <summary>
    /// A missing first agreement is enough by itself. Otherwise a pending terms update gives false,
    /// even with a suspended game; with no update, a needed tutorial or a suspended game gives
    /// true.
    /// </summary>
    public bool NeedStartGame(bool suspended) => NeedFirstStartPage() || (!IsTermsUpdate() && (PazzleTutorial.NeedToPlay || suspended));

    /// <summary>
    /// Runs afterActivate at once when no page is needed, and otherwise hands it on to run after
    /// the page. The first-start page is tested before the terms update, and agreeing there also
    /// stores the current terms version.
    /// </summary>
    public void OpenFirstStartPage(Action? afterActivate)
    {
        if (NeedFirstStartPage())
        {
            // Remembers that the header was hidden before, so the callback hides it again only in
            // that case. ActivateHeader shows the header before calling here, and then it stays.
            bool shownHere = false;
            if (!HeaderActive)
            {
                header?.SetActive(true);
                if (headerBackgroundImage != null) headerBackgroundImage.Color = Color.White;
                SetNormalButtonActive(false);
                ActivateBackButton();
                shownHere = true;
            }
            if (pageController == null) { afterActivate?.Invoke(); return; }
            pageController.OpenFirstStartPage(() =>
            {
                if (shownHere)
                {
                    SetNormalButtonActive(true);
                    header?.SetActive(false);
                }
                afterActivate?.Invoke();
            });
            return;
        }
        if (IsTermsUpdate() && pageController != null)
        {
            pageController.OpenTermsAgreePage(afterActivate);
            return;
        }
        afterActivate?.Invoke();
    }

    public void AgreeTermsAndPolicy()
    {
        Prefs.SetInt(KEY_AGREEMENT, 1);
        // TrackOnce gates the analytics event too, so agreeing again does not log it twice.
        if (AdjustController.TrackOnce(AdjustConstants.SecessionAgreeEvent, "Adjust_SecessionAgreeEvent", false))
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.SecessionAgree);
        Prefs.Save();
        AgreeTermsAndPolicyUpdated();
    }

    public void AgreeTermsAndPolicyUpdated()
    {
        // With no version config present, 0 is stored as the accepted version.
        Prefs.SetInt(KEY_TERMS_UPDATE_VER, VersionConfig.Instance?.TermsUpdateVersion ?? 0);
        Prefs.Save();
    }

    /// <summary>The agree button of the first-start page: the agreement stored, then the page leaves.</summary>
    public void OnAgreeFirstStart()
    {
        // Stored before the page is told to close, so whatever runs on closing already finds the
        // agreement.
        AgreeTermsAndPolicy();
        pageController?.CloseFirstStartPage();
    }

    /// <summary>The agree button of the terms-update page.</summary>
    public void OnAgreeTermsUpdate()
    {
        AgreeTermsAndPolicyUpdated();
        pageController?.CloseTermsAgreePage();
    }

    // ---- message boxes ----

    /// <summary>The one way the game opens a message box; each box is its own copy under the overlay.</summary>
    public Popup? OpenPopup(PopupLayout layout)
    {
        // An assigned popup template wins over the stored one.
        var t = popup ?? Templates.Get(PopupTemplate.TemplatePath);
        if (t == null) { Debug.LogError("CommonUI: no message-box template"); return null; }
        var copy = t.Instantiate(Transform);
        copy.SetActive(true);
        copy.Name = "PopupOverlay";
        var box = copy.GetComponent<Popup>();
        box?.Init(layout);
        return box;
    }

    /// <summary>An in-app message's box; <paramref name="closed"/> runs once the box has gone.</summary>
    public bool OpenInAppMessage(InAppMessageLayout layout, Action closed)
    {
        // False means no box was opened, and closed is then not kept or called here.
        if (layout.PopupLayout == null) return false;
        var box = OpenPopup(layout.PopupLayout);
        if (box == null) return false;
        box.SetCloseCallback(closed);
        return true;
    }

    /// <summary>The version file's forced update: the language's preset box, its store button bound as asked.</summary>
    public Popup? OpenUpdateDialog(UpdateDialogRequest request)
    {
        var layout = request.isJapanese ? PopupLayout.APP_UPDATE_JP : PopupLayout.APP_UPDATE_EN;
        if (layout.buttons is { Length: > 0 } buttons)
            buttons[0].buttonData = new PopupButtonData(request.onButton, request.buttonClosesPopup, request.buttonActive);
        return OpenPopup(layout);
    }

    // ---- network notice ----

    public void CheckNetworkUnstable(Action? callback)
    {
        // With a connection the callback runs straight away; without one it waits until the notice
        // is closed. The connection is not tested again at that point.
        if (Runtime.Current.App.InternetReachability != Reachability.NotReachable) { callback?.Invoke(); return; }
        OpenNetworkUnstable(callback);
    }

    /// <summary>
    /// The animated window is the root's first child; with no child the notice opens and closes
    /// without animation.
    /// </summary>
    Transform? NetworkWindow => networkUnstableRoot != null && networkUnstableRoot.Transform.Children.Count > 0 ? networkUnstableRoot.Transform.Children[0] : null;

    /// <summary>
    /// Shows the notice. A second open while it shows keeps its first scale as the base and adds
    /// its action, so every caller's action runs once when it closes.
    /// </summary>
    public void OpenNetworkUnstable(Action? closeAction)
    {
        if (networkUnstableRoot == null) { closeAction?.Invoke(); return; }
        if (closeAction != null) networkUnstableCloseActions.Add(closeAction);
        // Read before the root is switched on. During the closing animation the root is still
        // active, so an open then just adds its action, which runs when that animation ends.
        bool wasHidden = !networkUnstableRoot.ActiveSelf;
        networkUnstableRoot.SetActive(true);
        var window = NetworkWindow;
        if (window == null || !wasHidden) return;
        networkUnstableScaleBase = window.LocalScale;
        window.LocalScale = Vector3.Zero;
        Tweens.Sequence().Append(window.Scale(networkUnstableScaleBase, 0.3f).SetEase(Ease.InOutCubic)).SetTarget(this);
        UiSound.PlaySe("OPEN");
    }

    public void CloseNetworkUnstable()
    {
        // A second close during the animation is ignored, so the finish step and its actions are
        // not started twice.
        if (networkUnstableRoot == null || !networkUnstableRoot.ActiveSelf || networkUnstableSequence != null) return;
        var window = NetworkWindow;
        if (window == null) { FinishNetworkUnstable(); return; }
        networkUnstableSequence = Tweens.Sequence().SetTarget(this);
        networkUnstableSequence.Append(window.Scale(0f, 0.3f).SetEase(Ease.InOutCubic)).OnComplete(FinishNetworkUnstable);
        UiSound.PlaySe("CLOSE");
    }

    void FinishNetworkUnstable()
    {
        // The list is copied and emptied first because an action may open the notice again, which
        // would change the list while it is being walked.
        var actions = networkUnstableCloseActions.ToArray();
        networkUnstableCloseActions.Clear();
        networkUnstableSequence = null;
        var window = NetworkWindow;
        // The next open reads the window's scale as its base. Left at 0 after closing, it would
        // grow from 0 to 0 and stay invisible.
        if (window != null) window.LocalScale = networkUnstableScaleBase;
        networkUnstableRoot?.SetActive(false);
        // Actions run last, with the root hidden and the sequence cleared, so one that reopens the
        // notice gets a normal opening.
        foreach (var a in actions) a();
    }

    public void DebugSetNetworkUnstable(bool isOn) { }

    // ---- dark-mode introduction ----

    public bool IsOpenDarkModeInfo => darkModeInfoRoot != null && darkModeInfoRoot.ActiveSelf;

    /// <summary>
    /// True means the introduction has just opened and any follow-up waits for its close. When it
    /// was shown before, or has no panel, the follow-up runs at once and the result is false.
    /// </summary>
    public bool OpenDarkModeInfo(bool showPopupAfter)
    {
        if (!Prefs.HasKey(PREF_DARKMODE_INFO_OPEN) && darkModeInfoRoot != null)
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", "DarkMode"));
            darkModeInfoRoot.SetActive(true);
            if (darkModeWindow != null)
            {
                darkModeWindow.LocalScale = Vector3.Zero;
                darkModeWindow.Scale(1f, 0.3f).SetEase(Ease.InOutCubic);
            }
            // Marked as shown on opening, not on closing, so leaving the app with the window open
            // does not bring it back.
            Prefs.SetInt(PREF_DARKMODE_INFO_OPEN, 1);
            Prefs.Save();
            showPopupAfterDm = showPopupAfter;
            OnSelectDarkMode(selectDarkMode);
            return true;
        }
        if (showPopupAfter) ShowPopupAfterDm();
        return false;
    }

    public void OnSelectDarkMode(bool active)
    {
        // The choice is just remembered and the two ticks set opposite to one another; the theme
        // changes in OnCloseDarkMode.
        selectDarkMode = active;
        darkModeCheckNormal?.Set(!active);
        darkModeCheckDm?.Set(active);
    }

    /// <summary>Applies the chosen theme (installed by the themes; until then the choice is only remembered).</summary>
    public static Action<bool>? ChangeTheme;

    public void OnCloseDarkMode()
    {
        if (!IsOpenDarkModeInfo) return;
        // The theme is applied before LoggingSelectMode, so an installed IsDarkTheme can answer
        // with the new choice.
        ChangeTheme?.Invoke(selectDarkMode);
        darkModeInfoRoot!.SetActive(false);
        UiSound.PlaySe("CLOSE");
        LoggingSelectMode();
        if (showPopupAfterDm) ShowPopupAfterDm();
    }

    /// <summary>After the intro: the once-only fever explanation, then the day's missions (at once when there is no explanation to show).</summary>
    public void ShowPopupAfterDm()
    {
        static void Missions() => MissionManager.Instance?.ShowTodayDailyMission(false);
        if (PazzleTooltip.Current is { } tips && tips.PlayFever(Missions)) return;
        Missions();
    }

    /// <summary>Whether the dark theme is on (answered by the themes once they exist).</summary>
    public static Func<bool>? IsDarkTheme;

    /// <summary>The theme report, at most once a day and never before the intro was shown.</summary>
    public void LoggingSelectMode()
    {
        if (!Prefs.HasKey(PREF_DARKMODE_INFO_OPEN)) return;
        // Without an installed theme query, the remembered choice is reported.
        bool dark = IsDarkTheme?.Invoke() ?? selectDarkMode;
        FirebaseEvent.LogToday(PREF_MODE_LOG_KEY, dark ? FirebaseEvent.ModeDark : FirebaseEvent.ModeNormal);
    }

    public static void DeleteDarkModeOpenKey()
    {
        // Deleting the key lets the introduction open again and holds back the theme report until
        // it has.
        if (!Prefs.HasKey(PREF_DARKMODE_INFO_OPEN)) return;
        Prefs.DeleteKey(PREF_DARKMODE_INFO_OPEN);
        Prefs.Save();
    }

    // ---- tracking information panel (no caller on this platform) ----

    public void OpenAttInfo(Action? closeAction)
    {
        if (attInfoRoot == null) return;
        attInfoRoot.SetActive(true);
        // One action is held, so a later open replaces the earlier one, unlike the network
        // notice's list.
        attInfoCloseAction = closeAction;
    }

    public void OnAttInfoNext() => CloseAttInfo();

    public void CloseAttInfo()
    {
        if (attInfoRoot == null || !attInfoRoot.ActiveSelf) return;
        StartRoutine(CloseAttInfoRoutine());
    }

    IEnumerator CloseAttInfoRoutine()
    {
        yield return Wait.Seconds(0.3f);
        attInfoRoot?.SetActive(false);
        // Taken out of the field before it runs, so a second close within the 0.3 seconds does not
        // run it again.
        var a = attInfoCloseAction;
        attInfoCloseAction = null;
        a?.Invoke();
    }

    // ---- pop-up test ----

    /// <summary>A window the game waits for: the daily missions, a shown in-app message, the dark-mode intro, the fever explanation, the ranking pop-ups.</summary>
    public bool IsOpenGamePopup =>
        (dailyMission != null && dailyMission.ActiveSelf)
        || InAppMessageManager.Instance is { IsDisplaying: true }
        || IsOpenDarkModeInfo
        || (PazzleTooltip.Current?.IsPleyFever ?? false)
        || (rankingPopupRoot != null && rankingPopupRoot.ActiveSelf);

    // ---- support mail ----

    static string TextOrEmpty(string id)
    {
        var s = LanguageText.Instance?.GetStr(id);
        // A result equal to the id counts as missing text, so a raw key such as MAIL_BODY stays
        // out of the mail.
        return s == null || s == id ? "" : s;
    }

    public static string MailUrl()
    {
        var app = Runtime.Current.App;
        var nl = Environment.NewLine;
        var subject = "【" + app.AppName + " " + TextOrEmpty("CONTACT") + "】" + TextOrEmpty("MAIL_SUBJECT");
        var body = nl + nl + TextOrEmpty("MAIL_BODY") + "Device :" + app.Platform + " " + System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture + nl
            + "OS : " + System.Runtime.InteropServices.RuntimeInformation.OSDescription + nl
            + "Ver : " + app.Version + nl
            + "Language : " + app.SystemLanguage + nl;
        // Subject and body are escaped because they hold spaces, line breaks and possibly reserved
        // signs: an "&" in the app name becomes %26 instead of ending the subject. The address
        // goes in as it is.
        return "mailto:" + MAIL_ADRESS + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
    }

    public void OnToMail() => Runtime.Current.App.OpenUrl(MailUrl());
}
