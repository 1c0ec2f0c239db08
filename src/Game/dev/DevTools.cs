using Engine;

namespace Marvok;

/// <summary>
/// The developer tools exist only in development builds (a Debug build, or --dev): their scenes
/// and templates are registered only then, so a user build cannot reach them.
/// </summary>
public static class DevTools
{
    public static bool Enabled => Runtime.HasCurrent && Runtime.Current.App.IsDevelopmentBuild;

    public static readonly string[] SceneNames =
        new[] { SoundTestScene.SceneName, SampleMain.SceneName, WebPageSample.SceneName, VideoHouseAdSample.SceneName }.Concat(InAppSample.SceneNames).ToArray();

    public static void Register()
    {
        if (!Enabled) return;
        DebugButtonCustom.RegisterTemplate();
        Scenes.Register(SoundTestScene.SceneName, SoundTestScene.Build);
        Scenes.Register(SampleMain.SceneName, SampleMain.Build);
        Scenes.Register(WebPageSample.SceneName, WebPageSample.Build);
        Scenes.Register(VideoHouseAdSample.SceneName, VideoHouseAdSample.Build);
        InAppSample.Register();
    }
}
