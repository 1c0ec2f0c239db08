using Engine;

namespace Marvok;

/// <summary>Scene loads by name; remembers the scene that was left.</summary>
public static class SceneManagerExt
{
    public const string SCENE_TITLE = "Title";
    public const string SCENE_MODE_SELECT = "ModeSelect";
    public const string SCENE_GAME_MAIN = "GameMain";
    public const string SCENE_MAP = "Map";
    public const string SCENE_TUTORIAL = "GameTutorial";

    static string prevScene = "";

    public static string PrevScene => prevScene;

    static string ActiveName => Runtime.Current.Scenes.Active.Name;

    public static void LoadScene(string scene, LoadMode mode = LoadMode.Single)
    {
        if (CheckBoot(scene)) InAppMessageManager.GetInstance()?.SetBootEnd();
        if (scene == ActiveName) return;
        prevScene = ActiveName;
        Runtime.Current.Scenes.Load(scene, mode);
    }

    public static SceneLoadOperation LoadSceneAsync(string scene, LoadMode mode = LoadMode.Single)
    {
        prevScene = ActiveName;
        return Runtime.Current.Scenes.LoadAsync(scene, mode);
    }

    public static void BackScene() => LoadScene(prevScene, LoadMode.Single);
    public static SceneLoadOperation BackSceneAsync() => LoadSceneAsync(prevScene, LoadMode.Single);
    public static void SetPrevSceneForce(string scene) => prevScene = scene;
    public static SceneLoadOperation LoadTutorial() => Runtime.Current.Scenes.LoadAsync(SCENE_TUTORIAL, LoadMode.Additive);

    /// <summary>
    /// Whether this move ends the start-up phase: the first move out of the title does not, the
    /// next move between two other scenes does.
    /// </summary>
    public static bool CheckBoot(string nextScene)
    {
        var active = ActiveName;
        return active != SCENE_TITLE && active != nextScene;
    }
}
