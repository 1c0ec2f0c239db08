using System.Text.Json;
using Sdk.Cloud;

namespace Marvok;

/// <summary>One video advert of the remote list; "loadform" 0 is a download, anything else a stream.</summary>
public class VideoHouseAdRemoteConfigItem
{
    public string id = "";
    public bool enabled;
    public int loadform;
    public string videoUrl = "";
    public string storeUrlIOS = "";
    public string storeUrlAndroid = "";
    public string firebaseEventName = "";
}

/// <summary>The remote list of video adverts (key "video_house_ad_item_list"), merged by the video advert manager.</summary>
public class VideoHouseAdRemoteConfigItemList : IParsableRemoteConfigValue, IRemoteConfigValueProvider
{
    public const string RemoteConfigKey = "video_house_ad_item_list";

    public List<VideoHouseAdRemoteConfigItem> configItemList = new();

    /// <summary>The current list; empty until a remote value parses.</summary>
    public static VideoHouseAdRemoteConfigItemList Instance { get; private set; } = new();

    public (string key, object value) GetDefault() => (RemoteConfigKey, "");

    public IParsableRemoteConfigValue[] GetValues() => new IParsableRemoteConfigValue[] { Instance };

    public void ParseValue(ConfigValue value)
    {
        var text = value.StringValue;
        if (string.IsNullOrEmpty(text))
        {
            FirebaseRemoteConfigManager.ExportLog("VideoHouseAdRemoteConfigItemList: jsonがnullか空です(デフォルトの場合は期待された結果です)", false);
            return;
        }
        try
        {
            var parsed = Engine.Json.FromJson<VideoHouseAdRemoteConfigItemList>(text);
            if (parsed == null) throw new JsonException("null");
            parsed.configItemList ??= new();
            Instance = parsed;
        }
        catch (JsonException)
        {
            FirebaseRemoteConfigManager.ExportLog("RemoteConfigから渡されたjsonの形が正しくありません。json = " + text, true);
        }
    }

    internal static void RestoreBuiltIn() => Instance = new();
}
