using Engine;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>The stored template "RankingDataManager": the installation's leaderboard id.</summary>
public static class RankingDataManagerTemplate
{
    public static void Register() => Templates.Register(RankingDataManager.TemplatePath, Build);

    public static void Build(SceneObject o) => o.AddComponent<RankingDataManager>(m =>
    {
        m.leaderBoardId = InstallSettings.Current.leaderBoardId;
        // Answered as it is, without a creation step: it reads the suspended flag when it is made.
        m.isRankingGameSuspended = Prefs.HasKey(RankingDataManager.RANKING_GAME_SUSPEND_DATA_KEY);
    });
}
