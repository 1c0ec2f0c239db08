using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The title's visible start-up: fade in, logo and title animations, version label, network check,
/// loading until the first data sets are in, then one tap decides the next scene.
/// </summary>
public class TitleMain : Component
{
    public const string KEY_AGREEMENT = CommonUI.KEY_AGREEMENT;
    public const string KEY_TERMS_UPDATE_VER = CommonUI.KEY_TERMS_UPDATE_VER;
    public const string TUTORIAL_PLAY_KEY = PazzleTutorial.PREFS_TUTORIAL_PLAY;

    public Animator? logoAnim;
    public Animator? titleAnim;
    public Image? bgImage;
    public CanvasGroup? fadeCanvas;
    public SceneObject[] afterLoadActives = Array.Empty<SceneObject>();
    public Text? versionText;
    public SceneObject? networkUnstableRoot;
    /// <summary>Parts of the network panel: the restart message when offline, the retry offer after a failed download.</summary>
    public SceneObject? networkOfflineRoot;
    public SceneObject? networkRetryRoot;
    public SceneObject? loadingRoot;
    public float loadingWaitMinSec;
    public SceneObject? debugRoot;

    public FadeManager? fadeManager;
    public bool moveScene;

    // What the title reads of managers that join later; each answers as a missing manager does.
    /// <summary>The games service is signed in (leaderboard manager present and logged in).</summary>
    public static Func<bool> IsRankingLogined = () => RankingDataManager.Instance?.IsLogined == true;
    /// <summary>The home scene exists; until then its decision loads the puzzle.</summary>
    public bool MoveSceneEnabled => moveScene;

    protected override void OnCreate()
    {
        Time.TargetFrameRate = 60;
        // Every layout fitter works from the screen size the run started with.
        AspectScaler.InitScreenSize();
        fadeManager = FadeManager.Instance;
        debugRoot?.SetActive(false);
    }

    protected override void OnStart()
    {
        var ranking = RankingDataManager.Instance;
        if (ranking != null && RankingDataManager.ExistsFirstTimeLoginKey()) ranking.UserAuth();
        if (fadeManager != null)
        {
            fadeManager.SetColor(1, 1, 1, 1);
            fadeManager.FadeIn(null, 0);
        }
        if (UserGameData.MakeLive() is { } user) user.isFirstLaunchApp = NeedFirstStartPage();
        if (ranking != null && NeedFirstStartPage()) ranking.SetNotToOpenReleasePopup();
        titleAnim?.GetComponent<AnimationEventCall>()?.SetCallback(FadeInCanvas);
        StartRoutine(LogoAnime());
    }

    public void FadeInCanvas()
    {
        fadeCanvas?.Fade(1f, 0.3f);
    }

    static bool IsPlay(Animator? a)
    {
        if (a == null || !a.Enabled) return false;
        return a.GetCurrentState().NormalizedTime < 1f;
    }

    IEnumerator LogoAnime()
    {
        if (logoAnim != null && logoAnim.DefaultState != null) logoAnim.Play(logoAnim.DefaultState);
        yield return null;
        while (IsPlay(logoAnim)) yield return null;
        fadeManager?.SetDefaultColor();
        bgImage?.Fade(1f, 0.5f);
        if (titleAnim != null)
        {
            titleAnim.Enabled = true;
            if (titleAnim.DefaultState != null) titleAnim.Play(titleAnim.DefaultState);
        }
        yield return null;
        while (IsPlay(titleAnim)) yield return null;
        StartRoutine(SetVersionCode());
        StartRoutine(WaitLoadAssetBundle());
    }

    IEnumerator SetVersionCode()
    {
        var app = Runtime.Current.App;
        if (versionText != null) versionText.Content = "v" + app.Version;
        while (VersionConfig.Instance is { downloadWait: true }) yield return null;
        UpdateVersionCode();
    }

    public void UpdateVersionCode()
    {
        if (versionText == null) return;
        var json = VersionConfig.Instance?.VersionJson;
        versionText.Content = "v" + Runtime.Current.App.Version + "_" + (json != null ? json.GetVersionCode() : "no_vjson");
    }

    void SetActives(bool on)
    {
        foreach (var o in afterLoadActives) o?.SetActive(on);
    }

    IEnumerator WaitLoadAssetBundle()
    {
        SoundRequests.Instance?.PlayBgm("MAIN");
        bool connected = Runtime.Current.App.InternetReachability != Reachability.NotReachable;
        if (!connected)
        {
            SetActives(false);
            ShowNetworkPanel(retry: false);
            loadingRoot?.SetActive(false);
            moveScene = false;
            yield break;
        }
        networkUnstableRoot?.SetActive(false);
        SetActives(false);
        loadingRoot?.SetActive(true);
        if (loadingWaitMinSec > 0) yield return Wait.Seconds(loadingWaitMinSec);
        while (true)
        {
            var manager = AssetBundleManager.Instance;
            if (manager != null && manager.FirstPreLoaded) break;
            // A list or data-set download that gave up after its own limit would otherwise keep the loading panel for ever.
            if (manager != null && manager.LoadFailed && networkRetryRoot?.ActiveSelf != true)
            {
                Debug.Log("TitleMain first data sets failed: " + manager.LoadFailedReason);
                loadingRoot?.SetActive(false);
                ShowNetworkPanel(retry: true);
            }
            yield return null;
        }
        networkUnstableRoot?.SetActive(false);
        if (LanguageText.IsJP && VideoHouseAdManager.Instance is { } videos) yield return videos.LoadVideos();
        SetActives(true);
        loadingRoot?.SetActive(false);
        moveScene = connected;
    }

    void ShowNetworkPanel(bool retry)
    {
        networkOfflineRoot?.SetActive(!retry);
        networkRetryRoot?.SetActive(retry);
        networkUnstableRoot?.SetActive(true);
    }

    /// <summary>The network panel's retry after a failed download: loading again from the step that failed.</summary>
    public void OnRetry()
    {
        var manager = AssetBundleManager.Instance;
        if (manager == null || !manager.LoadFailed || networkRetryRoot is not { ActiveSelf: true } retry) return;
        retry.SetActive(false);
        networkUnstableRoot?.SetActive(false);
        loadingRoot?.SetActive(true);
        manager.Retry();
    }

    public void OnTapStart() => MoveScene();

    public void MoveScene()
    {
        if (!moveScene) return;
        moveScene = false;
        if (fadeManager != null) fadeManager.FadeOut(Decide, 0);
        SoundRequests.Instance?.PlaySe("DECIDE");
        if (fadeManager == null) Decide();
    }

    /// <summary>The next scene, once the screen is covered.</summary>
    public void Decide()
    {
        var gmc = GameModeController.Instance;
        var mode = gmc?.CheckSuspendGameMode() ?? GameMode.None;
        bool suspended = (mode == GameMode.Ranking && IsRankingLogined()) || mode == GameMode.Normal;
        var next = NextScene(mode, suspended, NeedFirstStartPage(), IsTermsUpdate(), TutorialNeedToPlay());
        if (next.scene == SceneManagerExt.SCENE_MODE_SELECT)
        {
            if (!TutorialNeedToPlay())
            {
                UserGameData.Instance?.SetFirstSuspended();
                UserGameData.Instance?.SetFirstStartGame();
            }
            SceneManagerExt.LoadScene(SceneManagerExt.SCENE_MODE_SELECT, LoadMode.Single);
            return;
        }
        if (suspended) UserGameData.Instance?.SetFirstSuspended();
        if (next.mode == GameMode.Ranking) gmc?.StartRankingGame();
        else gmc?.StartNormalGame();
        SceneManagerExt.LoadScene(SceneManagerExt.SCENE_GAME_MAIN, LoadMode.Single);
    }

    /// <summary>
    /// The title's decision: the puzzle when the terms are not agreed, or when the terms version is
    /// unchanged and a tutorial is due or a game is suspended; otherwise home.
    /// </summary>
    public static (string scene, GameMode mode) NextScene(GameMode mode, bool suspended, bool termsNotAgreed, bool termsUpdate, bool tutorialDue)
    {
        bool needStartGame = termsNotAgreed || (!termsUpdate && (tutorialDue || suspended));
        if (!needStartGame) return (SceneManagerExt.SCENE_MODE_SELECT, GameMode.None);
        return (SceneManagerExt.SCENE_GAME_MAIN, mode == GameMode.Ranking ? GameMode.Ranking : GameMode.Normal);
    }

    /// <summary>The terms have not been agreed (the overlay's terms page owns the key).</summary>
    public static bool NeedFirstStartPage() => Prefs.GetInt(KEY_AGREEMENT) != 1;

    /// <summary>The version file names a newer terms version than the one last agreed.</summary>
    public static bool IsTermsUpdate() => Prefs.GetInt(KEY_TERMS_UPDATE_VER) < (VersionConfig.Instance?.TermsUpdateVersion ?? 0);

    /// <summary>The tutorial has not been played (the tutorial owns the key).</summary>
    public static bool TutorialNeedToPlay() => PazzleTutorial.NeedToPlay;

    public void OnCacheClear()
    {
        if (!moveScene) return;
        AssetBundleManager.Instance?.ClearCache(true);
        moveScene = false;
        var layout = PopupLayout.CACHE_CLEAR;
        layout.buttons![0].buttonData = new PopupButtonData(() =>
        {
            SetActives(false);
            StartRoutine(WaitLoadAssetBundle());
        }, true, true);
        var ui = CommonUI.Instance;
        if (ui != null) { ui.OpenPopup(layout); return; }
        SetActives(false);
        StartRoutine(WaitLoadAssetBundle());
    }
}
