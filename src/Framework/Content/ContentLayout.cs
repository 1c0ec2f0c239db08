using TarvishFramework.Settings;

namespace TarvishFramework.Content;

/// <summary>
/// Where things lie on the content server, relative to its base URL. The server's build writes
/// this tree and the client builds the same addresses.
/// </summary>
public static class ContentLayout
{
    public const string ASSETBUNDLES_FOLDER = "AssetBundles";

    /// <summary>The folder of one list version: bundles lie below it.</summary>
    public static string ListFolder(string listIdentity, string listVersion) =>
        $"{ASSETBUNDLES_FOLDER}/{listIdentity}/{AssetBundlesSettings.PLATFORM_STR}/{listVersion}/";

    public static string ListFile(string listIdentity, string listVersion) =>
        ListFolder(listIdentity, listVersion) + listIdentity + ".json";

    /// <summary>The list URL under a download base (which ends without "/").</summary>
    public static string ListUrl(string listDownloadUrl, string listIdentity, string listVersion) =>
        listDownloadUrl + "/" + listIdentity + "/" + AssetBundlesSettings.PLATFORM_STR + "/" + listVersion + "/" + listIdentity + ".json";
}
