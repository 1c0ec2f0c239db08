namespace Marvok;

/// <summary>Registers every stored template and scene of the game; the app calls it once at start.</summary>
public static class GameSetup
{
    public static void Register()
    {
        // The first registered scene is the one the app opens.
        TitleScene.Register();
        LanguageTextTemplate.Register();
        SoundTemplates.Register();
        BundleDataManagerTemplate.Register();
        MissionTemplates.Register();
        StageDataManagerTemplate.Register();
        PazzleConfigTemplate.Register();
        RankingDataManagerTemplate.Register();
        PazzleBlockTemplate.Register();
        PopupTemplate.Register();
        GameMainScene.RegisterBlockTemplate();
        Engine.Templates.Register(GameModeController.TemplatePath, o => o.AddComponent<GameModeController>());
        Engine.Templates.Register(DesignTheme.TemplatePath, o => o.AddComponent<DesignTheme>());
        Engine.Templates.Register(UserGameData.TemplatePath, o => o.AddComponent<UserGameData>());
        CommonUI.ChangeTheme = Settings.ApplyTheme;
        Engine.Templates.Register(CommonEffectManager.TemplatePath, o =>
        {
            var p = new Engine.SceneObject("MissionClearParticle", o.Transform).AddComponent<Engine.Effects.ParticleSystem>(x => { x.PlayOnAwake = false; x.Looping = false; });
            o.AddComponent<CommonEffectManager>(m => m.missionClearParticle = p);
        });
        InAppMessageManager.RegisterTemplate();
        VideoHouseAdManagerTemplate.Register();
        NotificationBannerTemplate.Register();
        GameMainScene.Register();
        ModeSelectScene.Register();
        MapScene.Register();
        LoginBonusTemplates.Register();
        DevTools.Register();
    }

    /// <summary>
    /// What every start path makes before its first scene, whichever scene that is: the saved-game
    /// key holder (a game in progress is never stored in the clear) and the effect manager, which
    /// sizes the tween pools for the whole run.
    /// </summary>
    public static void StartManagers()
    {
        SystemParamater.Holder();
        _ = CommonEffectManager.Instance;
        AssetBundleManager.InAppMessageSetData = set => InAppMessageManager.GetInstance()?.SetMessageData(set);
        AssetBundleManager.InAppButtonSetData = set => InAppMessageManager.GetInstance()?.SetButtonData(set);
        AssetBundleManager.InAppMessageInit = () => InAppMessageManager.GetInstance()?.Init();
        // A banner shows when a scene carries one (or its template is registered); the box needs the overlay.
        InAppMessageManager.OpenPopup = (layout, closed) => CommonUI.Instance?.OpenInAppMessage(layout, closed) ?? false;
        InAppMessageManager.ShowBanner = (title, text, hidden) => NotificationBanner.Instance?.Show(title, text, hidden) ?? false;
        // A message's picture travels in its data set's bundle.
        InAppMessageManager.LoadPicture = (path, done) => TarvishFramework.Tarvish.AssetBundle_LoadAsset<Engine.Texture>(path, (_, t) => done(t),
            (_, _, reason, _) => { Debug.LogWarning("InAppMessage picture not loaded: " + path + " " + reason); done(null); });
    }

    /// <summary>
    /// Registers everything and opens the first scene, or the registered scene named by
    /// "--scene NAME". A development build also takes "--open-result continue|tip|final", which
    /// opens the puzzle straight on that result screen, and "--dev-panel", which opens the title's
    /// developer panel, and "--open-missions KIND" (see DevMissionScreen), which opens the puzzle
    /// with the daily-mission window or banner in that state.
    /// </summary>
    public static void Start(IReadOnlyList<string> args)
    {
        Register();
        StartManagers();
        var list = args.ToList();
        TitleDebugPanel.OpenAtStart = list.Contains("--dev-panel") && DevTools.Enabled;
        int i = list.IndexOf("--open-result");
        if (i >= 0 && i + 1 < list.Count && Engine.Runtime.Current.App.IsDevelopmentBuild)
        {
            Engine.Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
            DevResultScreen.Open(list[i + 1]);
            return;
        }
        int a = list.IndexOf("--advert");
        if (a >= 0 && a + 1 < list.Count && Engine.Runtime.Current.App.IsDevelopmentBuild)
        {
            DevAdverts.Open(list[a + 1]);
            return;
        }
        int dm = list.IndexOf("--open-missions");
        if (dm >= 0 && dm + 1 < list.Count && Engine.Runtime.Current.App.IsDevelopmentBuild)
        {
            DevMissionScreen.Open(list[dm + 1]);
            return;
        }
        int s = list.IndexOf("--scene");
        if (s >= 0 && s + 1 < list.Count && Engine.Runtime.Current.Scenes.IsRegistered(list[s + 1]))
        {
            Engine.Scenes.Load(list[s + 1]);
            return;
        }
        Engine.Scenes.Load(TitleScene.SceneName);
    }
}
