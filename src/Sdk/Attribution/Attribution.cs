/*
 * Records attribution events and ad revenue in the event log, behind a single start. A caller
 * passes an AttributionConfig to InitSdk, or AttributionComponent does so from its scene fields;
 * an accepted config is held in the shared state, and its presence is what marks the service as
 * started. Both Track methods read that state first and drop their input while it is empty.
 * Whatever passes goes through Write, which adds the time and the source and hands the record to
 * EventLog.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Sdk.Attribution;

public enum AttributionEnvironment { Sandbox, Production }
public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

public sealed class AttributionConfig
{
    /// <summary>
    /// A null token becomes empty text, which fails the form check in InitSdk, so it is refused
    /// there instead of throwing.
    /// </summary>
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel = false)
    {
        AppToken = appToken ?? "";
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    /// <summary>
    /// The service keeps the config object itself, so a level changed after the start still counts.
    /// Its checks only compare with Suppress; the other levels act alike.
    /// </summary>
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
}

public sealed class AttributionEvent
{
    public AttributionEvent(string eventToken) { EventToken = eventToken ?? ""; }
    public string EventToken { get; }
    /// <summary>
    /// Null means no revenue was set, and TrackEvent then leaves out both revenue and currency.
    /// SetRevenue(0, "EUR") still sends both.
    /// </summary>
    public double? Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public void SetRevenue(double amount, string currency) { Revenue = amount; Currency = currency ?? ""; }
}

public sealed class AttributionAdRevenue
{
    public AttributionAdRevenue(string source) { Source = source ?? ""; }
    public string Source { get; }
    /// <summary>
    /// Not nullable, unlike an event's revenue: without SetRevenue the record carries 0 and an
    /// empty currency.
    /// </summary>
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string AdRevenueNetwork { get; set; } = "";
    public string AdRevenueUnit { get; set; } = "";
    public string AdRevenuePlacement { get; set; } = "";
    public void SetRevenue(double amount, string currency) { Revenue = amount; Currency = currency ?? ""; }
}

/// <summary>
/// The attribution service: started once with its configuration, then events by token and ad
/// revenue, all written to the event log. The app token is checked and never written anywhere;
/// before the start nothing is sent.
/// </summary>
public static class Attribution
{
    public const string SOURCE = "attribution";

    /// <summary>
    /// Lower-case letters and digits only: "abc123def456" passes, while "ABC123def456" or an
    /// eleven-character token does not.
    /// </summary>
    static readonly Regex AppTokenForm = new("^[a-z0-9]{12}$", RegexOptions.CultureInvariant);
    static readonly Regex EventTokenForm = new("^[a-z0-9]{6}$", RegexOptions.CultureInvariant);

    sealed class State { public AttributionConfig? config; }
    static readonly PerRuntime<State> state = new(() => new State());

    public static bool IsStarted => state.Value.config != null;
    public static AttributionEnvironment? Environment => state.Value.config?.Environment;

    public static void InitSdk(AttributionConfig config)
    {
        var s = state.Value;
        // The first accepted config wins, and a later call is ignored even with another token. A
        // malformed token leaves the config null, so a corrected call can still start the service.
        if (s.config != null) return;
        // Registered ahead of the form check, so that a token refused for its form is registered
        // too.
        Secrets.Register(config.AppToken);
        if (!AppTokenForm.IsMatch(config.AppToken))
        {
            if (config.LogLevel != AttributionLogLevel.Suppress) EngineLog.Error("Attribution: the app token is malformed; the service does not start.");
            return;
        }
        s.config = config;
        Write("start", new[] { EventParameter.Of("environment", config.Environment == AttributionEnvironment.Production ? "production" : "sandbox") });
    }

    public static void TrackEvent(AttributionEvent ev)
    {
        var c = state.Value.config;
        if (c == null)
        {
            // No config exists yet to supply a log level, so Suppress cannot silence this warning.
            EngineLog.Warning("Attribution: an event before the start is dropped.");
            return;
        }
        if (!EventTokenForm.IsMatch(ev.EventToken))
        {
            if (c.LogLevel != AttributionLogLevel.Suppress) EngineLog.Error("Attribution: an event token is malformed; the event is dropped.");
            return;
        }
        var ps = new List<EventParameter> { EventParameter.Of("token", ev.EventToken) };
        if (ev.Revenue is { } r)
        {
            ps.Add(EventParameter.Of("revenue", r));
            ps.Add(EventParameter.Of("currency", ev.Currency));
        }
        Write("event", ps.ToArray());
    }

    public static void TrackAdRevenue(AttributionAdRevenue rev)
    {
        // Dropped without a warning, unlike an event before the start.
        if (state.Value.config == null) return;
        Write("ad_revenue", new[]
        {
            EventParameter.Of("source", rev.Source),
            EventParameter.Of("revenue", rev.Revenue),
            EventParameter.Of("currency", rev.Currency),
            EventParameter.Of("network", rev.AdRevenueNetwork),
            EventParameter.Of("unit", rev.AdRevenueUnit),
            EventParameter.Of("placement", rev.AdRevenuePlacement),
        });
    }

    static void Write(string name, EventParameter[] ps) =>
        EventLog.Current.Write(new EventRecord(DateTime.Now, SOURCE, name, ps, false));
}

/// <summary>The service's scene component; with manual start the game calls <see cref="Attribution.InitSdk"/> itself.</summary>
public sealed class AttributionComponent : Component
{
    public bool startManually = true;
    public string appToken = "";
    public AttributionEnvironment environment = AttributionEnvironment.Sandbox;
    public AttributionLogLevel logLevel = AttributionLogLevel.Info;

    protected override void OnCreate()
    {
        if (startManually) return;
        Attribution.InitSdk(new AttributionConfig(appToken, environment) { LogLevel = logLevel });
    }
}
