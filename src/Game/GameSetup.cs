namespace Marvok;

/// <summary>Registers every stored template and scene of the game; the app calls it once at start.</summary>
public static class GameSetup
{
    public static void Register()
    {
        PazzleConfigTemplate.Register();
        PazzleBlockTemplate.Register();
        GameMainScene.RegisterBlockTemplate();
        Engine.Templates.Register(GameModeController.TemplatePath, o => o.AddComponent<GameModeController>());
        Engine.Templates.Register(CommonEffectManager.TemplatePath, o =>
        {
            var p = new Engine.SceneObject("MissionClearParticle", o.Transform).AddComponent<Engine.Effects.ParticleSystem>(x => { x.PlayOnAwake = false; x.Looping = false; });
            o.AddComponent<CommonEffectManager>(m => m.missionClearParticle = p);
        });
        GameMainScene.Register();
    }
}
