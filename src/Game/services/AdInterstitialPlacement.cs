/*
 * Keeps a table of interstitial advert breaks whose settings a remote JSON row can replace at run
 * time. Each static placement registers itself in one shared dictionary as it is constructed, and
 * the dictionary hands them out as remote configuration values. GetDefault writes a placement's
 * settings as JSON under its key, and ParseValue reads the same shape back into the same object.
 * Those objects are shared and mutable, so code holding a placement sees an override at its next
 * read. The code here only stores the show flag and the interval; it does not time or display
 * adverts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Sdk.Cloud;

namespace Marvok;

/// <summary>
/// One named interstitial break: whether an advert may show there and how far apart. Remote
/// configuration may override each row under "AD_INTERSTITIAL_PLACEMENT_" + name.
/// </summary>
public class AdInterstitialPlacement : IParsableRemoteConfigValue
{
    public enum InterstitalIntervalType { Normal = 0, Ignore = 1, Foreground = 9 }

    public const string RemoteConfigKeyPrefix = "AD_INTERSTITIAL_PLACEMENT_";

    /// <summary>All placements by name, in creation order.</summary>
    public sealed class AdInterstitialPlacementDictionary : Dictionary<string, AdInterstitialPlacement>, IRemoteConfigValueProvider
    {
        /// <summary>
        /// Holds each name once, in first-registration order, because Dictionary does not promise
        /// an enumeration order.
        /// </summary>
        readonly List<string> order = new();

        /// <summary>
        /// A second placement with a known name replaces the stored object but keeps the first
        /// one's position; skipping the order entry stops GetValues from returning it twice.
        /// </summary>
        public void Put(AdInterstitialPlacement p)
        {
            if (!ContainsKey(p.name)) order.Add(p.name);
            this[p.name] = p;
        }

        public IParsableRemoteConfigValue[] GetValues() => order.Select(n => (IParsableRemoteConfigValue)this[n]).ToArray();
    }

    // Declared before the placements so that it exists when their constructors run.
    public static readonly AdInterstitialPlacementDictionary placements = new();

    /// <summary>
    /// The constructor does the registering, so a new field here also joins GetValues and
    /// RestoreBuiltIn. Its position among these fields sets its place in GetValues.
    /// </summary>
    public static readonly AdInterstitialPlacement HOME_TO_MAP = new("HOME_TO_MAP", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement MAP_TO_HOME = new("MAP_TO_HOME", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement START_GAME = new("START_GAME", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement LEVEL_UP = new("LEVEL_UP", true, 30, InterstitalIntervalType.Ignore);
    public static readonly AdInterstitialPlacement OPEN_MISSION_INGAME = new("OPEN_MISSION_INGAME", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement CLOSE_MISSION_INGAME = new("CLOSE_MISSION_INGAME", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement PAUSE = new("PAUSE", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement UN_PAUSE = new("UN_PAUSE", true, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement PAUSE_TO_HOME = new("PAUSE_TO_HOME", true, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement RESULT = new("RESULT", false, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement RESULT_TO_MAP = new("RESULT_TO_MAP", true, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement RESULT_TO_HOME = new("RESULT_TO_HOME", true, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement RESULT_TO_RESTART_GAME = new("RESULT_TO_RESTART_GAME", true, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement RESULT_TO_HOME_RANKING = new("RESULT_TO_HOME_RANKING", true, 30, InterstitalIntervalType.Normal);
    public static readonly AdInterstitialPlacement START_GAME_RANKING = new("START_GAME_RANKING", false, 30, InterstitalIntervalType.Normal);
    /// <summary>
    /// Differs from the other rows in both type and spacing: 300 seconds, five minutes, against
    /// their 30.
    /// </summary>
    public static readonly AdInterstitialPlacement FOREGROUND = new("FOREGROUND", true, 300, InterstitalIntervalType.Foreground);

    public static AdInterstitialPlacementDictionary Provider => placements;

    public string name;
    public bool isShow;
    public int intervalTimeSec;
    public InterstitalIntervalType intervalType;
    [JsonIgnore] public bool isOverrideRemoteConfigValue;

    /// <summary>
    /// Copy of the constructor's arguments, which ParseValue leaves alone so that RestoreBuiltIn
    /// can undo an override.
    /// </summary>
    readonly (bool show, int sec, InterstitalIntervalType type) builtIn;

    public AdInterstitialPlacement(string name, bool isShow, int intervalTime, InterstitalIntervalType intervalType)
    {
        this.name = name;
        this.isShow = isShow;
        intervalTimeSec = intervalTime;
        this.intervalType = intervalType;
        builtIn = (isShow, intervalTime, intervalType);
        placements.Put(this);
    }

    public string Name => name;
    public bool IsShow => isShow;
    public int IntervalTimeSec => intervalTimeSec;
    public InterstitalIntervalType IntervalType => intervalType;
    public bool IsOverrideRemoteConfigValue => isOverrideRemoteConfigValue;

    /// <summary>The serialised form: the four fields in declaration order.</summary>
    sealed class Row
    {
        public string name = "";
        public bool isShow;
        public int intervalTimeSec;
        public InterstitalIntervalType intervalType;
    }

    public override string ToString() =>
        "AdPlacementName = " + name + ", isShow = " + (isShow ? "True" : "False") + ", IntervalTimeSec = " + intervalTimeSec + ", IntervalType =" + intervalType;

    /// <summary>
    /// Serialises the present fields, not builtIn, so after an override it returns the overridden
    /// settings. PAUSE, for example, is written under AD_INTERSTITIAL_PLACEMENT_PAUSE.
    /// </summary>
    public (string key, object value) GetDefault() =>
        (RemoteConfigKeyPrefix + name, Json.ToJson(new Row { name = name, isShow = isShow, intervalTimeSec = intervalTimeSec, intervalType = intervalType }));

    /// <summary>
    /// Every check comes before the first assignment, so a rejected row is logged and leaves the
    /// current settings, including an earlier override, as they were.
    /// </summary>
    public void ParseValue(ConfigValue value)
    {
        var text = value.StringValue;
        Row? row;
        try { row = Json.FromJson<Row>(text); }
        catch (JsonException)
        {
            FirebaseRemoteConfigManager.ExportLog("RemoteConfigから渡されたjsonの形が正しくありません。json = " + text, true);
            return;
        }
        // JSON holding just null parses without an exception but yields no row, so it needs this
        // check besides the catch.
        if (row == null || string.IsNullOrEmpty(row.name))
        {
            FirebaseRemoteConfigManager.ExportLog("RemoteConfigから渡されたjsonの形が正しくありません。json = " + text, true);
            return;
        }
        // The match is exact and case-sensitive; it keeps a row meant for one placement from
        // changing another.
        if (row.name != name)
        {
            FirebaseRemoteConfigManager.ExportLog("AdInterstitialPlacement -- Parse Error. Parsing name = " + row.name, true);
            return;
        }
        // The row replaces all three settings together. A field absent from the JSON takes Row's
        // default, not the present value: a row with only the name PAUSE gives false, 0 and
        // Normal.
        isShow = row.isShow;
        intervalTimeSec = row.intervalTimeSec;
        intervalType = row.intervalType;
        isOverrideRemoteConfigValue = true;
    }

    /// <summary>Every placement back to its built-in row (a new test run starts from them).</summary>
    internal static void RestoreBuiltIn()
    {
        // Changes the placements in place, so references held elsewhere stay valid and the
        // dictionary itself is not modified while it is enumerated.
        foreach (var p in placements.Values)
        {
            (p.isShow, p.intervalTimeSec, p.intervalType) = p.builtIn;
            p.isOverrideRemoteConfigValue = false;
        }
    }
}
