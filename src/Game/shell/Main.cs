using Engine;

namespace Marvok;

/// <summary>Base of the controller of each full-screen scene (puzzle, map, home).</summary>
public abstract class Main : Component
{
    public Color rootHeaderColor = new(0, 0, 0, 0);
    public Color rootHeaderIconColor = new(1, 1, 1, 1);
    public FadeManager? fadeManager;
    protected bool canBack;

    public Color RootHeaderColor => rootHeaderColor;
    public Color RootHeaderIconColor => rootHeaderIconColor;

    /// <summary>Whether the header back button may reach <see cref="Back"/>.</summary>
    public bool CanBack
    {
        get => canBack;
        set
        {
            canBack = value;
            CommonUI.Instance?.IsReadyMainBack(value);
        }
    }

    protected override void OnCreate()
    {
        CommonUI.Instance?.RegisterMain(this);
        fadeManager = FadeManager.Instance;
    }

    /// <summary>Keeps what must outlive the scene before the overlay's home button leaves it.</summary>
    public virtual void SaveBeforeLeaving() { }

    /// <summary>Back from the background: the foreground interstitial, which decides by itself whether to show.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        AppLovinAdManager.Instance?.ShowInterstitialAd(AdInterstitialPlacement.FOREGROUND, null, null, true);
    }

    public abstract void Back();
}
