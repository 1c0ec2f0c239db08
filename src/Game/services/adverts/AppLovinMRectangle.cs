using Sdk.Adverts;

namespace Marvok;

/// <summary>The medium rectangle: created hidden on its first load, then shown and hidden on request.</summary>
public class AppLovinMRectangle : AdViewFormat
{
    bool isEnable;

    public bool IsEnable => isEnable;

    static string Unit => AppLovinConstants.MRecAdUnitId;

    public AppLovinMRectangle() : base(AdNetwork.Current.MRec, "AppLovinMRectangle") => isEnable = false;

    public void Load()
    {
        if (isLoaded) return;
        Net.CreateMRec(Unit, AdViewPosition.Centered);
        Net.HideMRec(Unit);
        isEnable = false;
    }

    public void EnableMRec(bool enable)
    {
        if (!isLoaded) return;
        if (enable) Net.ShowMRec(Unit);
        else Net.HideMRec(Unit);
        isEnable = enable;
    }

    public void Destroy()
    {
        if (isLoaded) Net.DestroyMRec(Unit);
        StopListening();
        isEnable = false;
    }

    // Only the attribution record: the medium rectangle sends no impression event.
    protected override void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Attribution(info);
}
