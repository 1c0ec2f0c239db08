using TarvishFramework.Content;
using TarvishFramework.Settings;

namespace TarvishFramework;

public enum AssetBundlesFeatureState { None = 0, ListDownoading = 1, Ready = 2 }

/// <summary>An answer of the new-list override point: request the list at url, or not.</summary>
public readonly record struct ShouldRequestOrNot(bool doOrNot, string url)
{
    public ShouldRequestOrNot(string url) : this(true, url) { }
    public ShouldRequestOrNot() : this(false, "") { }
    public static ShouldRequestOrNot Yes(string url) => new(true, url);
    public static ShouldRequestOrNot No() => new(false, "");
}

// The part of the asset-bundle feature that boot and the HTTP rules need; the list download and
// the loaders build on it.
public partial class Tarvish
{
    public void InitializeAssetBundleFeature()
    {
        var stored = _tarvishFilePersistence.FileNamesInDomain(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN)
            .Select(Path.GetFileName).ToHashSet();
        var missing = LoadAppUsingAssetBundleListIdentities().Where(id => !stored.Contains(id));
        assetBundleFeatState = missing.Any() ? AssetBundlesFeatureState.None : AssetBundlesFeatureState.Ready;
    }

    public string[] LoadAppUsingAssetBundleListIdentities() =>
        (_appManifestStore?.GetRuntimeManifest().resourceInfos ?? Array.Empty<AppManifest.AssetBundleListInfo>())
            .Select(i => i.listIdentity).ToArray();

    ShouldRequestOrNot DefaultOnRequestNewAssetBundleList(string identity, string newVersion)
    {
        var info = _appManifestStore?.GetRuntimeManifest().resourceInfos?.FirstOrDefault(i => i.listIdentity == identity)
            ?? throw new InvalidOperationException("failed to detect bundle info from runtime manifest. requested listIdentity:" + identity + " is not contained in runtime manifest.");
        return ShouldRequestOrNot.Yes(ContentLayout.ListUrl(info.listDownloadUrl, identity, newVersion));
    }

    public static void Debug_SetOverridePoint_ShouldRequestNewAssetBundleList(Func<string, string, ShouldRequestOrNot> f)
    {
        if (tarvish != null) tarvish.OnRequestNewAssetBundleList = (id, v) => f(id, v);
    }

    /// <summary>Lists named by a "resversion" answer; the list download runs the update.</summary>
    public Action<string[]>? onNewAssetBundleListsRequested;

    public void DownloadNewAssetBundleList(string[] urls)
    {
        if (urls.Length == 0) return;
        onNewAssetBundleListsRequested?.Invoke(urls);
    }

    public Dictionary<string, string> OnAssetBundleListGetRequest(string url, Dictionary<string, string> requestHeader) => requestHeader;
    public Dictionary<string, string> OnAssetBundlePreloadListGetRequest(string url, Dictionary<string, string> requestHeader) => requestHeader;
    public Dictionary<string, string> OnAssetBundleGetRequest(string url, Dictionary<string, string> requestHeader) => requestHeader;
}
