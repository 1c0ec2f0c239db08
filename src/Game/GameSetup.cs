namespace Marvok;

/// <summary>Registers every stored template and scene of the game; the app calls it once at start.</summary>
public static class GameSetup
{
    public static void Register()
    {
        // The first registered scene is the one the app opens.
        TitleScene.Register();
        LanguageTextTemplate.Register();
        StageDataManagerTemplate.Register();
        PazzleConfigTemplate.Register();
        PazzleBlockTemplate.Register();
        GameMainScene.RegisterBlockTemplate();
        Engine.Templates.Register(GameModeController.TemplatePath, o => o.AddComponent<GameModeController>());
        GameMainScene.Register();
    }

    /// <summary>
    /// Registers everything and opens the first scene. A development build also takes
    /// "--open-result continue|final", which opens the puzzle straight on that result screen.
    /// </summary>
    public static void Start(IReadOnlyList<string> args)
    {
        Register();
        int i = args is List<string> l ? l.IndexOf("--open-result") : -1;
        if (i >= 0 && i + 1 < args.Count && Engine.Runtime.Current.App.IsDevelopmentBuild)
        {
            DevResultScreen.Open(args[i + 1]);
            return;
        }
        Engine.Scenes.Load(TitleScene.SceneName);
    }
}
