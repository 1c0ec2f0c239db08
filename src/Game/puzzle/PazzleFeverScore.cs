using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// The fever pool: doubled merge scores collected during a fever and its counter, handed to the
/// game score when the fever ends. The counter's animator comes with the visuals; the states
/// "Loop", "Get" and "Finish" are kept here with their lengths so the hand-over waits as it would.
/// </summary>
public class PazzleFeverScore : SceneSingleton<PazzleFeverScore>
{
    public const string STATE_LOOP = "Loop";
    public const string STATE_GET = "Get";
    public const string STATE_FINISH = "Finish";

    public SceneObject? root;
    public float scoreRate = 2.0f;
    public int scoreAddFrame = 30;
    /// <summary>The number the counter shows, and whether the number widget is shown.</summary>
    public long scoreNumber;
    /// <summary>The digit pictures that draw <see cref="scoreNumber"/>.</summary>
    public SpriteNumber? scoreNumberView;
    public bool scoreNumberVisible;
    public float getStateSec = 0.3f;
    public float finishStateSec = 0.5f;
    public string animState = "";
    public float animTime;
    public long scorePool;
    public Queue<long> poolQueue = new();
    public long scoreDisp;
    Routine? countRoutine;
    Routine? handOverRoutine;

    public long ScorePool => scorePool;
    public bool IsBusy => root != null ? root.ActiveSelf : false;
    public bool IsHandOver => handOverRoutine is { IsRunning: true };
    public bool IsCountUp => countRoutine is { IsRunning: true };

    public float NormalizedTime
    {
        get
        {
            float len = animState == STATE_GET ? getStateSec : animState == STATE_FINISH ? finishStateSec : 0f;
            return len <= 0 ? 1f : animTime / len;
        }
    }

    void PlayState(string state)
    {
        animState = state;
        animTime = 0;
    }

    protected override void OnUpdate()
    {
        if (animState.Length == 0) return;
        animTime += Time.DeltaTime;
        if (animState == STATE_GET && animTime >= getStateSec) PlayState(STATE_LOOP);
    }

    public void StartFever(long score)
    {
        root?.SetActive(true);
        PlayState(STATE_LOOP);
        scorePool = score;
        poolQueue.Clear();
        scoreNumberVisible = true;
        UpdateDisplay(true);
    }

    void SetNumber(long value)
    {
        scoreNumber = value;
        if (scoreNumberVisible && scoreNumberView != null && scoreNumberView.IsAlive) scoreNumberView.Show(value);
    }

    public void AddPoolScore(long score)
    {
        scorePool += score;
        poolQueue.Enqueue(scorePool);
    }

    public void UpdateDisplay(bool immediate)
    {
        if (countRoutine != null) { StopRoutine(countRoutine); countRoutine = null; }
        if (immediate)
        {
            SetNumber(scorePool);
            scoreDisp = scorePool;
            poolQueue.Clear();
            return;
        }
        PlayState(STATE_GET);
        long target = poolQueue.Count > 0 ? poolQueue.Dequeue() : scorePool;
        countRoutine = StartRoutine(CountUp(scoreDisp, target));
    }

    IEnumerator CountUp(long st, long val)
    {
        double n = Math.Min(Math.Max(val - st, 1), scoreAddFrame);
        for (int f = 1; f <= n; f++)
        {
            long shown = st + (long)((val - st) * Math.Clamp(f / n, 0, 1));
            scoreDisp = shown;
            SetNumber(shown);
            yield return null;
        }
        SetNumber(val);
        scoreDisp = val;
        countRoutine = null;
    }

    public void FinishFever(bool forceFinish)
    {
        if (forceFinish) { FinishPendingHandOver(); HandOver(); return; }
        if (IsHandOver) return;
        handOverRoutine = StartRoutine(HandOverRoutine());
    }

    IEnumerator HandOverRoutine()
    {
        var effect = PazzleFeverEffect.Current;
        while (effect != null && effect.IsAlive && effect.IsBusyLocus) yield return null;
        while (IsCountUp) yield return null;
        while (animState == STATE_GET) yield return null;
        PlayState(STATE_FINISH);
        while (NormalizedTime < 1f) yield return null;
        handOverRoutine = null;
        HandOver();
    }

    /// <summary>
    /// A pool still waiting for its hand-over joins the score now. A game end, a save or a new
    /// fever inside that window would otherwise lose it or write over it.
    /// </summary>
    public bool FinishPendingHandOver()
    {
        if (!IsHandOver) return false;
        StopRoutine(handOverRoutine);
        handOverRoutine = null;
        HandOver();
        return true;
    }

    void HandOver()
    {
        if (countRoutine != null) { StopRoutine(countRoutine); countRoutine = null; }
        PazzleScore.Current?.AddScore(scorePool, true);
        Reset();
        scoreNumberVisible = false;
        if (scoreNumberView != null && scoreNumberView.IsAlive) scoreNumberView.Hide();
        animState = "";
        root?.SetActive(false);
    }

    public void Reset()
    {
        scorePool = 0;
        scoreDisp = 0;
        poolQueue.Clear();
    }
}
