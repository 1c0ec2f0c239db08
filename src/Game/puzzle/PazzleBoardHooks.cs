using Engine;

namespace Marvok;

/// <summary>
/// What the board tells the rest of the puzzle: score, fever, missions, sound, vibration and the
/// block and lane effects. The score and fever managers, the sound requests and the effects plug
/// in here as they are built; until then the board keeps a plain score and plays nothing.
/// </summary>
public class PazzleBoardHooks
{
    long score;
    long dispScore;

    // ---- score ----
    public virtual long AddScore(long add) { score += add; return score; }
    public virtual long ScoreDispStart => dispScore;
    public virtual void PlayChainAnim(int chain) { }
    public virtual void PlayAddAnim(PazzleBlock centre, long add) { }
    public virtual void PlayDisplay(long from, long to) => dispScore = Math.Max(dispScore, to);
    public long Score => score;

    // ---- fever ----
    public virtual bool IsFever => false;
    public virtual int MergeBonusChainCount => 3;
    public virtual long GetAddScore(ulong number) => (long)number;
    public virtual void AddPoolScore(long add) { }
    public virtual void FeverAddPoint(int point) { }
    public virtual void CheckFever() { }
    public virtual void PlayFeverGlow(PazzleBlock centre) { }
    public virtual void PlayFeverLocus(PazzleBlock centre) { }

    // ---- missions ----
    public virtual void CheckEraseBlocks(List<PazzleBlock> erased) { }
    public virtual void CheckMakeBlock(PazzleBlock centre) { }

    // ---- sound and vibration ----
    public virtual void PlaySe(string id) { }
    public virtual void PlayMergeVibration(int chain) { }
    public virtual void PlayDropVibration() { }

    // ---- effects ----
    public virtual void PlayBlockParticle(PazzleBlock centre) { }
    public virtual void PlayLaneFlash(int lane, Color colour, float duration, Color restColour) { }
    public virtual void StopLaneFlashes() { }

    /// <summary>
    /// The centre's scale pulse: up over <paramref name="duration"/>, back over half of it, then
    /// <paramref name="finish"/>.
    /// </summary>
    public virtual void PlayScale(Component host, Transform target, float scale, float duration, Action? finish) =>
        target.PlayScale(scale, duration, finish);
}
