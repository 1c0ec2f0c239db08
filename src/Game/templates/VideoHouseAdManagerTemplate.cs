using Engine;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>The stored template "VideoHouseAdManager" with the adverts shipped with the app; the remote list adds the rest.</summary>
public static class VideoHouseAdManagerTemplate
{
    public const string MergeVideoPath = "Videos/HouseAdMerge";

    public static List<VideoHouseAdData> Authored() => new()
    {
        new VideoHouseAdData
        {
            id = "marvok_merge",
            enabled = true,
            loadForm = VideoHouseAdData.LoadForm.BuiltIn,
            video = MergeVideoPath,
            storeUrlIOS = "",
            storeUrlAndroid = InstallSettings.Current.storeUrl,
            firebaseEventName = "video_house_ad_merge",
        },
    };

    public static void Register() =>
        Templates.Register(VideoHouseAdManager.TemplatePath, o => o.AddComponent<VideoHouseAdManager>(m => m.SetDataList(Authored())));
}
