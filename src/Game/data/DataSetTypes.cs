using Engine.Bundles;

namespace Marvok;

/// <summary>The record types the game reads from bundles; nothing else is built from bundle data.</summary>
public static class DataSetTypes
{
    public static void Register()
    {
        BundleAssetTypes.Register<LanguageTextDataSet>();
        BundleAssetTypes.Register<MissionDailyDataSet>();
        BundleAssetTypes.Register<InAppMessageNewDataSet>();
        BundleAssetTypes.Register<InAppButtonDataSet>();
    }
}
