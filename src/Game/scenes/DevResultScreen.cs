using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Marvok;

/// <summary>
/// Development only: opens "GameMain" on a finished, full board so the result screens can be
/// looked at without playing a game first. "continue" stops on the continue offer, "tip" on the
/// free first continue, "final" declines and plays the final result.
/// </summary>
public static class DevResultScreen
{
    public static void Open(string kind)
    {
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
