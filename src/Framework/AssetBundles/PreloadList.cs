namespace TarvishFramework.AssetBundles;

/// <summary>A named set of bundles to fetch ahead of use: {"name": text, "bundleNames": [text, ...]}.</summary>
public class PreloadList
{
    public string name = "";
    public string[] bundleNames = Array.Empty<string>();

    public PreloadList() { }

    public PreloadList(string name, string[] bundleNames)
    {
        this.name = name;
        this.bundleNames = bundleNames;
    }

    /// <summary>Every bundle of a content list, in its order.</summary>
    public PreloadList(string name, AssetBundleList list)
    {
        this.name = name;
        bundleNames = (list.assetBundles ?? Array.Empty<AssetBundleInfo>()).Select(b => b.bundleName).ToArray();
    }
}
