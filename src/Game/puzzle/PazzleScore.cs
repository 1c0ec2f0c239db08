/*
 * Keeps the running score, clamped from 0 to scoreMax, apart from the number on the label, which
 * catches up over a few frames. Points come in through AddScore, which goes through SetScore and
 * ChangeScore to store and log the new value, then starts the count through PlayDisplay. At most
 * one count runs at a time, held in dispRoutine. Init must come first, since it also fills the
 * pool of pop-ups that PlayAddAnim draws from; the chain banner stands apart from both.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>The game score, its count-up on screen, the "+N" pop-ups and the chain banner.</summary>
public class PazzleScore : SceneSingleton<PazzleScore>
{
    /// <summary>The text the score label shows.</summary>
    public string scoreText = "0";
    /// <summary>The label that shows <see cref="scoreText"/>.</summary>
    public Text? scoreLabel;
    public long scoreMax = 9_999_999_999_999_999;
    public int scoreAddFrame = 30;
    public Transform? scoreAddRoot;
    public PazzleScoreAdd? scoreAddAnimRes;
    /// <summary>Builds the pooled copies of the pop-up (the template's look).</summary>
    public Template? scoreAddTemplate;
    public int scoreAddAnimCount = 15;
    /// <summary>The chain banner; shown with <see cref="chainText"/> when a chain is long enough.</summary>
    public SceneObject? chainAnim;
    public string chainText = "";
    public Animator? chainAnimator;
    public Text? chainLabel;
    public int chainPlayMinCount = 2;
    public long score;
    public long turnScore;
    public long scoreDisp;
    public long scoreDispStart;
    Routine? dispRoutine;
    public List<PazzleScoreAdd> scoreAddAnim = new();

    public long Score => score;
    public long ScoreDispStart => scoreDispStart;
    public long TurnScore => Math.Min(score, turnScore);
    public long ScoreDisp => scoreDisp;
    public bool IsCountUp => dispRoutine is { IsRunning: true };

    public void Init(long initScore, long initTurnScore)
    {
        score = Math.Clamp(initScore, 0, scoreMax);
        scoreDisp = score;
        SetScoreText(score);
        CreateAddAnim();
        turnScore = initTurnScore;
    }

    void SetScoreText(long value)
    {
        scoreText = GetScoreString(value);
        scoreLabel.SetText(scoreText);
    }

    public static string GetScoreString(long value) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", value);

    void ChangeScore(long value)
    {
        if (value == score) return;
        if (LoggingScore(score, value))
        {
            var mode = GameModeController.Instance?.CurrentGameMode switch
            {
                GameMode.Normal => "solo",
                GameMode.Ranking => "ranking",
                _ => "unknown",
            };
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.GameScore,
                Sdk.EventParameter.Of("game_id", StageDataManager.Instance?.GameId ?? ""),
                Sdk.EventParameter.Of("score", value),
                Sdk.EventParameter.Of("mode", mode));
        }
        score = Math.Clamp(value, 0, scoreMax);
    }

    public long SetScore(long value, bool force, bool display, bool higherOnly)
    {
        if (value < 0) value = 0;
        if (value != score || force)
        {
            // The old score is taken before ChangeScore overwrites it, as it is where the count
            // starts.
            scoreDispStart = score;
            ChangeScore(value);
            if (display) PlayDisplay(scoreDispStart, score, higherOnly);
        }
        return score;
    }

    public long AddScore(long value, bool display)
    {
        turnScore += value;
        // Compares against the room left instead of adding first, so a large gain cannot overflow:
        // with 5 points of room, a gain of 10 gives scoreMax.
        long target = value > 0 && score > scoreMax - value ? scoreMax : score + value;
        return SetScore(target, false, display, true);
    }

    public void PlayDisplay(long start, long target, bool higherOnly)
    {
        if (start == target) return;
        // With higherOnly, a label already at or above the target is left alone; Reset passes
        // false so that it can count down.
        if (higherOnly && scoreDisp >= target) return;
        if (dispRoutine != null)
        {
            StopRoutine(dispRoutine);
            dispRoutine = null;
            // A new count goes on from the number on screen, so the label does not jump when
            // points arrive during a count.
            start = scoreDisp;
        }
        dispRoutine = StartRoutine(PlayDisplayText(start, target));
    }

    IEnumerator PlayDisplayText(long start, long target)
    {
        // The length is one frame per point up to scoreAddFrame: a gain of 12 takes 12 frames, a
        // gain of 600 takes 30 at about 20 points each.
        long diff = target - start;
        // A count down (new game) takes one frame.
        long len = Math.Min(Math.Max(diff, 1), scoreAddFrame);
        for (long frame = 1; frame <= len; frame++)
        {
            long shown = start + (long)((double)frame / len * diff);
            scoreDisp = shown;
            SetScoreText(shown);
            yield return null;
        }
        // Sets the exact target, because the steps pass through double, which cannot hold all
        // whole numbers above 2^53, about 9.007e15.
        SetScoreText(target);
        scoreDisp = target;
        dispRoutine = null;
    }

    /// <summary>Whether the change from old to new crosses a "game_score" milestone.</summary>
    public static bool LoggingScore(long oldScore, long newScore)
    {
        // The step grows with the old score: 950 uses 1,000; 250,000 uses 2 * 10,000 + 10,000 =
        // 30,000, so the next milestone is 270,000; 3,400,000 uses 300,000, so the next is
        // 3,600,000. A falling score never counts.
        long step;
        if (oldScore <= 9_999) step = 1_000;
        else if (oldScore <= 999_999) step = oldScore / 100_000 * 10_000 + 10_000;
        else step = oldScore / 1_000_000 * 100_000;
        return newScore / step > oldScore / step;
    }

    void CreateAddAnim()
    {
        scoreAddAnim.Clear();
        if (scoreAddAnimRes == null) return;
        // The scene's own pop-up is the first of the pool, so the loop starts at 1 and
        // scoreAddAnimCount includes it.
        scoreAddAnim.Add(scoreAddAnimRes);
        var parent = scoreAddRoot ?? scoreAddAnimRes.Transform.Parent;
        for (int i = 1; i < scoreAddAnimCount; i++)
        {
            PazzleScoreAdd add;
            if (scoreAddTemplate != null)
            {
                var o = scoreAddTemplate.Instantiate(parent);
                o.Name = scoreAddAnimRes.Name + i;
                add = o.GetComponent<PazzleScoreAdd>() ?? o.AddComponent<PazzleScoreAdd>();
            }
            else add = SceneObject.CreateUI(scoreAddAnimRes.Name + i, parent).AddComponent<PazzleScoreAdd>();
            add.playSec = scoreAddAnimRes.playSec;
            add.Enabled = false;
            scoreAddAnim.Add(add);
        }
    }

    PazzleScoreAdd? GetAddAnim()
    {
        foreach (var a in scoreAddAnim)
            if (a.IsAlive && !a.IsBusy) return a;
        return null;
    }

    public void PlayAddAnim(PazzleBlock block, long value)
    {
        // When all pop-ups are busy the new one is dropped; the score itself is not affected.
        var add = GetAddAnim();
        if (add == null) return;
        // Pooled copies are created disabled, so the chosen one is switched on before it plays.
        add.Enabled = true;
        add.Transform.Position = block.Transform.Position;
        add.NumText = "+" + value.ToString(CultureInfo.InvariantCulture);
        var fever = PazzleFever.Current;
        add.Typeface = fever != null && fever.IsFever;
        add.Play();
    }

    public void PlayChainAnim(int chain)
    {
        if (chain < chainPlayMinCount || chainAnim == null) return;
        chainAnim.SetActive(true);
        chainText = chain.ToString(CultureInfo.InvariantCulture) + "chain";
        chainLabel.SetText(chainText);
        if (chainAnimator != null)
        {
            chainAnimator.Enabled = true;
            chainAnimator.Play("Play");
        }
    }

    public void Reset()
    {
        scoreDispStart = score;
        ChangeScore(0);
        PlayDisplay(scoreDispStart, 0, false);
        turnScore = 0;
    }
}
