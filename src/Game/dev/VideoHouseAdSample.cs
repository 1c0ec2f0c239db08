using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// Developer scene for looking at the home's video advert panel without tapping through the title:
/// it makes the title's managers, waits for the video adverts as the title does, then opens home.
/// </summary>
public static class VideoHouseAdSample
{
    public const string SceneName = "VideoHouseAdSample";

    public static void Build(Scene scene)
    {
        TitleScene.Managers();
        new SceneObject("VideoHouseAdSample").AddComponent<Runner>();
    }

    sealed class Runner : Component
    {
        protected override void OnStart() => StartRoutine(Run());

        IEnumerator Run()
        {
            while (AssetBundleManager.Instance is { FirstPreLoaded: false, LoadFailed: false }) yield return null;
            if (LanguageText.IsJP && VideoHouseAdManager.Instance is { } videos) yield return videos.LoadVideos();
            // The terms are agreed, as they are on any visit to home.
            Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
            Prefs.SetInt(CommonUI.KEY_TERMS_UPDATE_VER, VersionConfig.Instance?.TermsUpdateVersion ?? 0);
            Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
            Scenes.Load(SceneManagerExt.SCENE_MODE_SELECT);
        }
    }
}
