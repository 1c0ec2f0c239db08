/*
 * Keeps the two login-bonus settings that remote configuration can fill. A setting built with a
 * key registers itself in placements, which hands the entries out as remote-config values.
 * GetDefault gives the JSON to start from, and ParseValue takes over version and milestones when
 * usable text arrives, then tells the current LoginBonusManager. The milestones are checked not
 * there but whenever Settings is read, so a list that was stored can still come back as null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Sdk.Cloud;

namespace Marvok;

/// <summary>
/// Holder of one remote login-bonus setting ("bonus_setting", and "bonus_setting_dev" which
/// nothing reads): its version and milestone list. The login bonus is off until a valid list
/// (at least three complete milestones) has been parsed.
/// </summary>
public class LoginBonusPlacement : IParsableRemoteConfigValue
{
    public sealed class LoginBonusPlacementDictinary : Dictionary<string, LoginBonusPlacement>, IRemoteConfigValueProvider
    {
        /// <summary>
        /// Remembers the order of first registration, which a dictionary does not promise; putting
        /// a key again swaps the entry but keeps its place.
        /// </summary>
        readonly List<string> order = new();

        public void Put(LoginBonusPlacement p)
        {
            if (!ContainsKey(p.remoteConfigKey)) order.Add(p.remoteConfigKey);
            this[p.remoteConfigKey] = p;
        }

        public IParsableRemoteConfigValue[] GetValues() => order.Select(k => (IParsableRemoteConfigValue)this[k]).ToArray();
    }

    /// <summary>
    /// Must stay above the two settings: static fields initialise in textual order, and their
    /// constructor calls placements.Put.
    /// </summary>
    public static readonly LoginBonusPlacementDictinary placements = new();
    public static readonly LoginBonusPlacement LOGIN_BONUS_SETTING = new("bonus_setting");
    public static readonly LoginBonusPlacement LOGIN_BONUS_SETTING_DEV = new("bonus_setting_dev");

    public static LoginBonusPlacementDictinary Provider => placements;

    [JsonIgnore] public string remoteConfigKey = "";
    public int version;
    public LoginBonusSetting[]? settings;

    /// <summary>
    /// Leaves settings null and registers nothing, so ParseValue can tell JSON without a list from
    /// JSON with an empty one.
    /// </summary>
    public LoginBonusPlacement() { }

    LoginBonusPlacement(string key)
    {
        remoteConfigKey = key;
        settings = Array.Empty<LoginBonusSetting>();
        placements.Put(this);
    }

    [JsonIgnore] public int Version => version;
    [JsonIgnore] public string RemoteConfigKey => remoteConfigKey;
    [JsonIgnore] public string RemoteConfigValue => "";

    public override string ToString() =>
        "LoginBonusPlacement key=" + remoteConfigKey + ", version=" + version + ", settings=[" + string.Join("; ", (settings ?? Array.Empty<LoginBonusSetting>()).Select(s => s?.ToString() ?? "null")) + "]";

    /// <summary>
    /// Serialises a throwaway instance with version 0 and no milestones, so the registered entry is
    /// not touched.
    /// </summary>
    public (string key, object value) GetDefault() =>
        (remoteConfigKey, Json.ToJson(new LoginBonusPlacement { settings = Array.Empty<LoginBonusSetting>() }));

    /// <summary>
    /// Each early return leaves the previous version and milestones in force; only JsonException is
    /// caught, so other exceptions reach the caller.
    /// </summary>
    public void ParseValue(ConfigValue value)
    {
        var text = value.StringValue;
        if (string.IsNullOrEmpty(text))
        {
            FirebaseRemoteConfigManager.ExportLog("LoginBonusPlacement: json is empty. key = " + remoteConfigKey, true);
            return;
        }
        LoginBonusPlacement? parsed;
        try { parsed = Json.FromJson<LoginBonusPlacement>(text); }
        catch (JsonException)
        {
            FirebaseRemoteConfigManager.ExportLog("RemoteConfigから渡されたjsonの形が正しくありません。json = " + text, true);
            return;
        }
        if (parsed?.settings == null)
        {
            FirebaseRemoteConfigManager.ExportLog("LoginBonusPlacement: settings are missing. key = " + remoteConfigKey, true);
            return;
        }
        // Both fields are set before the manager is told, because it is handed this same object.
        settings = parsed.settings;
        version = parsed.version;
        FirebaseRemoteConfigManager.ExportLog(ToString(), false);
        LoginBonusManager.Current?.UpateLogboVersion(this);
    }

    /// <summary>The valid milestone list ordered by idx, or none (login bonus off); the stored array is never changed.</summary>
    [JsonIgnore]
    public LoginBonusSetting[]? Settings
    {
        get
        {
            if (settings == null) return Reject("settings are absent");
            if (settings.Length < 3) return Reject("fewer than 3 settings");
            // The null test has to come first, as the checks below dereference every element.
            if (settings.Any(s => s == null || string.IsNullOrEmpty(s.name))) return Reject("a setting without a name");
            if (settings.Any(s => s.need_days == 0)) return Reject("a setting with need_days 0");
            if (settings.Any(s => string.IsNullOrEmpty(s.reward_sec))) return Reject("a setting without reward_sec");
            // Three parts that are not all numbers cannot be turned into a time.
            if (settings.Any(s => !LoginBonusSetting.TryParseRewardSec(s.reward_sec, out _, out _, out _)))
                return Reject("a setting whose reward_sec is not hours:minutes:seconds");
            return settings.OrderBy(s => s.idx).ToArray();
        }
    }

    LoginBonusSetting[]? Reject(string why)
    {
        Debug.LogError("LoginBonusPlacement " + remoteConfigKey + ": " + why);
        return null;
    }

    internal static void RestoreBuiltIn()
    {
        // Changes the registered objects in place, so references to them stay valid; the empty
        // list then fails the three-milestone check in Settings.
        foreach (var p in placements.Values)
        {
            p.version = 0;
            p.settings = Array.Empty<LoginBonusSetting>();
        }
    }
}
