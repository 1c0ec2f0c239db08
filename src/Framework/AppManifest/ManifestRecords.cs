using System.Text;
using Engine;

namespace TarvishFramework.AppManifest;

/// <summary>Facts fixed at build time, shipped as the text asset "BuildManifest".</summary>
public class BuildManifestObject
{
    public string appVersion = "1.0.0";
    public string? buildNo;
    public string? buildMessage;
    public string? buildDate;
    public string? scmCommitId;
    public string? scmBranch;
    public string? buildNumber;
    public string? buildStartTime;
    public string? projectId;
    public string? bundleId;
    public string? engineVersion;
    public string? xcodeVersion;
    public string? cloudBuildTargetName;
}

public class AssetBundleListInfo
{
    public string listIdentity = "";
    public string listDownloadUrl = "";
    public string listVersion = "";
}

/// <summary>The content lists the app uses, with the base URL and current version of each.</summary>
public class RuntimeManifestObject
{
    public static readonly string[] DEFAULT_LIST_IDENTITIES =
    {
        "LanguageTextDataSet", "MissionDailyDataSet", "InAppMessageDataSet", "InAppMessageNewDataSet", "InAppButtonDataSet",
    };

    /// <summary>
    /// The asset-server base URL of the persistent version-file component, or none when there is
    /// no such component. The game installs it; the framework cannot see the component's type.
    /// </summary>
    public static Func<string?>? ProductUrlLookup { get => productUrlLookup.Value; set => productUrlLookup.Value = value; }
    static readonly RuntimeLocal<Func<string?>> productUrlLookup = new();

    public AssetBundleListInfo[]? resourceInfos;

    public RuntimeManifestObject()
    {
        var urlProduct = ProductUrlLookup?.Invoke();
        if (urlProduct == null) return;
        var b = urlProduct + "/AssetBundles";
        resourceInfos = DEFAULT_LIST_IDENTITIES
            .Select(id => new AssetBundleListInfo { listIdentity = id, listDownloadUrl = b, listVersion = "1.0.0" })
            .ToArray();
    }

    public void ChangeVersion(string identity, string version)
    {
        var e = resourceInfos?.FirstOrDefault(i => i.listIdentity == identity);
        if (e != null) e.listVersion = version;
    }

    public override string ToString()
    {
        var sb = new StringBuilder("AssetBundleListInfos:");
        sb.AppendJoin(",\n", (resourceInfos ?? Array.Empty<AssetBundleListInfo>())
            .Select(i => "listIdentity:" + i.listIdentity + " listDownloadUrl:" + i.listDownloadUrl + " listVersion:" + i.listVersion));
        return sb.ToString();
    }
}
