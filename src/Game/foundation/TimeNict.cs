using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Web;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>The time service's reply; only <see cref="st"/> (seconds since the Unix epoch) is used.</summary>
[Serializable]
public class NictResponse
{
    public string id = "";
    public double it;
    public double st;
    public double leap;
    public double next;
    public byte step;
}

/// <summary>
/// A network clock that falls back to the game's clock. Nothing in the game fetches; the fetch
/// asks the installation's time server (empty by default, so it is never called unless set).
/// </summary>
public class TimeNict : Component
{
    public const string TemplatePath = "TimeNict";
    public const string ENDPOINT_PATH = "/cgi-bin/json";
    static readonly ManagerSlot<TimeNict> instance = new();

    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Base address of the time server (installation setting); empty: no fetch.</summary>
    public string serverUrl = "";
    public DateTime timeCurrent = DateTime.MinValue;
    public double passedSec;
    public bool timeGet;
    public bool timeGetWait;
    public int reacquireSec = 43200;
    public bool autoReacquire = true;
    double fetchedAt;

    public static TimeNict? Instance => ManagerLookup.Live(instance) ?? Templates.Data<TimeNict>(TemplatePath);

    public void ApplyInstallSettings(InstallSettings settings) => serverUrl = settings.timeServerUrl;

    protected override void OnCreate() => Object.KeepAcrossLoads();

    public double PassedTimeSec => passedSec;

    /// <summary>The fetched time run on by the seconds since the fetch, else the game's clock.</summary>
    public DateTime Now
    {
        get
        {
            if (!timeGet) return TimeManager.Now;
            if (Runtime.HasCurrent) passedSec = Math.Max(0, Runtime.Current.Time.RealtimeSinceStartupExact - fetchedAt);
            return timeCurrent.AddSeconds(passedSec);
        }
    }

    public static DateTime DateNow => (Runtime.HasCurrent ? Instance : null)?.Now ?? TimeManager.Now;
    public static DateTime Today => DateNow.Date;

    public string Endpoint => string.IsNullOrEmpty(serverUrl) ? "" : serverUrl.TrimEnd('/') + ENDPOINT_PATH;

    /// <summary>Starts a fetch; without a configured server, or on the template's own object, nothing starts.</summary>
    public void GetTime(Action<DateTime>? onFinish)
    {
        if (Endpoint.Length == 0)
        {
            Debug.LogWarning("GetNict: no time server is configured.");
            return;
        }
        if (!IsAlive || !Object.ActiveInHierarchy) return;
        StartRoutine(GetNict(Endpoint, onFinish));
    }

    IEnumerator GetNict(string url, Action<DateTime>? onFinish)
    {
        timeGetWait = true;
        using var req = WebRequest.Get(url);
        req.SetRequestHeader("Content-type", "application/json");
        req.UseChunkedTransfer = false;
        yield return req.Send();
        if (req.IsNetworkError || req.IsHttpError)
        {
            Debug.LogError("GetNict error=" + (req.Error ?? ("HTTP " + req.ResponseCode)));
            timeGetWait = false;
            yield break;
        }
        NictResponse? reply;
        try { reply = Json.FromJson<NictResponse>(req.Text); }
        catch (JsonException e) { reply = null; Debug.LogError("GetNict error=" + e.Message); }
        if (reply == null)
        {
            timeGetWait = false;
            yield break;
        }
        // The instant first, then local time, so a summer-time change between the epoch and now counts.
        var utc = UnixEpoch.AddTicks((long)Math.Round(reply.st * TimeSpan.TicksPerSecond));
        timeCurrent = Runtime.Current.Clock.ToLocal(utc);
        passedSec = 0;
        fetchedAt = Runtime.Current.Time.RealtimeSinceStartupExact;
        timeGet = true;
        timeGetWait = false;
        Debug.Log("GetNict current=" + timeCurrent.ToString("D") + " " + timeCurrent.ToString("T"));
        onFinish?.Invoke(timeCurrent);
    }
}
