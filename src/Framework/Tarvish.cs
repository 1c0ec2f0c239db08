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
/// What the game, the app and their tests call is public; the rest is the framework's own (internal).
/// </summary>
public partial class Tarvish
{
    internal AppManifestStore<RuntimeManifestObject, BuildManifestObject>? _appManifestStore;
    internal AssetBundlesFeatureState assetBundleFeatState;
    internal int dlListCount, loadedListCount;
    internal HTTPConnection _tarvishHttp;
    internal HttpRequestHeaderDelegate? httpRequestHeaderDelegate;
    internal HttpResponseHandlingDelegate? httpResponseHandlingDelegate;
    internal AssetBundleListGetRequestHeaderDelegate? assetBundleListGetRequestHeaderDelegate;
    internal AssetBundlePreloadListGetRequestHeaderDelegate? assetBundlePreloadListGetRequestHeaderDelegate;
    internal AssetBundleGetRequestHeaderDelegate? assetBundleGetRequestHeaderDelegate;
    internal AuthRouter? _tarvishAuthRouter;
    internal Action onAuthenticated = null!;
    public Action<int, string> onBootAuthFailed = null!, onRefreshAuthFailed = null!;
    internal ICoroutineUpdater mainthreadDispatcher;
    internal Func<IEnumerator> onMaintenanceAction = null!;
    public Func<string, string, ShouldRequestOrNot> OnRequestNewAssetBundleList = null!;
    internal Action<string> OnNewAppRequested = null!;
    public Notification.Notifications _notification;
    internal FilePersistence _tarvishFilePersistence;
    /// <summary>The token file in its protected form.</summary>
    internal Auth.TokenStore _tokenStore;

    static Tarvish? tarvish;

    internal static bool forceFailFirstBoot, forceFailTokenRefresh, forceFailAuthentication, forceFailHttp, forceSetHttpCodeAsUnauthorized, forceMaintenance;

    internal class TarvishParameters { }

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
        bootReadAhead = BootReadAhead.Begin(_tarvishFilePersistence);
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

    internal static void Shutdown() => tarvish?.mainthreadDispatcher.Destroy();

    public static void ResetAllForceSetting()
    {
        forceFailFirstBoot = forceFailTokenRefresh = forceFailAuthentication = false;
        forceFailHttp = forceSetHttpCodeAsUnauthorized = forceMaintenance = false;
        forceFailStoreAssetBundleList = false;
    }

    internal static void Debug_SetOverridePoint_OnNewAppRequested(Action<string> callback)
    {
        if (tarvish != null) tarvish.OnNewAppRequested = callback;
    }

    public bool IsInitilizedAppManuifest => _appManifestStore != null;

    internal virtual IEnumerator OnBootApplication() { yield break; }

    internal IEnumerator IsFirstBoot(Action<bool> firstBoot)
    {
        var names = _tarvishFilePersistence.FileNamesInDomain(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN);
        firstBoot(names.Length == 0);
        yield break;
    }

    /// <summary>What the first boot step reads, read on a worker from the constructor on; taken once, by that step.</summary>
    internal Task<BootReadAhead>? bootReadAhead;

    void FirstBootStep(bool isFirstBoot)
    {
        // Waits for the worker when it has not finished; what it read is used only where the files still match it.
        var readAhead = bootReadAhead?.GetAwaiter().GetResult();
        bootReadAhead = null;
        InitializeAppManifest(readAhead);
        InitializeAssetBundleFeature(readAhead);
        Authenticate(isFirstBoot, DoNothing);
    }
}
