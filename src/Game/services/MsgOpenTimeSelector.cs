namespace Marvok;

public enum MsgOpenTimeTarget { RemoteConfigPrd = 0, RemoteConfigDev = 1 }

/// <summary>Reads the remote list of open in-app message ids.</summary>
public class MsgOpenTimeSelector
{
    MsgOpenTimeTarget msgOpenTimeTarget = MsgOpenTimeTarget.RemoteConfigPrd;
    public MsgOpenTimeTarget MsgOpenTimeTarget => msgOpenTimeTarget;

    /// <summary>Where the remote text comes from; the run's remote configuration unless a test sets one.</summary>
    public static Func<string, string?>? RemoteText { get => remoteText.Value; set => remoteText.Value = value; }
    static readonly Engine.RuntimeLocal<Func<string, string?>> remoteText = new();

    public List<string>? GetCurOpenMsgIdList()
    {
        if (RemoteText == null && !FirebaseRemoteConfigManager.FetchCompleted) return null;
        var key = msgOpenTimeTarget == MsgOpenTimeTarget.RemoteConfigDev ? InAppMessageManager.INAPP_OPEN_ID_LIST_DEV : InAppMessageManager.INAPP_OPEN_ID_LIST;
        var text = RemoteText != null ? RemoteText(key) : FirebaseRemoteConfigManager.GetString(key);
        return ExchangeIdList(text);
    }

    /// <summary>Split at every comma as listed: no trimming, so " m1" is not "m1".</summary>
    public static List<string>? ExchangeIdList(string? text) =>
        string.IsNullOrEmpty(text) ? null : text.Split(',').ToList();
}
