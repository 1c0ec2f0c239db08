using Engine;

namespace Marvok;

public static class ATTrackingManager
{
    /// <summary>Only the editor answers; a device build does nothing.</summary>
    public static void RequestTrackingAuthorization(Action<int>? completion)
    {
        if (IsEditor) completion?.Invoke(0);
    }

    // There is no editor here; a development run in the headless host stands in for it.
    static bool IsEditor => Runtime.HasCurrent && Runtime.Current.App.IsHeadless;
}

public static class IconBadgeCleaner
{
    public static void Clean() { }
}

public sealed class CloudBuildManifest
{
    public string scmCommitId = "";
    public string scmBranch = "";
    public string buildNumber = "";
    public string buildStartTime = "";
    public string projectId = "";
    public string bundleId = "";
    public string engineVersion = "";
    public string xcodeVersion = "";
    public string buildTargetName = "";
}
