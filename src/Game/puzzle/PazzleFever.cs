/*
 * Runs the fever cycle from gauge points to payout. AddPoint and AddPointChain raise currentPoint;
 * CheckFever turns a full gauge into a fever by setting restSec, which alone decides IsFever;
 * OnFixedUpdate counts it down and calls FinishFever at zero. The pool itself is held by
 * PazzleFeverScore, while the gauge and effect only show the state. GetSuspended and SetSuspended
 * carry that state through a text, and StartSuspendedFever has to follow SetSuspended to bring
 * back the effect and music.
 */
using System.Globalization;
using Engine;

namespace Marvok;

/// <summary>
/// The fever rules: merges fill the gauge; a chain that ends with the gauge full starts a timed
/// period in which merge scores are doubled into a pool that joins the score when it ends.
/// </summary>
public class PazzleFever : SceneSingleton<PazzleFever>
{
    public const char SUSP_DIV = '|';
    public const float SUSP_SEC_RATE = 1000f;

    public float durationSec = 10f;
    public int requiredPoint = 30;
    public int mergeBonusChainCount = 3;
    public PazzleFeverScore? score;
    public PazzleFeverGauge? gauge;
    public PazzleFeverEffect? effect;
    public float restSec;
    public int currentPoint;
    public int feverCount;
    PazzleController? controller;
    PazzleManager? manager;
    PazzleLanes? lanes;

    public bool IsFever => restSec > 0;
    public int RequiredPoint => requiredPoint;
    public int FeverCount => feverCount;
    public int CurrentPoint => currentPoint;
    public float RestSec => restSec;
    public bool AchieveFever => currentPoint >= requiredPoint;

    protected override void OnCreate()
    {
        score ??= Scenes.FindFirst<PazzleFeverScore>();
        gauge ??= Scenes.FindFirst<PazzleFeverGauge>();
        effect ??= Scenes.FindFirst<PazzleFeverEffect>();
        controller = Scenes.FindFirst<PazzleController>();
        manager = Scenes.FindFirst<PazzleManager>();
        lanes = Scenes.FindFirst<PazzleLanes>();
        ApplyRemoteConfig();
    }

    /// <summary>Once the remote fetch has completed, positive remote values replace the scene's.</summary>
    public void ApplyRemoteConfig()
    {
        // Until the fetch completes the scene's values stand, so a fetch that ends after OnCreate
        // takes effect only through another call.
        if (!FirebaseRemoteConfigManager.FetchCompleted) return;
        if (FirebaseRemoteConfigManager.HasKey(FirebaseRemoteConfigManager.FEVER_DURATION_SEC))
        {
            float d = (float)FirebaseRemoteConfigManager.GetDouble(FirebaseRemoteConfigManager.FEVER_DURATION_SEC);
            // durationSec also divides restSec for the gauge rate, so zero and negative values are
            // refused.
            if (d > 0) durationSec = d;
        }
        if (FirebaseRemoteConfigManager.HasKey(FirebaseRemoteConfigManager.FEVER_REQUIRED_POINT))
        {
            // A count beyond the 32-bit range is no tuning: it keeps the scene's value.
            long p = FirebaseRemoteConfigManager.GetLong(FirebaseRemoteConfigManager.FEVER_REQUIRED_POINT);
            if (p > 0 && p <= int.MaxValue) requiredPoint = (int)p;
        }
    }

    static string GameId => StageDataManager.Instance?.GameId ?? "";
    static long GameScore => PazzleScore.Current?.Score ?? 0;

    bool Tutorial => manager != null && manager.IsAlive && manager.IsTutorial;
    bool Paused => controller != null && controller.IsAlive && controller.IsPause;

    public void AddPoint(int val)
    {
        // currentPoint stays frozen during a fever, so it remains at or above requiredPoint until
        // Clear; SetSuspended relies on that.
        if (IsFever || Tutorial) return;
        currentPoint += val;
        gauge?.Set(currentPoint, requiredPoint, false);
    }

    public void AddPointChain(int chain)
    {
        // With the default of 3, a chain of 2 earns nothing, and a chain of 3 or of 10 earns one
        // point.
        if (!IsFever && chain >= mergeBonusChainCount) AddPoint(1);
    }

    public long GetAddScore(long addScore)
    {
        if (!IsFever) return addScore;
        float rate = score?.scoreRate ?? 2f;
        // The product is taken in double because float would lose digits of large scores; the cast
        // drops the fraction, so 15 at a rate of 1.5 gives 22.
        return (long)(addScore * (double)rate);
    }

    public void AddPoolScore(long add) => score?.AddPoolScore(add);
    public void UpdatePoolScoreDisp(bool immediate) => score?.UpdateDisplay(immediate);

    public bool CheckFever()
    {
        if (IsFever || currentPoint < requiredPoint) return false;
        // The last fever's pool must reach the score before a new pool starts over it.
        score?.FinishPendingHandOver();
        // IsFever is true from here on, which doubles scores and stops further points.
        restSec = durationSec;
        // The lamp pattern is picked from FeverCount, which counts finished fevers, so the first
        // fever plays with 0.
        effect?.Play();
        score?.StartFever(0);
        gauge?.UpdateImage(true);
        SoundRequests.Instance?.PlayBgm("FEVER");
        lanes?.StopLaneAnims();
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.FeverStart,
            Sdk.EventParameter.Of("game_id", GameId), Sdk.EventParameter.Of("score", GameScore));
        return true;
    }

    protected override void OnFixedUpdate()
    {
        if (!IsFever || Paused) return;
        restSec = MathF.Max(restSec - Time.FixedDeltaTime, 0);
        if (restSec <= 0) FinishFever(false);
        else gauge?.Set(restSec / durationSec, true);
    }

    public void FinishFever(bool forceFinish)
    {
        // The pool is read before score.FinishFever, because a forced finish hands it over at once
        // and zeroes it.
        long pool = score?.ScorePool ?? 0;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.FeverFinish,
            Sdk.EventParameter.Of("game_id", GameId),
            Sdk.EventParameter.Of("score", GameScore + pool),
            Sdk.EventParameter.Of("feverscore", pool));
        // Unforced, the pool stays in PazzleFeverScore until the trails, the count-up and the
        // closing state are done; forced, it joins the score within this call.
        score?.FinishFever(forceFinish);
        Clear();
        feverCount += 1;
        SoundRequests.Instance?.PlayBgm("MAIN");
    }

    public void FinishGame()
    {
        // Settles the pool of a fever that has already ended; one still running is then forced to
        // its end, so neither leaves points behind.
        score?.FinishPendingHandOver();
        if (IsFever) FinishFever(true);
    }

    /// <summary>
    /// Ends the fever state and empties the gauge but leaves the pool alone, since an unforced
    /// hand-over still has to read it after this.
    /// </summary>
    public void Clear()
    {
        restSec = 0;
        currentPoint = 0;
        gauge?.UpdateImage(false);
        gauge?.Set(0f, true);
        effect?.Finish();
    }

    public void Reset()
    {
        Clear();
        feverCount = 0;
        // Drops the pool without adding it to the score.
        score?.Reset();
    }

    public string GetSuspended()
    {
        // This may add a waiting pool to the game score, so a score read for the same save must be
        // read after this call.
        score?.FinishPendingHandOver();
        // A remainder under one millisecond would be cut to 0 and read back as no fever, hence the
        // minimum of 1.
        long ms = IsFever ? Math.Max(1L, (long)(restSec * SUSP_SEC_RATE)) : 0L;
        var inv = CultureInfo.InvariantCulture;
        // The order is points, milliseconds left, pool, finished fevers: 30 points, 4.5 seconds, a
        // pool of 120 and 2 fevers give 30|4500|120|2|.
        return currentPoint.ToString(inv) + SUSP_DIV + ms.ToString(inv) + SUSP_DIV
            + (score?.ScorePool ?? 0).ToString(inv) + SUSP_DIV + feverCount.ToString(inv) + SUSP_DIV;
    }

    public bool SetSuspended(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(SUSP_DIV);
        // The closing divider yields an empty fifth part, so only fewer than four parts is
        // refused, before any field changes.
        if (parts.Length < 4) return false;
        currentPoint = parts[0].ParseInt();
        long ms = parts[1].ParseLong();
        long pool = parts[2].ParseLong();
        feverCount = parts[3].ParseInt();
        // For 30|4500|120|2| with the default settings, restSec becomes 4.5, the gauge shows 0.45
        // and the counter restarts at 120.
        if (ms > 0 && currentPoint >= requiredPoint)
        {
            // No fever lasts longer than a whole one, whatever the text says.
            restSec = Math.Min(ms / SUSP_SEC_RATE, durationSec);
            gauge?.UpdateImage(true);
            gauge?.Set(restSec / durationSec, true);
            score?.StartFever(pool);
        }
        else gauge?.Set(currentPoint, requiredPoint, true);
        return true;
    }

    public void StartSuspendedFever()
    {
        if (!IsFever) return;
        effect?.Play();
        SoundRequests.Instance?.PlayBgm("FEVER");
    }
}
