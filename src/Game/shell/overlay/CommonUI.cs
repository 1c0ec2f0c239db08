using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The one overlay above every scene, made with "Title" and kept for the run: header with its back
/// button, footer, the pages, the page back stack that decides what back does, the message-box
/// factory, the terms agreement, the network notice, the dark-mode introduction and the support mail.
/// </summary>
public partial class CommonUI : Component, IPageBackStack
{
    public SceneObject? header;
    public SceneObject? footer;
    public PageController? pageController;
    public Image? headerBackgroundImage;
    public Image[] headerIcons = Array.Empty<Image>();
    public Button? backButton;
    public Button[] normalButtons = Array.Empty<Button>();
    public Page? settingsPage;
    public Button? calendarButton, medalButton, homeButton;
    public CanvasScaler? canvasScaler;
    public SceneObject? transparentBlock;
    /// <summary>The header's mission cup (its content belongs to the missions); may be none.</summary>
    public SceneObject? missionButton;

    static readonly ManagerSlot<CommonUI> instance = new();

    public Main? main;
    public bool canMainBack;
    /// <summary>Last in, first out: the last entry is the top.</summary>
    public readonly List<Func<bool>> pageBackFunctions = new();
    public bool missionButtonActive;
    public Action? onSelectCalendar, onSelectMedal;
    bool setUp;

    /// <summary>The live overlay, or none (callers test it).</summary>
    public static CommonUI? Instance => ManagerLookup.Live(instance);

    public CanvasScaler? CanvasScaler => canvasScaler;
    public SceneObject? MissionButton => missionButton;
    public bool IsOpenCurrentPage => pageController != null && pageController.IsOpenCurrentPage;
    public string GetPlaceName() => pageController?.CurrentPage is { } p ? p.Object.Name : "";

    protected override void OnCreate()
    {
        if (!ManagerLookup.ClaimRunLong(instance, this, OnSceneChanged)) return;
        setUp = true;
        backButton?.OnClick.AddListener(OnBack);
        WebView.PageBackStack = this;
        VersionConfig.ShowUpdateDialog = static request => Instance?.OpenUpdateDialog(request);
        ActivateBackButton();
    }

    protected override void OnDestroy()
    {
        if (!setUp) return;
        Runtime.Current.Scenes.Loaded -= OnSceneChanged;
        if (ReferenceEquals(WebView.PageBackStack, this)) WebView.PageBackStack = null;
    }

    void OnSceneChanged(Scene scene, LoadMode mode)
    {
        // The canvas draws over whichever scene is loaded; the advert-free countdown is placed for it.
        PlaceFreeAdLimitView(scene.Name);
    }

    public void SetTransparentBlock(bool enabled) => transparentBlock?.SetActive(enabled);

    // ---- header ----

    bool HeaderActive => header != null && header.ActiveSelf;

    public void ActivateHeader(Color headerColor, Color iconColor, Action? afterActivate)
    {
        header?.SetActive(true);
        if (headerBackgroundImage != null) headerBackgroundImage.Color = headerColor;
        foreach (var i in headerIcons) if (i != null) i.Color = iconColor;
        ActivateBackButton();
        OpenFirstStartPage(afterActivate);
    }

    public void SetHeaderActive(bool active) => header?.SetActive(active);

    public void SetNormalButtonActive(bool active)
    {
        foreach (var b in normalButtons) b?.Object.SetActive(active);
    }

    public void BeTransparentHeader(bool v)
    {
        var g = header?.GetComponent<CanvasGroup>();
        if (g == null) return;
        g.Alpha = v ? 0f : 1f;
        g.BlocksRaycasts = !v;
    }

    public void ChangeHeaderColor(Color color, float duration)
    {
        if (headerBackgroundImage != null) headerBackgroundImage.TweenColor(color, duration);
    }

    public void ChangeIconColor(Color color, float duration)
    {
        foreach (var i in headerIcons) if (i != null) i.TweenColor(color, duration);
    }

    public Color HeaderColor => headerBackgroundImage?.Color ?? Color.White;
    public Color IconColor => headerIcons.Length > 0 && headerIcons[0] != null ? headerIcons[0].Color : Color.White;

    public void OpenSettingPage(Color headerColor, Color iconColor, Action? closeCallBack)
    {
        SetNormalButtonActive(false);
        // The theme's header colour wins over the caller's; so do the icons', or a dark header would get the light theme's dark icons.
        if (headerBackgroundImage?.GetComponent<DesignThemeColor>() is { } themed) headerColor = themed.CurrentColor;
        if (headerIcons.FirstOrDefault(i => i != null)?.GetComponent<DesignThemeColor>() is { } themedIcon) iconColor = themedIcon.CurrentColor;
        ActivateHeader(headerColor, iconColor, null);
        if (pageController == null || settingsPage == null) return;
        pageController.OpenSubPage(settingsPage, () =>
        {
            header?.SetActive(false);
            SetNormalButtonActive(true);
            missionButton?.SetActive(missionButtonActive);
            closeCallBack?.Invoke();
        });
    }

    // ---- footer ----

    public void ActiveFooter() => footer?.SetActive(true);
    public void DisableFooter() => footer?.SetActive(false);

    // ---- back stack ----

    Main? LiveMain => main != null && main.IsAlive ? main : null;

    public bool CanBack => pageBackFunctions.Count > 0 || (LiveMain != null && canMainBack);

    public void ActivateBackButton()
    {
        if (!CanBack)
        {
            backButton?.Object.SetActive(false);
            missionButton?.SetActive(missionButtonActive);
            return;
        }
        backButton?.Object.SetActive(true);
        if (HeaderActive) missionButton?.SetActive(false);
    }

    public void RegisterMain(Main m)
    {
        main = m;
        canMainBack = false;
        ActivateBackButton();
    }

    public void IsReadyMainBack(bool v)
    {
        canMainBack = v;
        ActivateBackButton();
    }

    public void RegisterPageBackFunction(Func<bool> f)
    {
        pageBackFunctions.Add(f);
        ActivateBackButton();
    }

    void IPageBackStack.Push(Func<bool> back) => RegisterPageBackFunction(back);

    void IPageBackStack.Remove(Func<bool> back)
    {
        if (pageBackFunctions.Remove(back)) ActivateBackButton();
    }

    public void DiscardPageBackFunction()
    {
        pageBackFunctions.Clear();
        ActivateBackButton();
    }

    public bool InvokePageBackFunction()
    {
        if (pageBackFunctions.Count == 0) return false;
        var f = pageBackFunctions[^1];
        if (!f()) return false;
        // The function may have changed the stack itself (a web page removes its own entry).
        int i = pageBackFunctions.LastIndexOf(f);
        if (i >= 0) pageBackFunctions.RemoveAt(i);
        return true;
    }

    /// <summary>The header back button, the game's only back input.</summary>
    public void OnBack()
    {
        if (!InvokePageBackFunction() && LiveMain is { } m && canMainBack) m.Back();
        ActivateBackButton();
    }

    // ---- optional header buttons ----

    public void ActiveCalendarButton(Action? onSelect)
    {
        calendarButton?.Object.SetActive(true);
        medalButton?.Object.SetActive(false);
        onSelectCalendar = onSelect;
        onSelectMedal = null;
    }

    public void ActiveMedalButton(Action? onSelect)
    {
        calendarButton?.Object.SetActive(false);
        medalButton?.Object.SetActive(true);
        SetMedalButtonInteractable(true, false);
        onSelectCalendar = null;
        onSelectMedal = onSelect;
    }

    public void DisableCalendars()
    {
        calendarButton?.Object.SetActive(false);
        medalButton?.Object.SetActive(false);
        onSelectCalendar = null;
        onSelectMedal = null;
    }

    public void OnSelectCalendar() => onSelectCalendar?.Invoke();

    public void SetMedalButtonInteractable(bool active, bool selectCall)
    {
        if (medalButton == null) return;
        if (!medalButton.Interactable && active && selectCall) onSelectMedal?.Invoke();
        medalButton.Interactable = active;
    }

    public void OnSelectMedal()
    {
        onSelectMedal?.Invoke();
        if (medalButton != null) medalButton.Interactable = false;
        if (normalButtons.Any(b => b != null && !b.Interactable)) InvokePageBackFunction();
    }

    public void SetHomeActive(bool active) => homeButton?.Object.SetActive(active);

    /// <summary>
    /// Home: nothing when home is already showing (a reload would do nothing and leave the screen
    /// covered); otherwise the scene's game is saved first, then the screen fades to home.
    /// </summary>
    public void OnSelectHome()
    {
        if (Runtime.Current.Scenes.Active.Name == SceneManagerExt.SCENE_MODE_SELECT) return;
        LiveMain?.SaveBeforeLeaving();
        var fade = FadeManager.Instance;
        void Load() => SceneManagerExt.LoadScene(SceneManagerExt.SCENE_MODE_SELECT, LoadMode.Single);
        if (fade != null) fade.FadeOut(Load, 0.3f);
        else Load();
    }
}
