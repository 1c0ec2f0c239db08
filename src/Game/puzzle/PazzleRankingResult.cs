/*
 * Plays the end screen of a ranking game and guards its buttons. Play saves the score and starts
 * the PlayResult routine, which opens the window, counts the score up, stamps a new best, brings
 * in the buttons and asks for an advert. The flag play blocks a second start until Reset, and
 * finish, set at the very end, is what makes the buttons respond. Reset stops the routine and
 * hides the screen, so it has to run before the next Play.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The result of a ranking game. There is no continue: the game ends at the first blocked spawn,
/// the score counts up over the previous best, a new best is stamped and reported, and the screen
/// offers a new game, home and, after a new best, the leaderboard.
/// </summary>
public class PazzleRankingResult : Component, IPazzleResult
{
    public SceneObject? root, resultRoot;
    public SceneObject? resultRankingButtonRoot, resultButtonsRoot;
    public Text? scoreText, maxScoreText;
    public SceneObject? newRecordImage;
    public Image? titleImage;
    public Sprite? titleSprite, titleSpriteDark;

    public float buttonAnimScale = 1.2f, buttonAnimDuration = 1f, buttonAnimWait = 0.5f;
    public float openAnimScale = 1.2f, openAnimDuration = 1f, openAnimWaitSec = 0.5f;
    public float endWait = 0.5f;
    public float newRecordInScale = 1.5f, newRecordInDuration = 0.3f;
    public float newRecordBoundScale = 0.8f, newRecordBoundDuration = 0.1f, newRecordWaitSec = 0.5f;
    public int scoreAddSeInterval = 5;
    /// <summary>
    /// Upper limit of frames for the count; a score below it takes one frame per point.
    /// </summary>
    public int scoreAddFrame = 90;
    public float scoreAfterWaitSec = 0.5f;

    public bool finish, play;
    public PazzleResult.ResultType resultType = PazzleResult.ResultType.GameOver;
    /// <summary>
    /// Set by Play from the save's answer; it selects the button group and whether the stamp is
    /// shown.
    /// </summary>
    public bool hiScoreUpdate;
    /// <summary>
    /// The best score before this game, shown while the new score counts up.
    /// </summary>
    public long hiScoreDisp;
    public PazzleMain? pazzleMain;

    /// <summary>
    /// The running PlayResult, kept so that Play and Reset can stop it.
    /// </summary>
    Routine? sequence;

    public bool IsPlay => play;
    public bool IsPlayResult => false;
    public bool IsFinish => finish;
    public PazzleResult.ResultType CurrentType => PazzleResult.ResultType.GameOver;

    static IAdvertManager? Ads => AdvertManager.Current;
    static long GameScore => PazzleScore.Current?.Score ?? 0;

    protected override void OnCreate()
    {
        pazzleMain ??= Scenes.FindFirst<PazzleMain>();
    }

    public void Init() { }

    /// <summary>
    /// Starts the result once; further calls are ignored until Reset clears play.
    /// </summary>
    public void Play(int continueCount)
    {
        if (play) return;
        finish = false;
        play = true;
        PazzleFever.Current?.FinishGame();
        pazzleMain?.FinishGame();
        long score = GameScore;
        PazzleResult.LogGameEvents(score, PazzleScore.Current?.TurnScore ?? 0, 0, "ranking", turnEnd: true);
        var ranking = RankingDataManager.Instance;
        ranking?.TrackRankingEventLog(StageDataManager.Instance?.GameId ?? "", score);
        // Read before SaveHiScore, otherwise a new best would be shown as the previous one.
        hiScoreDisp = ranking?.GetHiScore() ?? 0;
        hiScoreUpdate = ranking?.SaveHiScore(score) ?? false;
        if (sequence is { IsRunning: true }) StopRoutine(sequence);
        sequence = StartRoutine(PlayResult(score));
    }

    /// <summary>
    /// Stopping the routine keeps its remaining steps from changing a screen that is already
    /// hidden. Clearing play allows the next game to show its result.
    /// </summary>
    public void Reset()
    {
        if (sequence is { IsRunning: true }) StopRoutine(sequence);
        sequence = null;
        root?.SetActive(false);
        finish = play = false;
    }

    IEnumerator PlayResult(long score)
    {
        PazzleResult.LogScreen(nameof(PazzleResult.ResultType.GameOver));
        var title = DesignTheme.Current == DesignTheme.Theme.DARK ? titleSpriteDark : titleSprite;
        if (titleImage != null && title != null) titleImage.Sprite = title;
        newRecordImage?.SetActive(false);
        root?.SetActive(true);
        resultRoot?.SetActive(true);
        resultRankingButtonRoot?.SetActive(hiScoreUpdate);
        resultButtonsRoot?.SetActive(!hiScoreUpdate);
        // A new best gets the group with the leaderboard button, any other score the normal one.
        // The chosen group is active from the start but scaled to zero until its animation.
        var group = hiScoreUpdate ? resultRankingButtonRoot : resultButtonsRoot;
        SetScale(group, 0);
        if (scoreText != null) scoreText.Content = "0";
        if (maxScoreText != null) maxScoreText.Content = PazzleScore.GetScoreString(hiScoreDisp);
        SetScale(resultRoot, 0);
        PlayScale(resultRoot, openAnimScale, openAnimDuration);
        // Shorter than the opening animation, which takes 1 + 0.5 seconds with the defaults, so
        // the count starts while the window is still settling.
        yield return Wait.Seconds(openAnimWaitSec);

        // A score of 30 counts in 30 steps and a score of 1000 in 90, where frame 45 shows 500. A
        // score of 0 skips the loop.
        long n = Math.Min(scoreAddFrame, score);
        for (long f = 1; f <= n; f++)
        {
            // With an interval of 5 the sound plays on frames 1, 6, 11 and so on.
            if (scoreAddSeInterval > 0 && f % scoreAddSeInterval == 1) SoundRequests.Instance?.PlaySe("SCORE_ADD");
            // Decimal keeps every digit of a 64-bit score on the way up.
            long v = (long)(Math.Clamp(f / (decimal)n, 0m, 1m) * score);
            if (scoreText != null) scoreText.Content = PazzleScore.GetScoreString(v);
            yield return null;
        }
        // Puts the exact score in place whether or not the loop ran.
        if (scoreText != null) scoreText.Content = PazzleScore.GetScoreString(score);

        float wait = scoreAfterWaitSec;
        if (hiScoreUpdate && newRecordImage != null)
        {
            newRecordImage.SetActive(true);
            var t = newRecordImage.Transform;
            t.LocalScale = new Vector3(newRecordInScale, newRecordInScale, 1);
            // Shrinks from 1.5 to 1, dips to 0.8 and returns to 1, in 0.3 + 0.05 + 0.05 seconds.
            // The added wait of 0.5 seconds lets this end before the buttons appear.
            Tweens.Sequence()
                .Append(t.Scale(1f, newRecordInDuration))
                .Append(t.Scale(newRecordBoundScale, newRecordBoundDuration * 0.5f))
                .Append(t.Scale(1f, newRecordBoundDuration * 0.5f));
            SoundRequests.Instance?.PlaySe("HI_SCORE");
            wait += newRecordWaitSec;
        }
        yield return Wait.Seconds(wait);

        PlayScale(group, buttonAnimScale, buttonAnimDuration);
        SoundRequests.Instance?.PlaySe("RESULT_FINISH");
        yield return Wait.Seconds(buttonAnimWait);
        yield return Wait.Seconds(endWait);

        // A message shown here stands in for the next interstitial.
        bool messageShown = InAppMessageManager.ShowResultMessage();
        var ads = Ads;
        // Without an advert manager the screen finishes here; otherwise finish waits for the
        // advert's callback, and the buttons ignore taps until then.
        if (ads == null) finish = true;
        else
        {
            if (messageShown) ads.PretendToShowNextInterstitial();
            ads.ShowInterstitialAd(AdInterstitialPlacement.RESULT.Name, null, () => finish = true);
        }
    }

    /// <summary>
    /// The new game is started before Reset hides this screen and clears both flags, so a second
    /// tap finds finish false.
    /// </summary>
    public void OnNewGame()
    {
        if (!finish) return;
        SoundRequests.Instance?.PlaySe("SELECT");
        pazzleMain?.NewGame();
        Reset();
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapWonderfulNewGame);
    }

    public void OnHome()
    {
        if (!finish) return;
        SoundRequests.Instance?.PlaySe("SELECT");
        pazzleMain?.OnHome(false);
        // Clearing finish makes further taps do nothing while the game leaves for home; play stays
        // set until Reset.
        finish = false;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapWonderfulHome);
    }

    /// <summary>
    /// Leaves the same way as OnHome but passes true, which asks for the leaderboard.
    /// </summary>
    public void OnRankingResult()
    {
        if (!finish) return;
        SoundRequests.Instance?.PlaySe("SELECT");
        pazzleMain?.OnHome(true);
        finish = false;
    }

    static void SetScale(SceneObject? o, float s)
    {
        if (o != null) o.Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// Activates the object, scales it past its size and settles it at 1 in half the given
    /// duration, so the whole takes 1.5 times the duration. It starts from the current scale, which
    /// is why PlayResult sets that to zero beforehand.
    /// </summary>
    static void PlayScale(SceneObject? o, float scale, float duration)
    {
        if (o == null) return;
        o.SetActive(true);
        var t = o.Transform;
        Tweens.Sequence()
            .Append(t.Scale(scale, duration))
            .Append(t.Scale(1f, duration * 0.5f));
    }
}
