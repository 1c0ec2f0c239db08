using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Web;
using TarvishFramework.AppManifest;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>What the forced-update pop-up shows; the common UI turns it into its preset pop-up.</summary>
public sealed class UpdateDialogRequest
{
    public bool isJapanese;
    public string messageTextId = "APP_UPDATE_NEW";
    public string buttonTextId = "GOTO_STORE";
    public Action onButton = () => { };
    /// <summary>The pop-up stays open, so each press opens the store again.</summary>
    public bool buttonClosesPopup;
    public bool buttonActive = true;
}

/// <summary>
/// Fetches and applies the encrypted version file at launch: forced update, one content reset per
/// value, the terms version and the list versions. Also holds the installation's endpoints.
/// </summary>
public class VersionConfig : Component
{
    public const string KEY_FORCE_CACHE_CLEAR = "ForceCacheClear";

    public SystemParamater? systemParam;
    public string urlProduct = "";
    public string urlDevelop = "";
    public string webUrlProduct = "";
    public string webUrlDevelop = "";
    public string versionPath = "";
    public string storePackageName = "";
    public string storeAppId = "";
    /// <summary>The store page the update box opens (an installation setting; a web page the system opener takes).</summary>
    public string storeUrl = "";
    public string messageTitle = "";
    public string messageBody = "";
    public string messageButton = "";
    public bool debugDownloadSkip, debugAttDialogShow, attDialogShow;
    /// <summary>A stalled server must not hold the start-up: the request gives up after this.</summary>
    public double downloadTimeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC;

    public bool downloadWait;
    public VersionConfigJson? versionJson;
    public int termsUpdateVersion;

    /// <summary>Shows the update pop-up (installed by the common UI).</summary>
    public static Action<UpdateDialogRequest>? ShowUpdateDialog { get => showUpdateDialog.Value; set => showUpdateDialog.Value = value; }
    static readonly RuntimeLocal<Action<UpdateDialogRequest>> showUpdateDialog = new();
    /// <summary>Throws the downloaded content away and calls back when done (installed by the asset-bundle manager).</summary>
    public static Action<Action>? ResetAssetBundle { get => resetAssetBundle.Value; set => resetAssetBundle.Value = value; }
    static readonly RuntimeLocal<Action<Action>> resetAssetBundle = new();

    // The slot forgets an object of an earlier runtime, so a new launch never reads the last one's endpoints.
    static readonly ManagerSlot<VersionConfig> instance = new();

    public static VersionConfig? Instance => ManagerLookup.Live(instance);

    public string UrlProduct => urlProduct;
    public string UrlDevelop => urlDevelop;
    public string WebUrlProduct => webUrlProduct;
    public string WebUrlDevelop => webUrlDevelop;
    public VersionConfigJson? VersionJson => versionJson;
    public bool AttDialogShow => attDialogShow;
    public int TermsUpdateVersion => termsUpdateVersion;

    public void ApplyInstallSettings(InstallSettings s)
    {
        urlProduct = s.urlProduct;
        urlDevelop = s.urlDevelop;
        webUrlProduct = s.webUrlProduct;
        webUrlDevelop = s.webUrlDevelop;
        versionPath = s.versionPath;
        storePackageName = s.storePackageName;
        storeUrl = s.storeUrl;
    }

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        downloadWait = true;
        RuntimeManifestObject.ProductUrlLookup = static () => Instance?.urlProduct;
    }

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(urlProduct) && string.IsNullOrEmpty(versionPath)) return; // no address: stay raised
        StartRoutine(Download(urlProduct + versionPath));
    }

    public bool IsBusy() => downloadWait;

    /// <summary>
    /// The desktop's opener takes no store scheme, so the store page is an address of the
    /// installation; like every address from outside the code, only an absolute web address opens.
    /// </summary>
    public void OpenStore()
    {
        if (string.IsNullOrEmpty(storeUrl)) { Debug.LogWarning("VersionConfig: no store address is set."); return; }
        WebLink.Open(storeUrl);
    }

    public void DebugForceUpdate() { }

    IEnumerator Download(string url)
    {
        downloadWait = true;
        using var request = WebRequest.Get(url);
        request.UseChunkedTransfer = false;
        request.Timeout = downloadTimeoutSec;
        yield return request.Send();

        if (request.IsNetworkError)
        {
            Debug.Log("VersionConfig Download error=" + request.Error);
            downloadWait = false;
            yield break;
        }

        var holder = systemParam != null && systemParam.IsAlive ? systemParam : Scenes.FindFirst<SystemParamater>();
        var text = holder == null ? null : AesRijndael.DecryptString(request.Data, holder.vp, holder.vk);
        var parsed = text == null ? null : Parse(text);
        if (parsed == null)
        {
            downloadWait = false;
            yield break;
        }

        versionJson = parsed;
        yield return Wait.EndOfFrame;
        CheckAppVersion();
        CheckOthersValue();
    }

    internal static VersionConfigJson? Parse(string text)
    {
        try
        {
            var j = Json.FromJson<VersionConfigJson>(text);
            if (j?.versions == null) return null;
            j.versions = j.versions.Where(v => v != null).ToArray();
            return j;
        }
        catch (JsonException) { return null; }
    }

    string AppVersion => Runtime.Current.App.Version;

    public bool CheckAppVersion()
    {
        var entry = versionJson?.GetData("ForceUpdate_android");
        if (entry != null && VersionConfigJson.GetVersionNumber(entry.version) > 0 && VersionConfigJson.IsVersionLater(AppVersion, entry.version))
        {
            OpenUpdateDialog();
            return true;
        }
        if (!CheckCacheClear()) downloadWait = false;
        return false;
    }

    /// <summary>Both languages get the store button; the pop-up stays open.</summary>
    public void OpenUpdateDialog()
    {
        var request = new UpdateDialogRequest
        {
            isJapanese = Runtime.Current.App.SystemLanguage == SystemLanguage.Japanese,
            onButton = OpenStore,
            buttonClosesPopup = false,
            buttonActive = true,
        };
        if (ShowUpdateDialog != null) ShowUpdateDialog(request);
        else Debug.LogWarning("VersionConfig: a forced update is due but no pop-up is installed.");
    }

    public bool CheckCacheClear()
    {
        var entry = versionJson?.GetData(KEY_FORCE_CACHE_CLEAR);
        if (entry == null || VersionConfigJson.GetVersionNumber(entry.version) <= 0) return false;
        if (Prefs.HasKey(KEY_FORCE_CACHE_CLEAR))
        {
            var stored = Prefs.GetString(KEY_FORCE_CACHE_CLEAR);
            if (stored == entry.version || VersionConfigJson.IsVersionLater(entry.version, stored)) return false;
        }
        if (AppVersion != entry.version && !VersionConfigJson.IsVersionLater(entry.version, AppVersion)) return false;
        var reset = ResetAssetBundle;
        if (reset == null) return false;
        var version = entry.version;
        reset(() =>
        {
            downloadWait = false;
            Prefs.SetString(KEY_FORCE_CACHE_CLEAR, version);
            Prefs.Save();
        });
        return true;
    }

    public void CheckOthersValue() => termsUpdateVersion = versionJson?.GetVersionValue("TermsUpdateVersion") ?? 0;
}
