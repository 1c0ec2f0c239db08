/*
 * Connects the manifest store to the file store and gives static access to it. FirstBootStep calls
 * InitializeAppManifest during boot; from then on the store reads and writes the runtime manifest
 * through the two callbacks here.
 */
using TarvishFramework.AppManifest;
using TarvishFramework.Settings;

namespace TarvishFramework;

public partial class Tarvish
{
    internal void InitializeAppManifest(BootReadAhead? readAhead = null) =>
        _appManifestStore = new AppManifestStore<RuntimeManifestObject, BuildManifestObject>(OnOverwriteRuntimeManifest, OnLoadRuntimeManifest,
            readAhead == null ? null : readAhead.ManifestOf);

    /// <summary>
    /// Must use the same domain and file name as OnLoadRuntimeManifest, or a saved manifest would
    /// not be found again.
    /// </summary>
    internal bool OnOverwriteRuntimeManifest(string data) =>
        _tarvishFilePersistence.Update(AppSettings.APP_STORED_RUNTIME_MANIFEST_DOMAIN, AppSettings.APP_STORED_RUNTIME_MANIFEST_FILENAME, data);

    internal string OnLoadRuntimeManifest() =>
        _tarvishFilePersistence.Load(AppSettings.APP_STORED_RUNTIME_MANIFEST_DOMAIN, AppSettings.APP_STORED_RUNTIME_MANIFEST_FILENAME);

    /// <summary>
    /// Null without an instance and also before InitializeAppManifest has run, so the accessors
    /// below answer null or false in both cases.
    /// </summary>
    static AppManifestStore<RuntimeManifestObject, BuildManifestObject>? Store => tarvish?._appManifestStore;

    internal static BuildManifestObject? Manifest_GetBuildManifest() => Store?.GetRawBuildManifest();
    public static Dictionary<string, string>? Manifest_GetAppManifest() => Store?.GetParamDict();
    public static RuntimeManifestObject? Manifest_LoadRuntimeManifest() => Store?.GetRuntimeManifest();
    internal static bool Manifest_UpdateRuntimeManifest(RuntimeManifestObject newOne) => Store?.UpdateRuntimeManifest(newOne) ?? false;

    internal static string Manifest_ResourceVersionDescription() =>
        tarvish == null ? "" : tarvish.ResourceVersionDescription();

    /// <summary>
    /// Overwrites the runtime manifest with a newly constructed one, dropping the list versions
    /// held in it.
    /// </summary>
    internal static bool Debug_Manifest_RenewRuntimeManifest() => Store?.UpdateRuntimeManifest(new RuntimeManifestObject()) ?? false;

    string ResourceVersionDescription()
    {
        // A missing store or null resourceInfos gives an empty array and so "". Lists a at version
        // 1 and b at version 2 give "a:1,b:2".
        var infos = _appManifestStore?.GetRuntimeManifest().resourceInfos ?? Array.Empty<AssetBundleListInfo>();
        return string.Join(",", infos.Select(i => i.listIdentity + ":" + i.listVersion));
    }
}
