using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Marvok;

/// <summary>
/// Development only: opens "GameMain" on a finished, full board so the result screens can be
/// looked at without playing a game first. "continue" stops on the continue offer, "tip" on the
/// free first continue, "final" declines and plays the final result. The ranking result:
/// "ranking" below the best, "ranking-record" with a new best, "signin" with the games service's
/// sign-in card over it, "leaderboard" signs in, reports the new best and opens the leaderboard.
/// </summary>
public static class DevResultScreen
{
    public static void Open(string kind)
    {
        if (kind is "ranking" or "ranking-record" or "signin" or "leaderboard")
        {
            OpenRanking(kind);
            return;
        }
        if (kind == "tip") PazzleResult.DeleteContinueTipKey();
        else PazzleResult.SaveContinueTipKey();
        var stage = StageDataManager.Instance?.GetCurrentStage();
        stage?.SaveHiScore(9_870);
        stage?.SaveSuspendedData(FullBoardText(12_840));
        GameModeController.Instance?.StartNormalGame();
        SoundTemplates.CreateLive();
        Scenes.Load(GameMainScene.SceneName);
        if (kind == "final") new SceneObject("DevResult").AddComponent<DevDecline>();
    }

    static void OpenRanking(string kind)
    {
        var holder = new SceneObject("RankingDataManager");
        var ranking = holder.AddComponent<RankingDataManager>(m => m.leaderBoardId = TarvishFramework.Settings.InstallSettings.Current.leaderBoardId);
        ranking.DeleteHiScore();
        Prefs.SetString(RankingDataManager.CURRENT_HI_SCORE_KEY, kind == "ranking" ? "99999" : "9870");
        Prefs.Save();
        ranking.SaveSuspendedGameData(FullBoardText(12_840));
        GameModeController.Instance?.StartRankingGame();
        var service = ranking.gamesService!;
        var screens = service.Screens!;
        if (kind == "leaderboard")
        {
            // Signed in before the game ends, so the new best is reported and the board shows it.
            service.Screens = new AutoSignIn(screens);
            service.SignIn(_ => service.Screens = screens);
            new SceneObject("DevLeaderboard").AddComponent<DevLeaderboard>();
        }
        Scenes.Load(GameMainScene.SceneName);
        if (kind == "signin") service.SignIn(_ => { });
    }

    sealed class AutoSignIn : Sdk.Games.IGamesServiceScreens
    {
        readonly Sdk.Games.IGamesServiceScreens inner;
        public AutoSignIn(Sdk.Games.IGamesServiceScreens inner) { this.inner = inner; }
        public void ShowSignIn(Action<bool> answer) => answer(true);
        public void ShowLeaderboard(Sdk.Games.LeaderboardScores? scores) => inner.ShowLeaderboard(scores);
    }

    sealed class DevLeaderboard : Component
    {
        protected override void OnCreate() => Object.KeepAcrossLoads();
        protected override void OnStart() => StartRoutine(Show());

        IEnumerator Show()
        {
            PazzleRankingResult? r = null;
            while (r == null || !r.IsFinish)
            {
                r = Scenes.FindFirst<PazzleRankingResult>(true);
                yield return null;
            }
            yield return Wait.Seconds(0.3f);
            RankingDataManager.Instance?.ShowLeaderBoard();
        }
    }

    /// <summary>A finished turn: every cell filled, no two neighbours alike.</summary>
    public static string FullBoardText(long score)
    {
        var inv = CultureInfo.InvariantCulture;
        int[] digits = { 1, 3, 5, 7, 9 };
        var sb = new StringBuilder("1@").Append(score.ToString(inv)).Append('@').Append(score.ToString(inv)).Append("@0@0@3,9,0");
        for (int x = 0; x < GameMainScene.Lanes; x++)
            for (int r = 0; r < GameMainScene.Rows; r++)
                sb.Append('|').Append(x).Append('_').Append(r).Append('_').Append((int)(r * GameMainScene.RowHeight)).Append('_').Append(digits[(x + 2 * r) % 5]);
        return sb.Append(",,4_0|0|0|1|_,,").ToString();
    }

    sealed class DevDecline : Component
    {
        protected override void OnStart() => StartRoutine(Decline());

        IEnumerator Decline()
        {
            PazzleResult? r = null;
            while (r == null || r.noContinueButton == null || !r.noContinueButton.Object.ActiveSelf)
            {
                r = Scenes.FindFirst<PazzleResult>(true);
                yield return null;
            }
            r.OnNoContinue();
        }
    }
}
