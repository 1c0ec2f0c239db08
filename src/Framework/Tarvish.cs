using System.Collections;
using Engine;
using TarvishFramework.AppManifest;
using TarvishFramework.Connections.HTTP;
using TarvishFramework.Persistence.Files;
using TarvishFramework.Settings;

namespace TarvishFramework;

/// <summary>
/// The framework's facade: one instance per run, built before the first scene. It owns the
/// dispatcher, the file store, the HTTP connection and rules, authentication and the manifests.
/// </summary>
public partial class Tarvish
{
    public AppManifestStore<RuntimeManifestObject, BuildManifestObject>? _appManifestStore;
    public AssetBundlesFeatureState assetBundleFeatState;
    public int dlListCount, loadedListCount;
    public HTTPConnection _tarvishHttp;
    public HttpRequestHeaderDelegate? httpRequestHeaderDelegate;
    public HttpResponseHandlingDelegate? httpResponseHandlingDelegate;
    public AssetBundleListGetRequestHeaderDelegate? assetBundleListGetRequestHeaderDelegate;
    public AssetBundlePreloadListGetRequestHeaderDelegate? assetBundlePreloadListGetRequestHeaderDelegate;
    public AssetBundleGetRequestHeaderDelegate? assetBundleGetRequestHeaderDelegate;
    public AuthRouter? _tarvishAuthRouter;
    public Action onAuthenticated = null!;
    public Action<int, string> onBootAuthFailed = null!, onRefreshAuthFailed = null!;
    public ICoroutineUpdater mainthreadDispatcher;
    public Func<IEnumerator> onMaintenanceAction = null!;
    public Func<string, string, ShouldRequestOrNot> OnRequestNewAssetBundleList = null!;
    public Action<string> OnNewAppRequested = null!;
    public Notification.Notifications _notification;
    public FilePersistence _tarvishFilePersistence;
    /// <summary>The token file in its protected form.</summary>
    public Auth.TokenStore _tokenStore;

    static Tarvish? tarvish;

    public static bool forceFailFirstBoot, forceFailTokenRefresh, forceFailAuthentication, forceFailHttp, forceSetHttpCodeAsUnauthorized, forceMaintenance;

    public class TarvishParameters { }

    static readonly Action DoNothing = () => { };
    static readonly Action<int, string> DoNothingFailed = (_, _) => { };

    public Tarvish(string basePath)
    {
        onAuthenticated = DoNothing;
        onBootAuthFailed = DoNothingFailed;
        onRefreshAuthFailed = DoNothingFailed;
        onMaintenanceAction = DefaultOnMaintenance;
        OnRequestNewAssetBundleList = DefaultOnRequestNewAssetBundleList;
        OnNewAppRequested = DefaultOnNewAppRequested;

        if (Runtime.HasCurrent)
        {
            var found = Scenes.FindObject(TarvishMainthreadDispatcher.OBJECT_NAME);
            var d = found?.GetComponent<TarvishMainthreadDispatcher>();
            if (d == null)
            {
                var o = new SceneObject(TarvishMainthreadDispatcher.OBJECT_NAME);
                d = o.AddComponent<TarvishMainthreadDispatcher>();
                o.KeepAcrossLoads();
            }
            mainthreadDispatcher = d;
        }
        else mainthreadDispatcher = new EditorUpdator();

        _tarvishFilePersistence = new FilePersistence(basePath);
        _tokenStore = new Auth.TokenStore(_tarvishFilePersistence);
        _notification = new Notification.Notifications(
            mainthreadDispatcher is EditorUpdator ? EditorUpdator.AddNativeObserver : TarvishMainthreadDispatcher.AddNativeObserver, basePath);
        _tarvishHttp = new HTTPConnection();
        mainthreadDispatcher.Commit(new[] { OnBootApplication(), IsFirstBoot(FirstBootStep) });
    }

    static void DefaultOnNewAppRequested(string version) => FrameworkLog.Log("new app version:" + version + " is ready on store!");

    public static Tarvish? Instance => tarvish;

    /// <summary>Builds the facade over the app's data folder (run before the first scene).</summary>
    public static void EntryPoint() => tarvish = new Tarvish(Runtime.Current.App.DataPath);

    public static void TestEntryPoint(string basePath) => tarvish = new Tarvish(basePath);

    /// <summary>Forgets the instance (a new run in the same process, as tests make).</summary>
    public static void ClearInstance() => tarvish = null;

    public static void Mainthread_Commit(IEnumerator routine) => tarvish?.mainthreadDispatcher.Commit(routine);

    public static void Shutdown() => tarvish?.mainthreadDispatcher.Destroy();

    public static void ResetAllForceSetting()
    {
        forceFailFirstBoot = forceFailTokenRefresh = forceFailAuthentication = false;
        forceFailHttp = forceSetHttpCodeAsUnauthorized = forceMaintenance = false;
        forceFailStoreAssetBundleList = false;
    }

    public static void Debug_SetOverridePoint_OnNewAppRequested(Action<string> callback)
    {
        if (tarvish != null) tarvish.OnNewAppRequested = callback;
    }

    public bool IsInitilizedAppManuifest => _appManifestStore != null;

    public virtual IEnumerator OnBootApplication() { yield break; }

    public IEnumerator IsFirstBoot(Action<bool> firstBoot)
    {
        var names = _tarvishFilePersistence.FileNamesInDomain(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN);
        firstBoot(names.Length == 0);
        yield break;
    }

    void FirstBootStep(bool isFirstBoot)
    {
        InitializeAppManifest();
        InitializeAssetBundleFeature();
        Authenticate(isFirstBoot, DoNothing);
    }
}
