/*
 * Defines the records of a content list, the result and error codes used around it, and the rules
 * a list must pass before use. A parsed list goes through AssetBundleListRules.Check with the
 * identity taken from its URL, and the loader then indexes its bundles by name. Lookups return a
 * default AssetBundleInfo for a miss, which IsEmpty recognises. The copy constructors give a
 * caller its own arrays to change.
 */
using Engine.Bundles;

namespace TarvishFramework.AssetBundles;

/// <summary>One bundle of a content list.</summary>
public struct AssetBundleInfo
{
    public string bundleName;
    public string[] assetNames;
    public string[] dependsBundleNames;
    public uint crc;
    /// <summary>
    /// Text of 32 hexadecimal digits; the loader parses it to a Hash128 and uses it with the URL to
    /// find the cached version.
    /// </summary>
    public string hash;
    public long size;
    /// <summary>
    /// Optional folder between the list's folder URL and the bundle name; when empty, the bundle
    /// lies directly in the list's folder.
    /// </summary>
    public string localVersion;

    /// <summary>
    /// Keeps the given arrays themselves, so later changes to them show here; the copy constructor
    /// below clones them.
    /// </summary>
    public AssetBundleInfo(string bundleName, string[] assetNames, string[] dependsBundleNames, uint crc, string hash, long size, string localVersion)
    {
        this.bundleName = bundleName;
        this.assetNames = assetNames;
        this.dependsBundleNames = dependsBundleNames;
        this.crc = crc;
        this.hash = hash;
        this.size = size;
        this.localVersion = localVersion;
    }

    public AssetBundleInfo(AssetBundleInfo source)
    {
        bundleName = source.bundleName;
        crc = source.crc;
        hash = source.hash;
        size = source.size;
        localVersion = source.localVersion;
        // A default struct has null arrays; the copy gets empty ones instead, so it can be
        // enumerated.
        assetNames = source.assetNames == null ? Array.Empty<string>() : (string[])source.assetNames.Clone();
        dependsBundleNames = source.dependsBundleNames == null ? Array.Empty<string>() : (string[])source.dependsBundleNames.Clone();
    }

    /// <summary>
    /// Also true for a default struct. A record of size 0 or without assets counts as missing in
    /// the loader's lookups, even though it stands in a list.
    /// </summary>
    public static bool IsEmpty(AssetBundleInfo info) =>
        info.size == 0 || info.assetNames == null || info.assetNames.Length == 0 || string.IsNullOrEmpty(info.bundleName);
}

/// <summary>One content list: the bundles of one list identity at one version.</summary>
public class AssetBundleList
{
    public string identity = "";
    public string target = "";
    public string version = "";
    public AssetBundleInfo[] assetBundles = Array.Empty<AssetBundleInfo>();

    public AssetBundleList() { }

    public AssetBundleList(string identity, string target, string version, AssetBundleInfo[] assetBundles)
    {
        this.identity = identity;
        this.target = target;
        this.version = version;
        this.assetBundles = assetBundles;
    }

    public AssetBundleList(AssetBundleList source)
    {
        identity = source.identity;
        target = source.target;
        version = source.version;
        // Copies record by record, so changing an array in the copy leaves the source list alone.
        assetBundles = (source.assetBundles ?? Array.Empty<AssetBundleInfo>()).Select(b => new AssetBundleInfo(b)).ToArray();
    }

    /// <summary>
    /// A list without bundles does not count as existing, although Check below accepts one.
    /// </summary>
    public bool Exists() =>
        !string.IsNullOrEmpty(identity) && !string.IsNullOrEmpty(target) && !string.IsNullOrEmpty(version) && assetBundles != null && assetBundles.Length > 0;
}

public enum ListDownloadResult { AlreadyDownloaded = 0, ListDownloaded = 1 }

public enum ListDownloadError
{
    TarvishNotReady = 0,
    AlreadyDownloading = 1,
    FailedToDownload = 2,
    FailedToStoreDownloadedAssetBundleList = 3,
    NotCointainedInRuntimeManifestOrOther = 4,
}

public readonly record struct ListDownloadErrorAndCode(ListDownloadError error, int code);

public enum AssetBundlesError { TarvishNotReady = 0, NeedToDownloadAssetBundleList = 1, ListLoading = 2, FailedToDiscardList = 3 }

public enum CurrentUsingBundleCondition { UsingAssetsAreChanged = 0, NoUsingAssetsChanged = 1, AlreadyUpdated = 2 }

public enum NewListDownloaderState { Ready = 0, Downloading = 1 }

public enum FactoryResetError { UnloadAssetBundles_Failed = 0, DeleteAllStorageCache_Failed = 1, DiscardAssetBundleList_Failed = 2 }

public enum AssetBundleLoadError
{
    Undefined = 0,
    AssetBundleListIsNotReady = 1,
    /// <summary>
    /// Reported when no list maps the asset path to a bundle. NoAssetBundleFoundInList covers the
    /// next step, where the path is mapped but the bundle's record is missing or empty.
    /// </summary>
    NotContained = 2,
    CrcMismatched = 3,
    DownloadFailed = 4,
    AssetLoadFailed = 5,
    NullAssetFound = 6,
    NoAssetBundleFoundInList = 7,
    FailedToLoadDependentBundles = 8,
    NotContainedAssetBundle = 9,
}

/// <summary>
/// What a downloaded or stored list must be before it is used: lists name folders, files and URLs,
/// so every name in them is held to a plain form.
/// </summary>
public static class AssetBundleListRules
{
    /// <summary>Letters, digits and "_".</summary>
    public static bool IsValidIdentity(string? s) =>
        !string.IsNullOrEmpty(s) && s.Length <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>Digits separated by single dots ("1.0.4").</summary>
    public static bool IsValidVersion(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 32) return false;
        // "1.0.4" splits into "1", "0" and "4" and passes. A leading, trailing or doubled dot
        // gives an empty part and fails, as "1..4" does.
        foreach (var part in s.Split('.'))
            if (part.Length == 0 || !part.All(char.IsAsciiDigit)) return false;
        return true;
    }

    /// <summary>Lower-case letters, digits, ".", "_" and "-", without "..".</summary>
    public static bool IsValidBundleName(string? s) => BundleFormat.IsValidBundleName(s);

    /// <summary>True when the list may be used as the list of <paramref name="expectedIdentity"/>; else why not.</summary>
    public static bool Check(AssetBundleList? list, string expectedIdentity, out string reason)
    {
        reason = "";
        if (list == null) { reason = "no list"; return false; }
        if (!IsValidIdentity(list.identity)) { reason = "identity is not letters, digits and '_'"; return false; }
        // Lists are stored under their own identity, so a mismatched one would replace another
        // list's entry. The comparison is case-sensitive.
        if (!string.Equals(list.identity, expectedIdentity, StringComparison.Ordinal)) { reason = "identity " + list.identity + " is not the requested " + expectedIdentity; return false; }
        if (!IsValidVersion(list.version)) { reason = "version is not digits and dots"; return false; }
        // A null array is taken as an empty list and passes; the downloader replaces it
        // afterwards.
        foreach (var b in list.assetBundles ?? Array.Empty<AssetBundleInfo>())
        {
            if (!IsValidBundleName(b.bundleName)) { reason = "a bundle name is not plain"; return false; }
            // May be empty, but otherwise becomes a path segment of the download URL, so it
            // follows the bundle name rule.
            if (!string.IsNullOrEmpty(b.localVersion) && !IsValidBundleName(b.localVersion)) { reason = "a local version is not plain"; return false; }
            // The loader later parses this text without handling a failure, so its form is settled
            // here.
            if (!Hash128.TryParse(b.hash, out _)) { reason = "a bundle hash is not 32 hexadecimal digits"; return false; }
            if (b.size < 0) { reason = "a bundle size is negative"; return false; }
            foreach (var d in b.dependsBundleNames ?? Array.Empty<string>())
                if (!IsValidBundleName(d)) { reason = "a dependency name is not plain"; return false; }
        }
        return true;
    }

    /// <summary>The identity a list URL names: its file name without ".json".</summary>
    public static string IdentityOfUrl(string url)
    {
        var path = url;
        // The query is cut before the last "/" is sought, so a slash inside it cannot shift the
        // name. "lists/MissionDailyDataSet.json?v=a/b" gives "MissionDailyDataSet".
        var q = path.IndexOfAny(new[] { '?', '#' });
        if (q >= 0) path = path[..q];
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : name;
    }
}
