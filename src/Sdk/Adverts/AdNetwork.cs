using Engine;

namespace Sdk.Adverts;

public enum AdFormatKind { Banner, MRec, Interstitial, Rewarded }

public enum AdViewPosition { BottomCenter, Centered }

/// <summary>What the network reports with every advert event.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NetworkError = -1009;
    public const int Internal = -5001;
    public const int DisplayFailed = -23;

    public string CodeName => Code switch
    {
        NoFill => "NoFill",
        NetworkError => "NoNetwork",
        DisplayFailed => "FullscreenAdDisplayFailed",
        _ => "Unspecified",
    };
}

public sealed record AdReward(string Label, int Amount);

/// <summary>How the next load of a unit answers.</summary>
public enum LoadOutcome { Fill, NoFill, LoadError, NeverAnswers }

/// <summary>How the next display of a full-screen unit goes.</summary>
public enum ShowOutcome
{
    /// <summary>Drawn in the window; a person (or a test's tap) closes it.</summary>
    Interactive,
    DisplayFailure,
    /// <summary>Closed before the reward was earned.</summary>
    EarlyClose,
    /// <summary>Watched to the end: the reward, then the close.</summary>
    RewardThenClose,
    /// <summary>Opened, then the app went to the background and came back; the person closes it.</summary>
    Background,
}

/// <summary>The scripted answers of one unit: queued outcomes first, then the defaults.</summary>
public sealed class UnitScript
{
    public readonly Queue<(LoadOutcome outcome, double revenue)> Loads = new();
    public readonly Queue<ShowOutcome> Shows = new();
    public LoadOutcome DefaultLoad = LoadOutcome.Fill;
    public ShowOutcome DefaultShow = ShowOutcome.Interactive;
    /// <summary>Paid revenue of a filled advert; -1 is what networks send when they know none.</summary>
    public double DefaultRevenue = 0.0012;

    public UnitScript Load(LoadOutcome outcome, double revenue = 0.0012) { Loads.Enqueue((outcome, revenue)); return this; }
    public UnitScript Show(ShowOutcome outcome) { Shows.Enqueue(outcome); return this; }
}

/// <summary>The events of one advert format, each with the unit id.</summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string u, AdInfo i) => OnAdLoadedEvent?.Invoke(u, i);
    internal void LoadFailed(string u, AdError e) => OnAdLoadFailedEvent?.Invoke(u, e);
    internal void Clicked(string u, AdInfo i) => OnAdClickedEvent?.Invoke(u, i);
    internal void RevenuePaid(string u, AdInfo i) => OnAdRevenuePaidEvent?.Invoke(u, i);
    internal void DisplayFailed(string u, AdError e, AdInfo i) => OnAdDisplayFailedEvent?.Invoke(u, e, i);
    internal void Displayed(string u, AdInfo i) => OnAdDisplayedEvent?.Invoke(u, i);
    internal void Hidden(string u, AdInfo i) => OnAdHiddenEvent?.Invoke(u, i);
    internal void ReceivedReward(string u, AdReward r, AdInfo i) => OnAdReceivedRewardEvent?.Invoke(u, r, i);

    /// <summary>How many handlers are attached (a destroyed wrapper leaves none behind).</summary>
    public int HandlerCount =>
        Count(OnAdLoadedEvent) + Count(OnAdLoadFailedEvent) + Count(OnAdClickedEvent) + Count(OnAdRevenuePaidEvent)
        + Count(OnAdDisplayFailedEvent) + Count(OnAdDisplayedEvent) + Count(OnAdHiddenEvent) + Count(OnAdReceivedRewardEvent);

    static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}

/// <summary>
/// The advertising network the game talks to, for this run. It behaves like a mediation service
/// from the game's side: every answer comes at least one frame later, on the main thread, after
/// <see cref="AnswerDelaySeconds"/> of real time; offline every load fails. A shown full-screen
/// advert, the banner and the medium rectangle are drawn by <see cref="AdNetworkView"/> above
/// everything, clearly marked as test adverts. Outcomes are scripted per unit for tests, and
/// <see cref="Calls"/> lists what the game asked, by format (the key and the unit ids never
/// appear in it or in any log).
/// </summary>
public sealed class AdNetwork
{
    static readonly PerRuntime<AdNetwork> current = new(() => new AdNetwork());

    public static AdNetwork Current => current.Value;

    public const string TestNetworkName = "TestNetwork";
    static readonly System.Text.RegularExpressions.Regex KeyForm = new("^[A-Za-z0-9_-]{86}$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);
    public const float InterstitialCloseAfterSeconds = 5f;
    public const float RewardedSeconds = 15f;

    readonly Dictionary<string, UnitScript> scripts = new(StringComparer.Ordinal);
    readonly Dictionary<string, AdFormatKind> units = new(StringComparer.Ordinal);
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    readonly Dictionary<string, double> readyRevenue = new(StringComparer.Ordinal);
    readonly List<string> calls = new();
    readonly List<Pending> pending = new();
    string sdkKey = "";

    public readonly AdEvents Banner = new(), MRec = new(), Interstitial = new(), Rewarded = new();

    public event Action? OnSdkInitializedEvent;

    public bool IsInitialized { get; private set; }
    /// <summary>Real seconds before an answer (at least one frame passes as well).</summary>
    public float AnswerDelaySeconds { get; set; } = 0.25f;
    /// <summary>What the game asked, in order, by call name (no unit id, no key).</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public ShowingAd? Showing { get; private set; }
    bool bannerShown, mrecShown, bannerLoaded, mrecLoaded;
    /// <summary>A banner or medium rectangle is drawn once it was asked to show and has loaded.</summary>
    public bool IsBannerShowing => BannerCreated && bannerShown && bannerLoaded;
    public bool IsMRecShowing => MRecCreated && mrecShown && mrecLoaded;
    public bool BannerCreated { get; private set; }
    public bool MRecCreated { get; private set; }

    sealed record Pending(double due, int afterFrame, Action action);

    /// <summary>A full-screen advert on screen and what is left of its countdown.</summary>
    public sealed class ShowingAd
    {
        internal ShowingAd(AdFormatKind format, string unit, AdInfo info, double opened)
        { Format = format; Unit = unit; Info = info; Opened = opened; }
        public AdFormatKind Format { get; }
        internal string Unit { get; }
        internal AdInfo Info { get; }
        internal double Opened { get; }
        public bool RewardGiven { get; internal set; }
        public float Length => Format == AdFormatKind.Rewarded ? RewardedSeconds : InterstitialCloseAfterSeconds;
        public float Remaining(double now) => Math.Max(0f, Length - (float)(now - Opened));
        /// <summary>An interstitial can be closed once its countdown ends; a rewarded advert at any time.</summary>
        public bool CanClose(double now) => Format == AdFormatKind.Rewarded || Remaining(now) <= 0;
    }

    public UnitScript Script(string unitId)
    {
        if (!scripts.TryGetValue(unitId, out var s)) scripts[unitId] = s = new UnitScript();
        return s;
    }

    static bool Online => !Runtime.HasCurrent || Runtime.Current.App.InternetReachability != Reachability.NotReachable;
    static double Now => Runtime.Current.Time.RealtimeSinceStartupExact;

    void Call(string what) => calls.Add(what);

    void Later(Action action)
    {
        var rt = Runtime.Current;
        rt.System<AdNetworkPump>();
        pending.Add(new Pending(Now + AnswerDelaySeconds, rt.Time.FrameCount, action));
    }

    /// <summary>Runs the answers that are due; the pump calls it once per frame on the main thread.</summary>
    internal void Pump()
    {
        if (pending.Count == 0) return;
        var rt = Runtime.Current;
        double now = Now;
        int frame = rt.Time.FrameCount;
        var due = pending.Where(p => p.afterFrame < frame && p.due <= now).ToList();
        foreach (var p in due)
        {
            pending.Remove(p);
            try { p.action(); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    // ---- start ----

    public void SetSdkKey(string key)
    {
        Secrets.Register(key);
        sdkKey = key ?? "";
        Call("SetSdkKey");
    }

    public void InitializeSdk()
    {
        Call("InitializeSdk");
        if (IsInitialized) return;
        if (!KeyForm.IsMatch(sdkKey))
        {
            EngineLog.Error("Adverts: the SDK key is missing or malformed; the network does not start.");
            return;
        }
        Later(() =>
        {
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    void Register(string unit, AdFormatKind kind)
    {
        Secrets.Register(unit);
        units[unit] = kind;
    }

    AdEvents EventsOf(AdFormatKind kind) => kind switch
    {
        AdFormatKind.Banner => Banner,
        AdFormatKind.MRec => MRec,
        AdFormatKind.Interstitial => Interstitial,
        _ => Rewarded,
    };

    static string FormatName(AdFormatKind kind) => kind switch
    {
        AdFormatKind.Banner => "BANNER",
        AdFormatKind.MRec => "MREC",
        AdFormatKind.Interstitial => "INTER",
        _ => "REWARDED",
    };

    AdInfo InfoOf(string unit, AdFormatKind kind, double revenue) => new(unit, FormatName(kind), TestNetworkName, "", revenue);

    /// <summary>The fill decision and its answer; a filled full-screen unit becomes ready.</summary>
    void AnswerLoad(string unit, AdFormatKind kind, Action<double>? onFill = null)
    {
        var s = Script(unit);
        var (outcome, revenue) = s.Loads.Count > 0 ? s.Loads.Dequeue() : (s.DefaultLoad, s.DefaultRevenue);
        if (!Online) outcome = LoadOutcome.LoadError;
        if (outcome == LoadOutcome.NeverAnswers) return;
        bool offline = !Online;
        Later(() =>
        {
            var ev = EventsOf(kind);
            switch (outcome)
            {
                case LoadOutcome.Fill:
                    onFill?.Invoke(revenue);
                    ev.Loaded(unit, InfoOf(unit, kind, revenue));
                    break;
                case LoadOutcome.NoFill:
                    ev.LoadFailed(unit, new AdError(AdError.NoFill, "No fill"));
                    break;
                default:
                    ev.LoadFailed(unit, offline ? new AdError(AdError.NetworkError, "The network is not reachable")
                        : new AdError(AdError.Internal, "Load error"));
                    break;
            }
        });
    }

    // ---- banner and medium rectangle ----

    public void CreateBanner(string unit, AdViewPosition position)
    {
        Register(unit, AdFormatKind.Banner);
        Call("CreateBanner");
        BannerCreated = true;
        AnswerLoad(unit, AdFormatKind.Banner, revenue =>
        {
            bannerLoaded = true;
            AdNetworkView.Refresh(this);
            AnswerRevenue(unit, AdFormatKind.Banner, revenue);
        });
    }

    public void SetBannerBackgroundColor(string unit, Color color) => Call("SetBannerBackgroundColor");
    public void ShowBanner(string unit) { Call("ShowBanner"); bannerShown = true; AdNetworkView.Refresh(this); }
    public void HideBanner(string unit) { Call("HideBanner"); bannerShown = false; AdNetworkView.Refresh(this); }
    public void DestroyBanner(string unit) { Call("DestroyBanner"); BannerCreated = bannerShown = bannerLoaded = false; AdNetworkView.Refresh(this); }

    /// <summary>Height in pixels of an adaptive banner across <paramref name="width"/> pixels.</summary>
    public float GetAdaptiveBannerHeight(float width) => MathF.Round(MathF.Max(50f, width * 50f / 320f));

    public void CreateMRec(string unit, AdViewPosition position)
    {
        Register(unit, AdFormatKind.MRec);
        Call("CreateMRec");
        MRecCreated = true;
        AnswerLoad(unit, AdFormatKind.MRec, revenue =>
        {
            mrecLoaded = true;
            AdNetworkView.Refresh(this);
            AnswerRevenue(unit, AdFormatKind.MRec, revenue);
        });
    }

    public void ShowMRec(string unit) { Call("ShowMRec"); mrecShown = true; AdNetworkView.Refresh(this); }
    public void HideMRec(string unit) { Call("HideMRec"); mrecShown = false; AdNetworkView.Refresh(this); }
    public void DestroyMRec(string unit) { Call("DestroyMRec"); MRecCreated = mrecShown = mrecLoaded = false; AdNetworkView.Refresh(this); }

    void AnswerRevenue(string unit, AdFormatKind kind, double revenue) =>
        Later(() => EventsOf(kind).RevenuePaid(unit, InfoOf(unit, kind, revenue)));

    // ---- full-screen formats ----

    public void LoadInterstitial(string unit) => LoadFullScreen(unit, AdFormatKind.Interstitial, "LoadInterstitial");
    public bool IsInterstitialReady(string unit) => ready.Contains(unit);
    public void ShowInterstitial(string unit, string? placement = null, string? customData = null) => ShowFullScreen(unit, AdFormatKind.Interstitial, "ShowInterstitial");

    public void LoadRewardedAd(string unit) => LoadFullScreen(unit, AdFormatKind.Rewarded, "LoadRewardedAd");
    public bool IsRewardedAdReady(string unit) => ready.Contains(unit);
    public void ShowRewardedAd(string unit, string? placement = null, string? customData = null) => ShowFullScreen(unit, AdFormatKind.Rewarded, "ShowRewardedAd");

    void LoadFullScreen(string unit, AdFormatKind kind, string call)
    {
        Register(unit, kind);
        Call(call);
        AnswerLoad(unit, kind, revenue =>
        {
            ready.Add(unit);
            readyRevenue[unit] = revenue;
        });
    }

    void ShowFullScreen(string unit, AdFormatKind kind, string call)
    {
        Call(call);
        var ev = EventsOf(kind);
        double revenue = readyRevenue.GetValueOrDefault(unit, -1);
        var info = InfoOf(unit, kind, revenue);
        if (!ready.Remove(unit) || Showing != null)
        {
            Later(() => ev.DisplayFailed(unit, new AdError(AdError.DisplayFailed, "No advert is ready to show"), info));
            return;
        }
        var s = Script(unit);
        var outcome = s.Shows.Count > 0 ? s.Shows.Dequeue() : s.DefaultShow;
        if (outcome == ShowOutcome.DisplayFailure)
        {
            Later(() => ev.DisplayFailed(unit, new AdError(AdError.DisplayFailed, "Display failed"), info));
            return;
        }
        var showing = new ShowingAd(kind, unit, info, Now);
        Showing = showing;
        AdNetworkView.Refresh(this);
        Later(() =>
        {
            ev.Displayed(unit, info);
            ev.RevenuePaid(unit, info);
            switch (outcome)
            {
                case ShowOutcome.EarlyClose:
                    Later(() => Close(showing));
                    break;
                case ShowOutcome.RewardThenClose:
                    Later(() => { GiveReward(showing); Close(showing); });
                    break;
                case ShowOutcome.Background:
                    // Full-screen adverts take the app to the background while they show.
                    Runtime.Current.SetPaused(true);
                    Later(() => Runtime.Current.SetPaused(false));
                    break;
            }
        });
    }

    /// <summary>Advances a showing rewarded advert: the reward comes when its countdown ends.</summary>
    internal void Tick()
    {
        var s = Showing;
        if (s is { Format: AdFormatKind.Rewarded, RewardGiven: false } && s.Remaining(Now) <= 0) GiveReward(s);
    }

    void GiveReward(ShowingAd s)
    {
        if (s.RewardGiven || Showing != s) return;
        s.RewardGiven = true;
        Call("Reward");
        Rewarded.ReceivedReward(s.Unit, new AdReward("coin", 1), s.Info);
    }

    /// <summary>The close button: refused while an interstitial's countdown runs.</summary>
    public bool TapClose()
    {
        var s = Showing;
        if (s == null || !s.CanClose(Now)) return false;
        Call("Close");
        Close(s);
        return true;
    }

    /// <summary>A tap on the banner strip.</summary>
    public void TapBanner()
    {
        if (!IsBannerShowing) return;
        Call("ClickBanner");
        var unit = units.FirstOrDefault(u => u.Value == AdFormatKind.Banner).Key;
        if (unit != null) Banner.Clicked(unit, InfoOf(unit, AdFormatKind.Banner, -1));
    }

    /// <summary>A tap on the advert itself.</summary>
    public void TapAdvert()
    {
        var s = Showing;
        if (s == null) return;
        Call("Click");
        EventsOf(s.Format).Clicked(s.Unit, s.Info);
    }

    void Close(ShowingAd s)
    {
        if (Showing != s) return;
        Showing = null;
        AdNetworkView.Refresh(this);
        Later(() => EventsOf(s.Format).Hidden(s.Unit, s.Info));
    }

    /// <summary>Seconds left on the showing advert's countdown.</summary>
    public float Remaining => Showing?.Remaining(Now) ?? 0f;
}

/// <summary>Delivers the network's answers on the main thread, before the frame's hooks.</summary>
public sealed class AdNetworkPump : FrameSystem
{
    public override FramePhase Phase => FramePhase.BeforeUpdate;

    protected override void Step(Runtime runtime)
    {
        var n = AdNetwork.Current;
        n.Tick();
        n.Pump();
        AdNetworkView.Update(n);
    }
}
