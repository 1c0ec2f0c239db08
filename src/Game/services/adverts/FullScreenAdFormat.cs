using Sdk.Adverts;

namespace Marvok;

/// <summary>
/// What the interstitial and the rewarded advert share: their hold on the network's events, the
/// load callbacks that live until the load's outcome, the opening callback and the revenue report.
/// </summary>
public abstract class FullScreenAdFormat
{
    Action? onLoadSuccessed, onLoadFailed;
    protected Action? onOpening;
    protected readonly AdEvents events;

    protected static AdNetwork Net => AdNetwork.Current;

    protected FullScreenAdFormat(AdEvents events)
    {
        this.events = events;
        events.OnAdLoadedEvent += OnAdLoaded;
        events.OnAdLoadFailedEvent += OnAdLoadFailed;
        events.OnAdDisplayFailedEvent += OnAdDisplayFailed;
        events.OnAdHiddenEvent += OnAdHidden;
        events.OnAdDisplayedEvent += OnAdDisplayed;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
    }

    protected void SetLoadCallbacks(Action? onLoadSuccessed, Action? onLoadFailed)
    {
        this.onLoadSuccessed = onLoadSuccessed;
        this.onLoadFailed = onLoadFailed;
    }

    /// <summary>Lets go of the network's events and every waiting callback.</summary>
    public virtual void Destroy()
    {
        onLoadSuccessed = onLoadFailed = null;
        events.OnAdLoadedEvent -= OnAdLoaded;
        events.OnAdLoadFailedEvent -= OnAdLoadFailed;
        events.OnAdDisplayFailedEvent -= OnAdDisplayFailed;
        events.OnAdHiddenEvent -= OnAdHidden;
        events.OnAdDisplayedEvent -= OnAdDisplayed;
        events.OnAdRevenuePaidEvent -= OnAdRevenuePaid;
    }

    /// <summary>Runs before the load's callback: the outcome's own bookkeeping and reports.</summary>
    protected virtual void OnLoadOutcome(bool loaded) { }

    void OnAdLoaded(string unit, AdInfo info) => EndLoad(true);

    void OnAdLoadFailed(string unit, AdError error) => EndLoad(false);

    void EndLoad(bool loaded)
    {
        OnLoadOutcome(loaded);
        var a = loaded ? onLoadSuccessed : onLoadFailed;
        onLoadSuccessed = onLoadFailed = null;
        a?.Invoke();
    }

    void OnAdDisplayed(string unit, AdInfo info)
    {
        SystemScreen.ActiveScreenRotate();
        onOpening?.Invoke();
    }

    void OnAdHidden(string unit, AdInfo info)
    {
        SystemScreen.DisableScreenRotate();
        OnHidden();
    }

    protected abstract void OnHidden();

    protected abstract void OnAdDisplayFailed(string unit, AdError error, AdInfo info);

    void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Full(info);
}
