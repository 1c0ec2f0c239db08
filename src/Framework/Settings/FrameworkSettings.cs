/*
 * Holds the framework's fixed codes, names, prefixes and timeouts, grouped by area, next to the
 * values that differ per installation. The constants are compiled into their users, while the
 * installation values are read from InstallSettings.Current. Most of those are looked up at each
 * access, so replacing Current takes effect at once; the boot key is copied a single time, when
 * AuthSettings is first initialised. Assign Current before that point if the key must come from
 * it.
 */
namespace TarvishFramework.Settings;

public static class BackyardSettings
{
    public const int MAINTENANCE_CODE = 599;
    public const double HTTP_TIMEOUT_SEC = 5.0;
    public const int HTTP_TIMEOUT_CODE = 408;
    public const string HTTP_CODE_ERROR_SUFFIX = "httpResponseCodeError:";
    public const string HTTP_TIMEOUT_MESSAGE = "timeout. sec:";
}

public static class MaintenanceSettings
{
    public static string MAINTENANCE_URL => InstallSettings.Current.maintenanceUrl;
    public const string MAINTENANCE_PREFIX = "maintenance_";
}

public static class ConnectionSettings
{
    public const bool useChunkedTransfer = false;
}

public static class AuthSettings
{
    public const string AUTH_REQUESTHEADER_APPVERSION = "appversion";
    public const string AUTH_RESPONSEHEADER_APPVERSION = "appversion";
    public const string AUTH_REQUESTHEADER_RESVERSION = "resversion";
    public const string AUTH_RESPONSEHEADER_RESVERSION = "resversion";

    /// <summary>
    /// Null means not replaced, and the getters then build the address from the installation
    /// settings.
    /// </summary>
    static string? bootUrl, refreshUrl;

    /// <summary>Our own server's boot endpoint, from the installation settings; tests may replace it.</summary>
    public static string AUTH_URL_BOOT
    {
        // Only null falls through to the settings, so an assigned "" stays in force. Without a
        // replacement the result is "" when urlProduct is empty; otherwise base and path are
        // joined by one slash.
        get => bootUrl ?? InstallSettings.Current.OnProductUrl(InstallSettings.Current.authBootPath);
        set => bootUrl = value;
    }

    public static string AUTH_URL_REFRESH_TOKEN
    {
        get => refreshUrl ?? InstallSettings.Current.OnProductUrl(InstallSettings.Current.authRefreshTokenPath);
        set => refreshUrl = value;
    }

    public const string AUTH_CONNECTIONID_BOOT_PREFIX = "boot_";
    public const string AUTH_CONNECTIONID_REFRESH_TOKEN_PREFIX = "ref_token_";
    public const string AUTH_STORED_FRAMEWORK_DOMAIN = "framework";
    public const string AUTH_STORED_TOKEN_FILENAME = "token.tarvish";
    public const int AUTH_FIRSTBOOT_MAX_RETRY_COUNT = 3;
    public const int AUTH_TOKENREFRESH_MAX_RETRY_COUNT = 3;
    public const int AUTH_HTTP_CODE_UNAUTHORIZED = 401;
    public const int TARVISH_HTTP_CODE_INTERNAL_UNAUTHORIZED = 10401;
    public const int FORCE_FAIL_FIRSTBOOT_CODE = 499;

    /// <summary>The installation's boot key (3 bytes).</summary>
    public static byte[] AUTH_BOOT;

    /// <summary>
    /// Runs at the first use of a non-constant member; reading a constant does not start it. A boot
    /// key that is not Base64 gives an empty array, and ResetEndpoints does not read the key again.
    /// </summary>
    static AuthSettings()
    {
        AUTH_BOOT = InstallSettings.Current.BootKeyBytes();
    }

    /// <summary>Drops replaced endpoints so the installation settings apply again.</summary>
    public static void ResetEndpoints() { bootUrl = null; refreshUrl = null; }
}

public static class AssetBundlesSettings
{
    public const string ASSETBUNDLES_LIST_STORED_DOMAIN = "assetbundles";
    public const string PLATFORM_STR = "Android";
    public static string ASSETBUNDLES_URL_DOWNLOAD_PRELOADLIST => InstallSettings.Current.preloadListUrl;
    public const string ASSETBUNDLES_DOWNLOAD_PREFIX = "assetbundle_";
    public const string ASSETBUNDLES_PRELOADLIST_PREFIX = "preloadlist_";
    public const string ASSETBUNDLES_PRELOADBUNDLE_PREFIX = "preloadassetbundle_";
    public const string ASSETBUNDLES_ASSETBUNDLELIST_PREFIX = "assetbundlelist_";
    public const double TIMEOUT_SEC = 10.0;
}

public static class AppSettings
{
    public const string APP_STORED_RUNTIME_MANIFEST_DOMAIN = "app";
    public const string APP_STORED_RUNTIME_MANIFEST_FILENAME = "app.runtimemanifest";
}

public static class AppManifestStoreSettings
{
    /// <summary>Where the build writes the build-manifest text asset (loaded at run time as "BuildManifest").</summary>
    public const string BUILDMANIFEST_PATH = "assets/Resources/BuildManifest.json";

    /// <summary>
    /// Works by text replacement, without parsing. {"a":"1","b":"2"} gets a break after the opening
    /// brace, after the comma and before the closing brace. Breaks at commas and closing braces
    /// depend on a quote just before them, so {"a":1,"b":2} is broken only after its opening brace.
    /// </summary>
    public static string Prettify(string json) =>
        json.Replace("{\"", "{\t\n\t\"").Replace("\",", "\",\n\t").Replace("\"}", "\"\n}");
}
