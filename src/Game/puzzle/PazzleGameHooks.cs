using Engine;

namespace Marvok;

/// <summary>
/// The board's hooks in the puzzle scene: score, fever and vibration go to their managers.
/// Sound goes to the sound requests and the merges to the daily missions; the block and lane effects plug in here as they are built.
/// </summary>
public class PazzleGameHooks : PazzleBoardHooks
{
    PazzleScore? score;
    PazzleFever? fever;

    PazzleScore? ScoreManager => score != null && score.IsAlive ? score : score = PazzleScore.Current;
    PazzleFever? Fever => fever != null && fever.IsAlive ? fever : fever = PazzleFever.Current;

    public override long AddScore(long add) => ScoreManager?.AddScore(add, false) ?? base.AddScore(add);
    public override long ScoreDispStart => ScoreManager?.ScoreDispStart ?? base.ScoreDispStart;
    public override void PlayChainAnim(int chain) => ScoreManager?.PlayChainAnim(chain);
    public override void PlayAddAnim(PazzleBlock centre, long add) => ScoreManager?.PlayAddAnim(centre, add);

    public override void PlayDisplay(long from, long to)
    {
        if (ScoreManager is { } s) s.PlayDisplay(from, to, true);
        else base.PlayDisplay(from, to);
    }

    public override bool IsFever => Fever?.IsFever ?? false;
    public override int MergeBonusChainCount => Fever?.mergeBonusChainCount ?? base.MergeBonusChainCount;
    public override long GetAddScore(ulong number) => Fever?.GetAddScore((long)number) ?? (long)number;
    public override void AddPoolScore(long add) => Fever?.AddPoolScore(add);
    public override void FeverAddPoint(int point) => Fever?.AddPoint(point);
    public override void CheckFever() => Fever?.CheckFever();

    /// <summary>The trail from the centre to the pool counter; the counter steps when it arrives.</summary>
    public override void PlayFeverLocus(PazzleBlock centre)
    {
        var f = Fever;
        if (f == null) return;
        var effect = f.effect;
        if (effect != null && effect.IsAlive) effect.PlayLocus(centre, () => f.UpdatePoolScoreDisp(false));
        else f.UpdatePoolScoreDisp(false);
    }

    public override void PlayFeverGlow(PazzleBlock centre) => Fever?.effect?.PlayBlockGlow(centre);

    public override void PlayBlockParticle(PazzleBlock centre) => PazzleEffectManager.Current?.PlayBlockParticle(centre);

    public override void CheckEraseBlocks(List<PazzleBlock> erased) => MissionManager.Instance?.CheckEraseBlocks(erased);
    public override void CheckMakeBlock(PazzleBlock centre) => MissionManager.Instance?.CheckMakeBlock(centre);

    public override void PlaySe(string id) => SoundRequests.Instance?.PlaySe(id);
    public override void PlayMergeVibration(int chain) => VibrationManager.PlayShortVibrationForMerge(chain);
    public override void PlayDropVibration() => VibrationManager.PlayLightShortVibration();
}
