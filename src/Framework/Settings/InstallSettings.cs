using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace TarvishFramework.Settings;

/// <summary>
/// Values chosen per installation: endpoints, the content cipher's password and salt, the boot key.
/// Read from the settings file shipped in Resources, with a user file of the same name in the
/// data folder overriding single members. Secrets live here, never in code, and none is logged.
/// </summary>
public sealed class InstallSettings
{
    public const string FILE_NAME = "InstallSettings.json";

    public string urlProduct = "";
    public string urlDevelop = "";
    public string versionPath = "";
    public string webUrlProduct = "";
    public string webUrlDevelop = "";
    public string storePackageName = "";
    /// <summary>The store page a forced update sends the player to (an http or https address the system opener takes).</summary>
    public string storeUrl = "";
    /// <summary>Address the support mail is written to.</summary>
    public string supportMailAddress = "";
    /// <summary>Password of the content cipher (version file and saved games).</summary>
    public string cipherPassword = "";
    /// <summary>Salt of the content cipher; at least 8 UTF-8 bytes.</summary>
    public string cipherSalt = "";
    /// <summary>Base64 of the boot key sent with the first authentication request.</summary>
    public string authBootKey = "";
    /// <summary>Paths on <see cref="urlProduct"/> of the boot and token-refresh endpoints.</summary>
    public string authBootPath = "/auth/boot";
    public string authRefreshTokenPath = "/auth/refresh";
    public string maintenanceUrl = "";
    public string preloadListUrl = "";
    /// <summary>Id of the ranking-mode leaderboard on the content server's games service.</summary>
    public string leaderBoardId = "";
    /// <summary>Path on <see cref="urlProduct"/> of the remote-configuration document.</summary>
    public string remoteConfigPath = "/remote-config";
    /// <summary>The attribution account: the app token (12 lowercase letters or digits) and the event tokens (6 each).</summary>
    public string attributionAppToken = "";
    public string attributionSecessionAgreeEvent = "";
    public string attributionSecessionTutorialEvent = "";
    public string attributionActivationNextdayEvent = "";
    /// <summary>First blocks of 256, 512, 1024 and 2048, in that order.</summary>
    public string[] attributionAchievementEvents = Array.Empty<string>();
    /// <summary>The advert network account: the SDK key (86 letters, digits, "-" and "_") and one unit id per format.</summary>
    public string advertSdkKey = "";
    public string advertBannerUnitId = "";
    public string advertMRecUnitId = "";
    public string advertInterstitialUnitId = "";
    public string advertRewardedUnitId = "";
    /// <summary>A public internet address whose route tells the local address (nothing is sent to it).</summary>
    public string addressProbeHost = "";
    /// <summary>Base address of the network time server ("/cgi-bin/json" on it); empty: never asked.</summary>
    public string timeServerUrl = "";
    /// <summary>Loopback port of the content server the app starts in-process.</summary>
    public int contentServerPort;

    static InstallSettings? current;

    /// <summary>The settings of this run; read from the default places on first use.</summary>
    public static InstallSettings Current
    {
        get => current ??= LoadDefault();
        set => current = value;
    }

    /// <summary>The shipped file in the assets' Resources folder, then the user file in the data folder.</summary>
    public static InstallSettings LoadDefault(string? dataPath = null)
    {
        var assets = string.IsNullOrEmpty(HostSetup.AssetsRoot) ? HostSetup.FindAssetsRoot() : HostSetup.AssetsRoot;
        dataPath ??= Runtime.HasCurrent ? Runtime.Current.App.DataPath : null;
        return Load(Path.Combine(assets, "Resources", FILE_NAME),
            string.IsNullOrEmpty(dataPath) ? null : Path.Combine(dataPath, FILE_NAME));
    }

    public static InstallSettings Load(string shippedFile, string? userFile)
    {
        var merged = ReadObject(shippedFile) ?? new JsonObject();
        var user = userFile != null ? ReadObject(userFile) : null;
        if (user != null)
        {
            foreach (var (k, v) in user.ToArray())
            {
                user.Remove(k);
                merged[k] = v;
            }
        }
        return merged.Deserialize<InstallSettings>(Json.Options) ?? new InstallSettings();
    }

    static JsonObject? ReadObject(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a parse error can quote the file, so only the file name is told.
            EngineLog.Warning($"Installation settings file {Path.GetFileName(file)} could not be read and is ignored.");
            return null;
        }
    }

    /// <summary>The boot key bytes, or none when the setting is missing or not Base64.</summary>
    public byte[] BootKeyBytes()
    {
        try { return Convert.FromBase64String(authBootKey); }
        catch (FormatException) { return Array.Empty<byte>(); }
    }

    /// <summary>A path of <see cref="urlProduct"/> as a full URL.</summary>
    public string OnProductUrl(string path) =>
        string.IsNullOrEmpty(urlProduct) ? "" : urlProduct.TrimEnd('/') + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>A copy with another content server address (the `--content-url` argument).</summary>
    public InstallSettings WithContentUrl(string url)
    {
        var c = (InstallSettings)MemberwiseClone();
        c.urlProduct = url.TrimEnd('/');
        return c;
    }

    public override string ToString() => "InstallSettings";
}
