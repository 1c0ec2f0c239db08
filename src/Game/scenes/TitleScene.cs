using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>
/// The first scene "Title": the persistent managers (fade, play mode, cipher settings, version
/// file, routine host, language texts, stages, bundle data, leaderboard, downloaded content, cloud services, attribution) and the title screen with its logo, drifting tiles, tap prompt, version label
/// and the loading and no-network cards.
/// </summary>
public static class TitleScene
{
    public const string SceneName = SceneManagerExt.SCENE_TITLE;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        Managers();

        var canvas = SceneUi.Canvas("TitleCanvas", 0);
        var c = canvas.Transform;
        SceneUi.Backdrop(SceneUi.Image("Base", c, 540, 960, 1080, 1920, null, Color.FromHex(0xFFF4E4)));
        var bg = SceneUi.Backdrop(SceneUi.Image("Background", c, 540, 960, 1080, 1920, "Backgrounds/bg_normal", new Color(1, 1, 1, 0)));
        var tiles = SceneUi.Node("DriftTiles", c, 540, 960, 1080, 1920);
        tiles.Transform.LocalScale = new Vector3(SceneUi.CoverFactor(tiles.RectTransform), SceneUi.CoverFactor(tiles.RectTransform), 1);
        for (int i = 0; i < 9; i++)
        {
            float x = 120 + (i * 397) % 900, y = 200 + (i * 613) % 1600;
            float size = 110 + (i % 3) * 40;
            SceneUi.Image("Tile" + i, tiles.Transform, x, y, size, size, $"Blocks/Default/block_{i % 10:00}", new Color(1, 1, 1, 0.28f));
        }
        tiles.AddComponent<TitleDriftTiles>();
        // The screen's layout; the backdrop and the tiles above fill whatever the window's shape leaves.
        c = SceneUi.Fitted(SceneUi.Node("Main", c, 540, 960, 1080, 1920)).Transform;

        // The logo pops in first; the title animation then fades the rest of the screen in.
        var logo = SceneUi.Image("Logo", c, 540, 560, 900, 400, "Title/logo");
        // One wordmark for both languages; its backing glow differs by theme.
        var logos = new LogoForLang
        {
            lightSprite = SceneUi.Sprite("Title/logo"), darkSprite = SceneUi.Sprite("Title/logo_dm"), feverSprite = SceneUi.Sprite("Title/logo_dm"),
            rankingLightSprite = SceneUi.Sprite("Title/logo"), rankingDarkSprite = SceneUi.Sprite("Title/logo_dm"),
        };
        logo.Object.AddComponent<LogoSwitcherForLang>(l => { l.targetImage = logo; l.logoJp = logos; l.logoEn = logos; });
        logo.Transform.LocalScale = Vector3.Zero;
        var logoAnim = logo.Object.AddComponent<Animator>(a =>
        {
            a.AddState("Logo", new AnimationClip("Logo")
                .Scale("", (0f, Vector3.Zero), (0.35f, new Vector3(1.12f, 1.12f, 1)), (0.55f, Vector3.One)));
            a.DefaultState = "Logo";
        });

        var fadeRoot = SceneUi.Node("FadeCanvas", c, 540, 960, 1080, 1920);
        var fadeCanvas = fadeRoot.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var f = fadeRoot.Transform;
        var tap = SceneUi.Node("TapToStart", f, 540, 1380, 1080, 1000);
        var tapText = Label(SceneUi.Text("TapText", tap.Transform, 540, 1380, 900, 100, "", 64, SceneUi.Ink), "TITLE_TAP_TO_START");
        tapText.Object.AddComponent<TitlePulse>();
        var version = SceneUi.Text("Version", f, 540, 1860, 600, 50, "", 32, SceneUi.Ink.WithAlpha(0.6f), bold: false);

        var titleAnim = fadeRoot.AddComponent<Animator>(a =>
        {
            a.AddState("Title", new AnimationClip("Title", 0.5f).Event(0.1f, nameof(AnimationEventCall.Call)));
            a.DefaultState = "Title";
            a.Enabled = false;
        });
        fadeRoot.AddComponent<AnimationEventCall>();

        var loading = Card("Loading", c, 1120, 260);
        Label(SceneUi.Text("LoadingText", loading.Transform, 540, 1120, 700, 100, "", 48), "TITLE_LOADING");
        loading.SetActive(false);

        var network = Card("NetworkUnstable", c, 1130, 480);
        Label(SceneUi.Text("NetworkTitle", network.Transform, 540, 980, 760, 80, "", 56, SceneUi.Pink), "TITLE_NETWORK_TITLE");
        // Offline the card only asks for a restart; after a failed download it offers another try.
        var offline = SceneUi.Node("Offline", network.Transform, 540, 1150, 780, 220);
        Label(SceneUi.Text("NetworkMessage", offline.Transform, 540, 1150, 780, 200, "", 36, bold: false), "TITLE_NETWORK_MESSAGE");
        var retry = SceneUi.Node("Retry", network.Transform, 540, 1150, 780, 300);
        Label(SceneUi.Text("RetryMessage", retry.Transform, 540, 1100, 780, 150, "", 36, bold: false), "TITLE_NETWORK_RETRY_MESSAGE");
        var retryButton = SceneUi.Button("RetryButton", retry.Transform, 540, 1260, 440, 120, "UI/button_primary", "", 46, () => Scenes.FindFirst<TitleMain>()?.OnRetry());
        Label(retryButton.GetComponentInChildren<Text>(true)!, "RETRY");
        retry.SetActive(false);
        network.SetActive(false);

        // The whole screen takes the tap once loading is done.
        var tapPlane = SceneUi.Image("TapPlane", tap.Transform, 540, 960, 1080, 1920, null, new Color(1, 1, 1, 0));
        SceneUi.Cover(tapPlane.Object);
        tapPlane.RaycastTarget = true;
        tapPlane.Transform.SetAsFirstSibling();
        var tapButton = tapPlane.Object.AddComponent<Button>(b => b.Transition = Transition.None);

        var debug = SceneUi.Node("Debug", c, 540, 960, 10, 10);

        var main = canvas.AddComponent<TitleMain>(t =>
        {
            t.logoAnim = logoAnim;
            t.titleAnim = titleAnim;
            t.bgImage = bg;
            t.fadeCanvas = fadeCanvas;
            t.afterLoadActives = new[] { tap };
            t.versionText = version;
            t.networkUnstableRoot = network;
            t.networkOfflineRoot = offline;
            t.networkRetryRoot = retry;
            t.loadingRoot = loading;
            t.loadingWaitMinSec = 0.3f;
            t.debugRoot = debug;
        });
        tapButton.OnClick.AddListener(main.OnTapStart);
        TitleDebugPanel.Build(c, debug);
        foreach (var root in scene.Roots.ToArray()) ThemeDress.Dress(root, ReferenceEquals(root, canvas));
    }

    /// <summary>The text follows the language table: the development rows first, the delivered ones once they arrive.</summary>
    static Text Label(Text text, string id)
    {
        text.Content = LanguageText.Get(id);
        text.Object.AddComponent<LanguageReplace>(r => r.textId = id);
        return text;
    }

    static SceneObject Card(string name, Transform parent, float y, float h)
    {
        var shadow = SceneUi.Image(name, parent, 540, y + 8, 880, h + 24, "UI/panel_shadow", new Color(1, 1, 1, 0.9f), sliced: true);
        SceneUi.Image(name + "Panel", shadow.Transform, 540, y, 840, h, "UI/panel", new Color(1, 1, 1, 0.95f), sliced: true);
        return shadow.Object;
    }

    /// <summary>
    /// The managers every later scene reads; each is made once and survives the scene loads. The
    /// framework is booted before this scene. Order matters: the key holder before the version file
    /// that it deciphers, the routine host before the content loads that run on it, the language
    /// table before the content manager hands it the delivered rows.
    /// </summary>
    internal static void Managers()
    {
        if (FadeManager.Instance == null)
        {
            var fadeCanvas = SceneUi.Canvas("Fade", 1000);
            var root = SceneUi.Node("FadeRoot", fadeCanvas.Transform, 540, 960, 1080 * 2, 1920 * 2);
            var plane = root.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 1));
            var fade = fadeCanvas.AddComponent<FadeManager>(fm => { fm.root = root; fm.planeColor = new Color(1, 1, 1, 1); });
            fadeCanvas.AddComponent<FadePlane>(p => { p.fade = fade; p.plane = plane; });
        }
        var settings = InstallSettings.Current;
        var holder = SystemParamater.Holder();
        if (VersionConfig.Instance == null)
            new SceneObject("VersionConfig").AddComponent<VersionConfig>(v =>
            {
                v.systemParam = holder;
                v.ApplyInstallSettings(settings);
            });
        if (StaticCoroutine.Instance == null) new SceneObject("StaticCoroutine").AddComponent<StaticCoroutine>();
        SoundTemplates.CreateLive();
        _ = GameModeController.Instance;
        _ = LanguageText.Instance;
        _ = StageDataManager.Instance;
        _ = BundleDataManager.Instance;
        if (RankingDataManager.Live == null)
            new SceneObject("RankingDataManager").AddComponent<RankingDataManager>(m => m.leaderBoardId = settings.leaderBoardId);
        if (AssetBundleManager.Instance == null) new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();
        // Above the scenes and below the fade; a second visit to the title finds it and builds none.
        if (CommonUI.Instance == null) CommonUIScene.Build();
        CloudServices();
        // It waits for the terms agreement before it starts the advert network.
        if (AppLovinAdManager.Instance == null) new SceneObject("AppLovinAdManager").AddComponent<AppLovinAdManager>();
        LoginBonusTemplates.CreateManagers();
    }

    /// <summary>The cloud services (analytics, messaging, remote configuration under one start-up), then attribution.</summary>
    public static void CloudServices()
    {
        if (FirebaseManager.Instance == null)
        {
            var root = new SceneObject("FirebaseManager");
            var analytics = new SceneObject("FirebaseAnalyticsManager", root.Transform).AddComponent<FirebaseAnalyticsManager>();
            var messaging = new SceneObject("FirebaseMessagingManager", root.Transform).AddComponent<FirebaseMessagingManager>();
            var remote = new SceneObject("FirebaseRemoteConfigManager", root.Transform).AddComponent<FirebaseRemoteConfigManager>();
            root.AddComponent<FirebaseManager>(m =>
            {
                m.firebaseAnalytics = analytics;
                m.firebaseMessaging = messaging;
                m.firebaseRemoteConfig = remote;
            });
        }
        if (AdjustController.Instance == null) new SceneObject("AdjustController").AddComponent<AdjustController>();
    }
}

/// <summary>The title's background tiles drift slowly upwards and come round again from below.</summary>
public class TitleDriftTiles : Component
{
    public float speed = 30f;

    protected override void OnUpdate()
    {
        int i = 0;
        foreach (var child in Transform.Children)
        {
            if (child is not RectTransform rt) continue;
            var p = rt.AnchoredPosition;
            p.Y += speed * (0.6f + 0.2f * (i++ % 3)) * Time.DeltaTime;
            if (p.Y > 1060) p.Y -= 2120;
            rt.AnchoredPosition = p;
            rt.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(Time.TimeSinceStart * 0.4f + i) * 8f);
        }
    }
}

/// <summary>The tap prompt breathes between full and soft alpha.</summary>
public class TitlePulse : Component
{
    protected override void OnUpdate()
    {
        var t = GetComponent<Text>();
        if (t == null) return;
        float a = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(Time.TimeSinceStart * 3.2f));
        t.Color = t.Color with { A = a };
    }
}
