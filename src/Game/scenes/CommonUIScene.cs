using Engine;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The common overlay as "Title" places it, once for the run: a canvas above the scenes and below
/// the fade with the pages, the header (back at the left, home and settings at the right), the
/// footer, the network notice, the dark-mode introduction, the dialog root and the input blocker.
/// Message boxes are added on top as they open.
/// </summary>
public static class CommonUIScene
{
    public const int SortOrder = 500;
    public static readonly Color Cream = Color.FromHex(0xFFF4E4);

    public static CommonUI Build()
    {
        var canvas = SceneUi.Canvas("CommonUI", SortOrder);
        var c = canvas.Transform;

        // Pages and dialogs keep the reference layout (smaller on a wider screen); the header and footer keep to the screen's edges.
        var pages = Fitted(Node("Pages", c, 540, 960, 1080, 1920));
        var controller = pages.AddComponent<PageController>(p => p.firstStartPageHeaderIconColor = Ink);
        var first = TermsStartPage(pages.Transform, "FirstStartPage", "TERMS_TITLE", "TERMS_MESSAGE", ui => ui.OnAgreeFirstStart());
        var update = TermsStartPage(pages.Transform, "TermsAgreePage", "TERMS_UPDATE_TITLE", "TERMS_UPDATE_MESSAGE", ui => ui.OnAgreeTermsUpdate());
        var settings = SettingsPage(pages.Transform);
        controller.firstStartPage = first;
        controller.termsAgreePage = update;

        var dialogRoot = Fitted(Node("DialogRoot", c, 540, 960, 1080, 1920));

        var header = Node("Header", c, 540, 65, 1080, 130, active: false);
        header.AddComponent<CanvasGroup>();
        var headerBg = Picture(header, null, Color.White, raycast: true);
        // The overlay binds its back button itself; a second binding here would serve every tap twice.
        var (back, backIcon) = HeaderButton("BackButton", header.Transform, 80, "Icons/back", null);
        var (home, homeIcon) = HeaderButton("HomeButton", header.Transform, 860, "Icons/home", () => CommonUI.Instance?.OnSelectHome());
        // Shown by the scenes that want it, never over the terms.
        home.Object.SetActive(false);
        var (setting, settingIcon) = HeaderButton("SettingButton", header.Transform, 1000, "Icons/settings", () =>
        {
            var ui = CommonUI.Instance;
            ui?.OpenSettingPage(ui.HeaderColor, ui.IconColor, null);
        });

        var footer = Node("Footer", c, 540, 1845, 1080, 150, active: false);
        Picture(footer, "UI/panel", Color.White, sliced: true, raycast: true);
        PinTop(header);
        PinBottom(footer);

        var network = NetworkNotice(c);
        var (dark, darkWindow, normalChoice, darkChoice) = DarkModeInfo(c);

        var block = Cover(Node("TransparentBlock", c, 540, 960, 1080, 1920, active: false));
        Picture(block, null, new Color(0, 0, 0, 0), raycast: true);

        canvas.AddComponent<DialogManager>(d => d.dialogRoot = dialogRoot.Transform);
        // The header over the settings page takes the theme's colours whatever the scene asked for.
        headerBg.Object.AddComponent<DesignThemeColor>(w => { w.colors = new[] { Color.White, ThemeDress.DarkPanel }; w.alphaIgnore = true; });
        foreach (var icon in new[] { backIcon, homeIcon, settingIcon })
            icon.Object.AddComponent<DesignThemeColor>(w => { w.colors = new[] { Ink, ThemeDress.DarkText }; w.alphaIgnore = true; });
        ThemeDress.Dress(canvas, clearColour: false);
        return canvas.AddComponent<CommonUI>(u =>
        {
            u.header = header;
            u.footer = footer;
            u.pageController = controller;
            u.headerBackgroundImage = headerBg;
            u.headerIcons = new[] { backIcon, homeIcon, settingIcon };
            u.backButton = back;
            u.normalButtons = new[] { setting };
            u.settingsPage = settings;
            u.homeButton = home;
            u.canvasScaler = canvas.GetComponent<CanvasScaler>();
            u.transparentBlock = block;
            u.popup = Templates.Get(PopupTemplate.TemplatePath);
            u.networkUnstableRoot = network;
            u.darkModeInfoRoot = dark;
            u.darkModeWindow = darkWindow;
            u.darkModeCheckNormal = normalChoice;
            u.darkModeCheckDm = darkChoice;
            controller.commonUi = u;
        });
    }

    /// <summary>A text that follows the language table (development rows first, delivered ones once they arrive).</summary>
    public static Text Lang(Text text, string id)
    {
        text.Content = LanguageText.Get(id);
        text.Object.AddComponent<LanguageReplace>(r => r.textId = id);
        return text;
    }

    static (Button, Image) HeaderButton(string name, Transform parent, float x, string sprite, Action? click)
    {
        var node = Node(name, parent, x, 65, 110, 110);
        var hit = Picture(node, null, new Color(1, 1, 1, 0), raycast: true);
        var icon = Image("Icon", node.Transform, x, 65, 72, 72, sprite, Ink);
        var button = node.AddComponent<Button>(b => b.TargetGraphic = hit);
        if (click != null) button.OnClick.AddListener(click);
        return (button, icon);
    }

    static SceneObject Card(string name, Transform parent, float y, float w, float h)
    {
        var shadow = Image(name, parent, 540, y + 8, w + 40, h + 40, "UI/panel_shadow", sliced: true);
        Image(name + "Card", shadow.Transform, 540, y, w, h, "UI/panel", sliced: true, raycast: true);
        return shadow.Object;
    }

    static SceneObject PageRoot(string name, Transform parent)
    {
        // Its backing reaches past the screen's edges whatever the window's shape.
        var page = Cover(Node(name, parent, 540, 960, 1080, 1920, active: false));
        Picture(page, null, Cream, raycast: true);
        page.AddComponent<CanvasGroup>();
        return page;
    }

    static Page TermsStartPage(Transform parent, string name, string titleId, string messageId, Action<CommonUI> agree)
    {
        var page = PageRoot(name, parent);
        var p = page.Transform;
        Card("Panel", p, 960, 920, 1180);
        Lang(Text("Title", p, 540, 520, 840, 160, "", 52, Ink), titleId);
        Lang(Text("Message", p, 540, 720, 800, 220, "", 40, Ink, bold: false), messageId);
        var terms = TextPage(parent, name + "Terms", "TERMS_OF_USE", "TERMS_OF_USE_BODY", "terms");
        var privacy = TextPage(parent, name + "Privacy", "PRIVACY_POLICY", "PRIVACY_POLICY_BODY", "privacy");
        var termsButton = Button("TermsButton", p, 540, 940, 640, 128, "UI/button_neutral", "", 44,
            () => CommonUI.Instance?.pageController?.OpenSubPage(terms), Pink);
        Lang(termsButton.GetComponentInChildren<Text>(true)!, "TERMS_OF_USE");
        var privacyButton = Button("PrivacyButton", p, 540, 1100, 640, 128, "UI/button_neutral", "", 44,
            () => CommonUI.Instance?.pageController?.OpenSubPage(privacy), Pink);
        Lang(privacyButton.GetComponentInChildren<Text>(true)!, "PRIVACY_POLICY");
        var agreeButton = Button("AgreeButton", p, 540, 1360, 640, 140, "UI/button_primary", "", 52,
            () => { if (CommonUI.Instance is { } ui) agree(ui); });
        Lang(agreeButton.GetComponentInChildren<Text>(true)!, "TERMS_AGREE");
        return page.AddComponent<Page>();
    }

    /// <summary>
    /// The terms of use or the privacy policy, left with the back button: the page of our web
    /// server in a web view over the card, with the text of the language rows beneath it for when
    /// the page cannot be loaded.
    /// </summary>
    static Page TextPage(Transform parent, string name, string titleId, string bodyId, string webName)
    {
        var page = PageRoot(name, parent);
        var p = page.Transform;
        Card("Panel", p, 1000, 960, 1580);
        Lang(Text("Title", p, 540, 300, 860, 100, "", 56, Ink), titleId);
        Lang(Text("Body", p, 540, 1040, 860, 1340, "", 34, Ink, bold: false, align: TextAnchor.UpperLeft), bodyId);
        var web = Node("WebRect", p, 540, 1000, 940, 1560).AddComponent<WebView>(w =>
        {
            w.url = "/ja/" + webName + ".html";
            w.url_en = "/en/" + webName + ".html";
        });
        var component = page.AddComponent<Page>();
        component.Opened += web.Enable;
        component.Closing += web.Disable;
        return component;
    }

    /// <summary>
    /// The settings page: a card with a row per switch (icon, label, lever at the right), then the
    /// contact button and the version. The vibration row is the last one, so where the device
    /// cannot vibrate its hidden row leaves no gap between the others.
    /// </summary>
    static Page SettingsPage(Transform parent)
    {
        var page = PageRoot("SettingsPage", parent);
        var p = page.Transform;
        Card("Panel", p, 960, 920, 1300);
        Lang(Text("Title", p, 540, 400, 820, 100, "", 60, Ink), "SETTINGS_TITLE");
        var settings = page.AddComponent<Settings>();
        (string id, string text, string icon)[] rows =
        {
            ("BgmItem", "SETTINGS_BGM", "music"), ("SeItem", "SETTINGS_SE", "se"), ("DarkItem", "SETTINGS_DARK", "dark"),
            ("SkinItem", "SETTINGS_FRUIT", "fruit"), ("VibItem", "SETTINGS_VIB", "vibration"),
        };
        var toggles = new Toggle[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 560 + i * 150;
            var row = Node(rows[i].id, p, 540, y, 820, 140);
            Image("Icon", row.Transform, 186, y, 96, 96, "Settings/icon_" + rows[i].icon);
            Lang(Text("Label", row.Transform, 488, y, 460, 100, "", 44, Ink, align: TextAnchor.MiddleLeft, wrap: false), rows[i].text);
            toggles[i] = SettingToggle(row.Transform, 820, y);
            if (rows[i].id == "VibItem") settings.vibItem = row;
        }
        (settings.bgm, settings.se, settings.dm, settings.skin, settings.vib) = (toggles[0], toggles[1], toggles[2], toggles[3], toggles[4]);
        var contact = Button("ContactButton", p, 540, 1400, 640, 128, "UI/button_neutral", "", 44, () => CommonUI.Instance?.OnToMail(), Pink);
        Lang(contact.GetComponentInChildren<Text>(true)!, "CONTACT");
        Text("Version", p, 540, 1535, 600, 50, "v" + Runtime.Current.App.Version, 32, Ink.WithAlpha(0.6f), bold: false, wrap: false);
        return page.AddComponent<Page>();
    }

    /// <summary>A sliding switch: a pill track tinted on or off and a lever that travels its own width.</summary>
    static Toggle SettingToggle(Transform parent, float x, float y)
    {
        const float w = 180, h = 90, knob = 84;
        var track = Image("Toggle", parent, x, y, w, h, "Settings/toggle_track", sliced: true, raycast: true);
        // The lever's rest is the left end; on, it moves right by its own width.
        var rest = Node("LeverRest", track.Transform, x - knob / 2f, y, 0, 0);
        var lever = Image("Lever", rest.Transform, x - knob / 2f, y, knob, knob, "Settings/toggle_lever");
        var toggle = track.Object.AddComponent<Toggle>();
        track.Object.AddComponent<ToggleButton>(b =>
        {
            b.lever = lever.RectTransform;
            b.background = track;
            b.toggle = toggle;
        });
        return toggle;
    }

    static SceneObject NetworkNotice(Transform c)
    {
        var root = Cover(Node("NetworkUnstable", c, 540, 960, 1080, 1920, active: false));
        Picture(root, "UI/dim", PopupTemplate.Dim, raycast: true);
        // The window is the root's first child: the notice scales it.
        var window = Node("Window", root.Transform, 540, 960, 880, 760);
        var w = window.Transform;
        Card("Panel", w, 960, 840, 720);
        Image("Icon", w, 540, 740, 170, 170, null).Sprite = Sprites.Load(PopupLayout.RewardFailureIconPath);
        Lang(Text("Title", w, 540, 880, 760, 90, "", 60, Ink), "MSG_NETWORK_TITLE");
        Lang(Text("Message", w, 540, 1010, 760, 150, "", 40, Ink, bold: false), "MSG_NETWORK_UNSTABLE");
        var close = Button("CloseButton", w, 540, 1180, 560, 128, "UI/button_primary", "", 48, () => CommonUI.Instance?.CloseNetworkUnstable());
        Lang(close.GetComponentInChildren<Text>(true)!, "CLOSE");
        return root;
    }

    static (SceneObject root, Transform window, ButtonSwitcher normal, ButtonSwitcher dark) DarkModeInfo(Transform c)
    {
        var root = Cover(Node("DarkModeInfo", c, 540, 960, 1080, 1920, active: false));
        Picture(root, "UI/dim", PopupTemplate.Dim, raycast: true);
        var window = Node("Window", root.Transform, 540, 960, 920, 1040);
        var w = window.Transform;
        Card("Panel", w, 960, 880, 1000);
        Lang(Text("Title", w, 540, 560, 800, 90, "", 60, Ink), "DARKMODE_TITLE");
        Lang(Text("Message", w, 540, 690, 780, 140, "", 40, Ink, bold: false), "DARKMODE_MESSAGE");
        var normal = Choice("Normal", w, 340, "Icons/sun_button", "DARKMODE_NORMAL", false, Color.FromHex(0xFFF4E4), Ink);
        var dark = Choice("Dark", w, 740, "Icons/moon_button", "DARKMODE_DARK", true, Color.FromHex(0x2A2540), Color.FromHex(0xF3EEFA));
        var ok = Button("CloseButton", w, 540, 1320, 560, 128, "UI/button_primary", "", 48, () => CommonUI.Instance?.OnCloseDarkMode());
        Lang(ok.GetComponentInChildren<Text>(true)!, "OK");
        return (root, w, normal, dark);
    }

    /// <summary>One theme choice: a small preview of the theme with its icon and name, ringed in pink when chosen.</summary>
    static ButtonSwitcher Choice(string name, Transform parent, float x, string icon, string labelId, bool darkChoice, Color preview, Color ink)
    {
        var node = Node(name + "Choice", parent, x, 990, 340, 420);
        var frame = Picture(node, "UI/choice_off", sliced: true, raycast: true);
        var button = Clickable(node, frame, () => CommonUI.Instance?.OnSelectDarkMode(darkChoice));
        Image("Preview", node.Transform, x, 990, 290, 360, "UI/panel", preview, sliced: true);
        Image("Icon", node.Transform, x, 950, 160, 160, icon);
        Lang(Text("Label", node.Transform, x, 1100, 280, 70, "", 40, ink, wrap: false), labelId);
        return node.AddComponent<ButtonSwitcher>(s =>
        {
            s.spriteOn = Sprite("UI/choice_on");
            s.spriteOff = Sprite("UI/choice_off");
            s.image = frame;
            s.button = button;
            s.buttonEnableSet = false;
            s.defaultEnable = !darkChoice;
        });
    }
}
