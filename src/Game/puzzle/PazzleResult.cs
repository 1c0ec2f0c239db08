/*
 * Runs the result screen of a normal-mode turn as coroutines held in sequence. Play settles the
 * result type and starts PlayContinue, which counts up the score and shows the hearts still left.
 * From there OnContinue leads to LostLife, which spends a heart and hands the game back to
 * pazzleMain, while StartResult stops the running coroutines and starts PlayResult, which ends the
 * game and fills the stage gauge. The flags play, playResult, finish and waitLifeLost gate these
 * entry points, so a tap outside its phase does nothing. Init must supply the stage before Play,
 * because the best score and the gauge's starting point come from it.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The normal-mode result: first the continue screen (score, best, hearts, continue), then the
/// final result that fills the stage gauge with the game's score and offers map, home and a new game.
/// </summary>
public partial class PazzleResult : Component, IPazzleResult
{
    /// <summary>
    /// Only the key's presence counts. While it is missing, PlayContinue shows the tip and the
    /// continue is free; once it is stored, a continue goes through a rewarded advert if an advert
    /// manager exists.
    /// </summary>
    public const string CONTINUE_TIP_KEY = "CONTINUE_TIP_KEY";
    public const string FIRST_PLAY_KEY = "RESULT_FIRST_PLAY";
    const string FIRST_TAP_CONTINUE_KEY = "firstTap_Continue1";

    public SceneObject? root, continueRoot, continueTipRoot, resultRoot;
    public SceneObject? resultButtonRoot, resultMapOnlyRoot;
    public SceneObject? resultRankRoot;
    public PazzleResultRankAnimation? resultRankAnimation;
    public SceneObject? resultMaterRoot, resultNewMapOpen;
    public Button? continueButton, noContinueButton, resultButton;
    public Image? continueButtonImage, continueButtonIcon;
    public Text? continueButtonText;
    /// <summary>
    /// Index 0 is the usable look and index 1 the look while no advert is ready; the icon sprites
    /// below follow the same order.
    /// </summary>
    public Sprite?[] continueButtonSprites = new Sprite?[2];
    public Sprite?[] continueButtonIconSprites = new Sprite?[2];
    public Animator? continueButtonAnim, continueTipAnim;
    public Text? encourageText;
    public SceneObject? lifeRoot;
    /// <summary>
    /// The length of this array is also the number of continues a game allows (LifeCount), so
    /// adding or removing an image changes when the game is over.
    /// </summary>
    public Image[] lifeImages = Array.Empty<Image>();
    public Text? maxScoreText, scoreText;
    public SceneObject? newRecordImage;
    public Text? nextScoreText;
    public Image? nextGaugeImage;
    public Animator? levelUpAnim;
    public ParticleSystem? openAreaParticle;
    public SceneObject? openAreaImage;
    public Image? titleImage;
    public Sprite?[] titleSprites = new Sprite?[3];
    public Sprite?[] titleSpritesDark = new Sprite?[3];
    /// <summary>The title drawn as text (ids of the language table) where no title picture is set.</summary>
    public Text? titleText;
    /// <summary>
    /// Indexed by the value of ResultType, like the title pictures, so the order must follow the
    /// enum.
    /// </summary>
    public string[] titleTextIds = { "RESULT_TITLE_CONTINUE", "RESULT_TITLE_GAMEOVER", "RESULT_TITLE_GAMECLEAR" };
    public string wonderfulTextId = "RESULT_TITLE_WONDERFUL";

    public float buttonAnimScale = 1.2f, buttonAnimDuration = 1f, buttonAnimWait = 0.5f;
    public float endWait = 0.5f;
    public float gaugeMinSizeX = 100f;
    public float gaugeAfterWaitSec = 0.5f;
    public int gaugeGlowSeInterval = 5;
    public float lifeAnimScale = 1.2f, lifeAnimDuration = 1f;
    public float lifeAnimLostScale = 2f, lifeLostDuration = 1f, lifeLostWaitSec = 1f;
    public float newRecordInScale = 1.5f, newRecordInDuration = 0.3f;
    public float newRecordBoundScale = 0.8f, newRecordBoundDuration = 0.1f, newRecordWaitSec = 0.5f;
    public float openAreaAnimScale = 1.3f, openAreaAnimDuration = 0.3f, openAreaAfterWaitSec = 0.5f;
    public float openAnimScale = 1.2f, openAnimDuration = 1f, openAnimWaitSec = 0.5f;
    public Vector2 rankRootPosOnGameClear = new(0, -45);
    public int scoreAddSeInterval = 5;
    /// <summary>
    /// Upper limit of frames for one count-up or gauge stretch; fewer points than this take one
    /// frame each.
    /// </summary>
    public int scoreAddFrame = 90;
    public float scoreAfterWaitSec = 0.5f;

    public bool finish, play, playResult;
    public ResultType resultType;
    /// <summary>
    /// Cached answer of IsFirstPlay; firstPlayCheck set to true makes the next call work it out
    /// again.
    /// </summary>
    public bool firstPlay, firstPlayCheck = true;
    /// <summary>
    /// True while an advert or the loss of a heart is pending; both OnContinue and StartResult
    /// refuse to act during that time.
    /// </summary>
    public bool waitLifeLost;
    public bool mapOpen;
    /// <summary>
    /// The width the gauge gains between empty and full, on top of gaugeMinSizeX: a picture laid
    /// out 500 wide with a minimum of 100 gives 400.
    /// </summary>
    public float nextGaugeSize;
    public StageInfo? stageInfo;
    public int continueCount;
    /// <summary>
    /// Whether this continue has to be paid for with a rewarded advert; PlayContinue sets it on
    /// each opening from the stored tip key.
    /// </summary>
    public bool showReward;
    public bool hiScoreUpdate;
    /// <summary>
    /// The best score as it stood before this turn was saved.
    /// </summary>
    public long hiScoreDisp;
    /// <summary>
    /// The stage's cumulative score before the running game, from which the gauge fill starts.
    /// </summary>
    public long startScore;
    public PazzleMain? pazzleMain;

    Vector2 rankRootPos;
    Vector2 continueTextPos;
    float continueTextSize;
    /// <summary>
    /// The running screen coroutine and the poll for a ready advert; both are kept so that
    /// StopSequence can end them together.
    /// </summary>
    Routine? sequence, watcher;

    public bool IsPlay => play;
    public bool IsPlayResult => playResult;
    public bool IsFinish => finish;
    public ResultType CurrentType => resultType;
    public int LifeCount => lifeImages.Length;

    static IAdvertManager? Ads => AdvertManager.Current;
    static bool AdFree => LoginBonusManager.IsAdFreeNow;

    protected override void OnCreate()
    {
        // The laid-out size, position and font size are taken here, before SetGauge, PlayContinue
        // and SetContinueButtonEnable overwrite them; read later, they would give changed values
        // as the base.
        if (nextGaugeImage != null) nextGaugeSize = nextGaugeImage.RectTransform.SizeDelta.X - gaugeMinSizeX;
        if (resultRankRoot != null) rankRootPos = resultRankRoot.RectTransform.AnchoredPosition;
        if (continueButtonText != null)
        {
            continueTextPos = continueButtonText.RectTransform.AnchoredPosition;
            continueTextSize = continueButtonText.FontSize;
        }
        pazzleMain ??= Scenes.FindFirst<PazzleMain>();
        // A player who already has this key counts as knowing the continue, so the tip is marked
        // as seen.
        if (Prefs.HasKey(FIRST_TAP_CONTINUE_KEY)) SaveContinueTipKey();
    }

    /// <summary>
    /// Prepares for a stage: takes its score total as the gauge's start and lets the first-play
    /// check run afresh. A null stage gives a start of 0.
    /// </summary>
    public void Init(StageInfo? info)
    {
        stageInfo = info;
        startScore = info?.GetCumulativeScore() ?? 0;
        firstPlayCheck = true;
        resultRankAnimation?.Init();
    }

    static long GameScore => PazzleScore.Current?.Score ?? 0;
    static int BlockDigitMax => PazzleManager.Current?.BlockDigitMax ?? 0;

    /// <summary>
    /// The clear is tested first, so reaching the highest block wins even with no heart left. With
    /// three hearts, counts 0 to 2 give Continue and 3 gives GameOver.
    /// </summary>
    public ResultType GetResultType(int count)
    {
        if (BlockDigitMax >= PazzleBlock.DIGIT_MAX) return ResultType.GameClear;
        if (count >= LifeCount) return ResultType.GameOver;
        return ResultType.Continue;
    }

    // ---- opening ----

    public void Play(int count)
    {
        // A second call is ignored until LostLife or Reset clears play, so a turn is neither
        // logged nor saved twice.
        if (play) return;
        playResult = mapOpen = finish = false;
        continueCount = count;
        play = true;
        PazzleFever.Current?.FinishGame();
        if (IsFirstPlay() && count == 0) FirebaseAnalyticsManager.LogEvent(FirebaseEvent.FirstContinueScreen);
        // Must come before SaveHiScore, so that the screen shows the old best while the new-record
        // stamp announces the new one.
        hiScoreDisp = stageInfo?.GetHiScore() ?? 0;
        hiScoreUpdate = stageInfo?.SaveHiScore(GameScore) ?? false;
        resultType = GetResultType(count);
        StopSequence();
        sequence = StartRoutine(PlayContinue());
    }

    /// <summary>
    /// The first call after Init or Reset looks for the stored key and writes it if missing; later
    /// calls return the kept answer. Without that cache, the second call would find the key just
    /// written and turn the answer to false within the same game.
    /// </summary>
    public bool IsFirstPlay()
    {
        if (!firstPlayCheck) return firstPlay;
        firstPlayCheck = false;
        bool had = Prefs.HasKey(FIRST_PLAY_KEY);
        if (!had)
        {
            Prefs.SetInt(FIRST_PLAY_KEY, 1);
            Prefs.Save();
        }
        firstPlay = !had && UserGameData.Instance?.HasFirstSuspended() != true;
        return firstPlay;
    }

    /// <summary>
    /// Stops the coroutines and hides the screen from any phase. Clearing play is what lets the
    /// next Play through.
    /// </summary>
    public void Reset()
    {
        StopSequence();
        root?.SetActive(false);
        play = playResult = finish = waitLifeLost = false;
        firstPlayCheck = true;
        // The hearts may still hang under the tip if it was open; they go back before the tip is
        // hidden, else the next continue screen would lack them.
        if (lifeRoot != null && continueTipRoot != null && lifeRoot.Transform.Parent == continueTipRoot.Transform && continueRoot != null)
            lifeRoot.Transform.SetParent(continueRoot.Transform, true);
        continueTipRoot?.SetActive(false);
    }

    void StopSequence()
    {
        if (sequence is { IsRunning: true }) StopRoutine(sequence);
        if (watcher is { IsRunning: true }) StopRoutine(watcher);
        sequence = watcher = null;
    }

    /// <summary>
    /// Refreshes the look after a change of the advert-free state. A button that is not usable is
    /// left alone, since enabling it here would skip the wait for an advert.
    /// </summary>
    public void UpdateAdFree()
    {
        if (playResult || continueButton == null || !continueButton.Interactable) return;
        SetContinueButtonEnable(true);
    }

    // ---- continue screen ----

    IEnumerator PlayContinue()
    {
        LogTurn();
        bool clear = resultType == ResultType.GameClear;
        lifeRoot?.SetActive(!clear);
        // Computed from the stored base position each time, so the offset for a clear does not add
        // up over several openings.
        if (resultRankRoot != null) resultRankRoot.RectTransform.AnchoredPosition = clear ? rankRootPos + rankRootPosOnGameClear : rankRootPos;
        continueButton?.Object.SetActive(!clear);
        // The advert is requested at the opening so that it can load while the score counts up and
        // the hearts appear.
        if (!clear && continueCount < LifeCount) Ads?.LoadReward();
        LogScreen(resultType.ToString());

        encourageText?.Object.SetActive(false);
        resultRankAnimation?.AnimationSetup();
        SetTitle((int)resultType);
        newRecordImage?.SetActive(false);
        noContinueButton?.Object.SetActive(false);
        resultRoot?.SetActive(false);
        root?.SetActive(true);
        continueRoot?.SetActive(true);
        SetScale(continueButton?.Object, 0);
        SetScale(resultButton?.Object, 0);
        if (scoreText != null) scoreText.Content = "0";
        foreach (var h in lifeImages) h.Object.SetActive(false);
        SetScale(continueRoot, 0);
        if (maxScoreText != null) maxScoreText.Content = PazzleScore.GetScoreString(hiScoreDisp);

        PlayScale(continueRoot, openAnimScale, openAnimDuration, null);
        // The pop itself takes 1.5 times openAnimDuration, so with the default values the score
        // starts counting after 0.5 of its 1.5 seconds.
        yield return Wait.Seconds(openAnimWaitSec);

        yield return CountUp(GameScore, scoreText, "SCORE_ADD", scoreAddSeInterval);

        // A new best drops its stamp in as soon as the score stands; the pause after the score then lasts longer.
        float wait = scoreAfterWaitSec;
        if (hiScoreUpdate && newRecordImage != null)
        {
            newRecordImage.SetActive(true);
            newRecordImage.Transform.LocalScale = new Vector3(newRecordInScale, newRecordInScale, 1);
            var t = newRecordImage.Transform;
            Tweens.Sequence()
                .Append(t.Scale(1f, newRecordInDuration))
                .Append(t.Scale(newRecordBoundScale, newRecordBoundDuration * 0.5f))
                .Append(t.Scale(1f, newRecordBoundDuration * 0.5f));
            PlaySe("HI_SCORE");
            wait += newRecordWaitSec;
        }
        yield return Wait.Seconds(wait);

        // Hearts left: with three in all and one continue used, images 0 and 1 are shown. LostLife
        // relies on this filling from the front.
        int remain = LifeCount - continueCount;
        // Without a continue to offer, only the result button appears and the coroutine ends here.
        if (clear || remain <= 0)
        {
            PlayScale(resultButton?.Object, buttonAnimScale, buttonAnimDuration, null);
            yield break;
        }

        for (int i = 0; i < remain; i++)
        {
            var h = lifeImages[i];
            h.Object.SetActive(true);
            h.Color = h.Color with { A = 1f };
            h.Transform.LocalScale = Vector3.Zero;
            bool popped = false;
            // The callback sets popped, and the loop below waits for it, so the hearts appear one
            // after another.
            PlayScale(h.Object, lifeAnimScale, lifeAnimDuration, () => popped = true);
            PlaySe("HEART_ON");
            while (!popped) yield return null;
        }
        SetContinueButtonInitial();
        encourageText?.Object.SetActive(true);
        bool buttonPopped = false;
        PlayScale(continueButton?.Object, buttonAnimScale, buttonAnimDuration, () => buttonPopped = true);
        yield return Wait.Seconds(buttonAnimWait);

        if (Prefs.HasKey(CONTINUE_TIP_KEY))
        {
            showReward = true;
            // The button becomes usable at once if an advert is ready or there is no advert
            // manager; otherwise WatchReward enables it later.
            if (Ads == null || Ads.IsRewardReady()) SetContinueButtonEnable(true);
            else watcher = StartRoutine(WatchReward());
            noContinueButton?.Object.SetActive(true);
            yield break;
        }

        // Reached while the tip key is not stored: the continue costs no advert, and the tip opens
        // after the button's pop has ended, with the banner hidden until CloseTip.
        showReward = false;
        while (!buttonPopped) yield return null;
        Ads?.EnableBanner(false);
        if (continueTipRoot != null)
        {
            continueTipRoot.SetActive(true);
            // The hearts move into the tip so that they show with it; CloseTip and Reset move them
            // back.
            if (lifeRoot != null) lifeRoot.Transform.SetParent(continueTipRoot.Transform, true);
            var group = continueTipRoot.GetComponent<CanvasGroup>();
            if (group != null)
            {
                group.Alpha = 0f;
                bool faded = false;
                group.Fade(1f, 0.4f).OnComplete(() => faded = true);
                while (!faded) yield return null;
            }
            continueTipAnim?.Play("Play");
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TooltipShow, Sdk.EventParameter.Of("type", "continue"));
        }
    }

    /// <summary>
    /// Polls once a frame until an advert is ready. It also ends if the advert manager goes away,
    /// since OnContinue then continues without an advert.
    /// </summary>
    IEnumerator WatchReward()
    {
        while (Ads != null && !Ads.IsRewardReady()) yield return null;
        SetContinueButtonEnable(true);
    }

    /// <summary>
    /// Counts the label from 0 to s in at most scoreAddFrame frames, alongside the rank animation,
    /// then waits for that animation to finish. With s = 250 and 90 frames, frame 45 shows 125;
    /// with s = 40 it takes 40 frames, one point each.
    /// </summary>
    IEnumerator CountUp(long s, Text? label, string seId, int seInterval)
    {
        float n = Math.Min(scoreAddFrame, s);
        resultRankAnimation?.MoveContent(s, (int)n);
        for (int f = 1; f <= n; f++)
        {
            // With an interval of 5 the sound plays on frames 1, 6, 11 and so on.
            if (seInterval > 0 && f % seInterval == 1) PlaySe(seId);
            long v = (long)(Math.Clamp(f / (double)n, 0, 1) * s);
            if (label != null) label.Content = PazzleScore.GetScoreString(v);
            yield return null;
        }
        // Sets the exact score at the end; for a score of 0 the loop does not run and this line
        // alone fills the label.
        if (label != null) label.Content = PazzleScore.GetScoreString(s);
        if (resultRankAnimation != null) yield return resultRankAnimation.FinishAnimation();
    }

    /// <summary>
    /// Puts the button in its locked state for the pop, already with the look that fits the
    /// advert's readiness, so that it cannot be tapped while it grows.
    /// </summary>
    void SetContinueButtonInitial()
    {
        if (continueButton == null) return;
        continueButton.Interactable = false;
        if (continueButtonAnim != null) continueButtonAnim.Enabled = false;
        SetLook(Ads == null || Ads.IsRewardReady() ? 0 : 1);
    }

    /// <summary>
    /// A missing sprite or a short array leaves the picture as it is.
    /// </summary>
    void SetLook(int i)
    {
        if (continueButtonImage != null && continueButtonSprites.Length > i && continueButtonSprites[i] != null)
            continueButtonImage.Sprite = continueButtonSprites[i];
        if (continueButtonIcon != null && continueButtonIconSprites.Length > i && continueButtonIconSprites[i] != null)
            continueButtonIcon.Sprite = continueButtonIconSprites[i];
    }

    /// <summary>
    /// Sets both look and usability. For advert-free players the icon goes and the text moves to
    /// the centre at a size of at least 80; the other branch restores the stored layout, so the
    /// state can change in both directions.
    /// </summary>
    public void SetContinueButtonEnable(bool enable)
    {
        if (continueButton == null) return;
        if (AdFree)
        {
            continueButtonIcon?.Object.SetActive(false);
            if (continueButtonText != null)
            {
                continueButtonText.RectTransform.AnchoredPosition = Vector2.Zero;
                continueButtonText.FontSize = Math.Max(continueTextSize, 80);
            }
        }
        else
        {
            // The free first continue shows no advert icon.
            continueButtonIcon?.Object.SetActive(showReward && Ads != null);
            SetLook(enable ? 0 : 1);
            if (continueButtonText != null)
            {
                continueButtonText.RectTransform.AnchoredPosition = continueTextPos;
                continueButtonText.FontSize = continueTextSize;
            }
        }
        continueButton.Interactable = enable;
        if (continueButtonAnim != null) continueButtonAnim.Enabled = enable;
    }

    bool ContinueUp => continueRoot != null && continueRoot.ActiveSelf;
    bool ResultUp => resultRoot != null && resultRoot.ActiveSelf;
    bool TipUp => continueTipRoot != null && continueTipRoot.ActiveSelf;

    public void OnContinue()
    {
        if (ResultUp || !ContinueUp || waitLifeLost || resultType == ResultType.GameClear || continueCount >= LifeCount) return;
        // The event name carries the number of the tap, capped at 3: continueCount 0 gives "1",
        // and 2 or more gives "3".
        var n = TapNumber.ToString(CultureInfo.InvariantCulture);
        if (IsFirstPlay()) FirebaseEvent.LogOnceSave(FirebaseEvent.FirstTapContinue + n);
        else FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapContinue + n);
        var ads = Ads;
        if (!showReward || ads == null)
        {
            StartRoutine(LostLife());
            return;
        }
        // A cancelled or failed advert must leave the button usable: the wait ends in both, also
        // when the answer comes inside the call.
        waitLifeLost = true;
        // The first callback starts LostLife and leaves the flag set, as LostLife clears it itself
        // at its end; the other two and a false return clear it here.
        if (!AdvertManager.ShowReward(
            () => StartRoutine(LostLife()),
            () => waitLifeLost = false,
            () => { waitLifeLost = false; OpenRewardFailure(); }))
            waitLifeLost = false;
    }

    /// <summary>The shared advert-failure message of the puzzle's dialog host.</summary>
    void OpenRewardFailure() => PazzleDialog.Instance?.OpenRewardFailure(null);

    /// <summary>
    /// Spends one heart, then resumes the game. continueCount is not raised here; the next Play
    /// receives the new count from its caller.
    /// </summary>
    IEnumerator LostLife()
    {
        waitLifeLost = true;
        // Kept in a local because the tip decides both the logging here and the closing after the
        // heart's animation.
        bool tip = TipUp;
        if (tip)
        {
            if (continueTipAnim != null) continueTipAnim.Enabled = false;
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TooltipContinue, Sdk.EventParameter.Of("select", "use"));
            SaveContinueTipKey();
        }
        else if (continueButtonAnim != null) continueButtonAnim.Enabled = false;

        // Picks the last heart shown: with three hearts, the first continue takes index 2, the
        // second index 1, the third index 0.
        int index = LifeCount - 1 - continueCount;
        if (index >= 0 && index < lifeImages.Length)
        {
            var h = lifeImages[index];
            h.Transform.Scale(lifeAnimLostScale, lifeLostDuration);
            h.Fade(0f, lifeLostDuration);
            PlaySe("HEART_OFF");
            yield return Wait.Seconds(lifeLostWaitSec);
        }
        if (tip) CloseTip();
        pazzleMain?.ContinueGame();
        root?.SetActive(false);
        // Clearing play lets Play open the screen again at the end of the next turn.
        finish = play = false;
        waitLifeLost = false;
    }

    void CloseTip()
    {
        if (lifeRoot != null && continueRoot != null) lifeRoot.Transform.SetParent(continueRoot.Transform, true);
        continueTipRoot?.SetActive(false);
        Ads?.EnableBanner(true);
    }

    public void OnNoContinue()
    {
        // Logged only if the result really started, so repeated taps do not send the event again.
        if (!StartResult()) return;
        var n = TapNumber.ToString(CultureInfo.InvariantCulture);
        if (IsFirstPlay()) FirebaseEvent.LogOnceSave(FirebaseEvent.FirstTapNoContinue + n);
        else FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapNoContinue + n);
    }

    public void OnResult() => StartResult();

    /// <summary>
    /// Moves from the continue screen to the final result and returns whether it did. It refuses
    /// while an advert or a heart loss is pending, and once the result is up.
    /// </summary>
    public bool StartResult()
    {
        if (waitLifeLost || !ContinueUp || ResultUp) return false;
        if (TipUp)
        {
            CloseTip();
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TooltipContinue, Sdk.EventParameter.Of("select", "not_use"));
            SaveContinueTipKey();
        }
        if (continueButtonAnim != null) continueButtonAnim.Enabled = false;
        playResult = true;
        // Ends PlayContinue even in mid-animation, and the advert poll too, which could otherwise
        // still enable the continue button.
        StopSequence();
        sequence = StartRoutine(PlayResult());
        PlaySe("SELECT");
        return true;
    }

    public static void SaveContinueTipKey()
    {
        Prefs.SetInt(CONTINUE_TIP_KEY, 1);
        Prefs.Save();
    }

    public static void DeleteContinueTipKey()
    {
        if (!Prefs.HasKey(CONTINUE_TIP_KEY)) return;
        Prefs.DeleteKey(CONTINUE_TIP_KEY);
        Prefs.Save();
    }

    // ---- final result ----

    IEnumerator PlayResult()
    {
        // Read before FinishGame, so that the log and the gauge plan both work with the score the
        // game ended on.
        long gameScore = GameScore;
        KeepItemUses();
        pazzleMain?.FinishGame();
        LogGame(gameScore, TurnScoreValue);
        LogScreen("Wonderful");
        continueRoot?.SetActive(false);
        SetTitleText(wonderfulTextId);
        SetScale(resultButtonRoot, 0);
        SetScale(resultMapOnlyRoot, 0);
        SetScale(resultRoot, 0);
        SetScale(openAreaImage, 0);
        mapOpen = false;

        var data = stageInfo?.Data ?? new StageData();
        // The whole fill is worked out first, so the animation below only plays it back.
        var fill = PlanFill(data, startScore, gameScore);
        if (fill.AtMax)
        {
            SetGauge("MAX", 1f);
            bool next = StageDataManager.Instance?.GetNextStage() != null;
            resultNewMapOpen?.SetActive(next);
            resultMaterRoot?.SetActive(!next);
            // At the last level the map opens only if a further stage exists.
            mapOpen = next;
        }
        else
        {
            // The label shows the points still missing, the bar the share already filled: 300
            // missing of 1000 gives 0.7.
            SetGauge(PazzleScore.GetScoreString(fill.StartRest), fill.StartNeed > 0 ? (fill.StartNeed - fill.StartRest) / (float)fill.StartNeed : 0f);
            resultNewMapOpen?.SetActive(false);
            resultMaterRoot?.SetActive(true);
        }
        resultRoot?.SetActive(true);
        PlayScale(resultRoot, openAnimScale, openAnimDuration, null);
        yield return Wait.Seconds(openAnimWaitSec);

        foreach (var seg in fill.Segments)
        {
            float n = (float)Math.Min(scoreAddFrame, seg.Added);
            for (int f = 1; f <= n; f++)
            {
                if (gaugeGlowSeInterval > 0 && f % gaugeGlowSeInterval == 1) PlaySe("GAUGE_GLOW");
                // The missing points fall from From to To while the bar grows. For 300 to 0 of
                // 1000, frame 45 of 90 shows 150 and a bar of 0.85.
                long v = (long)(seg.From + (seg.To - seg.From) * Math.Clamp(f / (double)n, 0, 1));
                SetGauge(PazzleScore.GetScoreString(v), (seg.Need - v) / (float)seg.Need);
                yield return null;
            }
            if (!seg.LevelUp) break;
            levelUpAnim?.Play("Play");
            // A NextNeed of 0 means there is no further level, so the gauge stays full at MAX;
            // otherwise it starts empty for one frame at the new need.
            if (seg.NextNeed > 0)
            {
                SetGauge(PazzleScore.GetScoreString(seg.NextNeed), 0f);
                yield return null;
            }
            else SetGauge("MAX", 1f);
        }

        float wait = gaugeAfterWaitSec;
        if (fill.LevelsGained > 0)
        {
            openAreaParticle?.Play();
            if (openAreaImage != null)
            {
                openAreaImage.Transform.LocalScale = new Vector3(1, 0, 0);
                PlayScale(openAreaImage, openAreaAnimScale, openAreaAnimDuration, null);
            }
            PlaySe("RESULT_FINISH_CLEAR");
            // A level gained opens the map whatever the branch above chose, which swaps the button
            // set and leaves out the closing sound below.
            mapOpen = true;
            wait += openAreaAfterWaitSec;
        }
        yield return Wait.Seconds(wait);

        PlayScale(mapOpen ? resultMapOnlyRoot : resultButtonRoot, buttonAnimScale, buttonAnimDuration, null);
        if (resultNewMapOpen != null && resultNewMapOpen.ActiveSelf) PlayScale(resultNewMapOpen, buttonAnimScale, buttonAnimDuration, null);
        if (!mapOpen) PlaySe("RESULT_FINISH");
        yield return Wait.Seconds(buttonAnimWait + endWait);

        // A message shown here stands in for the next interstitial.
        bool messageShown = InAppMessageManager.ShowResultMessage();
        var ads = Ads;
        // The final buttons wait for finish, so with adverts they work only once the
        // interstitial's callback has run.
        if (ads == null) finish = true;
        else
        {
            if (messageShown) ads.PretendToShowNextInterstitial();
            AdvertManager.ShowInterstitialAd(AdInterstitialPlacement.RESULT.Name, null, () => finish = true);
        }
        // Moves the gauge's start up to the present total, so that the next game on this stage
        // fills on from there.
        startScore = stageInfo?.GetCumulativeScore() ?? 0;
    }

    void SetGauge(string label, float amount)
    {
        if (nextScoreText != null) nextScoreText.Content = label;
        if (nextGaugeImage != null)
        {
            var s = nextGaugeImage.RectTransform.SizeDelta;
            // Amount 0 still leaves gaugeMinSizeX: with a minimum of 100 and 400 to grow, 0.7
            // gives a width of 380. The height stays.
            nextGaugeImage.RectTransform.SizeDelta = new Vector2(gaugeMinSizeX + nextGaugeSize * Math.Clamp(amount, 0f, 1f), s.Y);
        }
    }

    /// <summary>One stretch of the stage-gauge fill: the rest shown goes from From to To of Need.</summary>
    public readonly record struct FillSegment(long Need, long From, long To, bool LevelUp, long NextNeed)
    {
        /// <summary>
        /// Points spent on this stretch; From is the larger value, as the rest counts down.
        /// </summary>
        public long Added => From - To;
    }

    public sealed record FillPlan(bool AtMax, long StartNeed, long StartRest, int StartLevel, int EndLevel, IReadOnlyList<FillSegment> Segments)
    {
        public int LevelsGained => EndLevel - StartLevel;
    }

    /// <summary>
    /// How a game's score fills the stage gauge from the stage's cumulative score before the game.
    /// A level is gained whenever the fill reaches the level's need, an exact fill included.
    /// </summary>
    public static FillPlan PlanFill(StageData data, long startScore, long gameScore)
    {
        long p = startScore;
        // GetLevel also changes p, which from here on is taken as the points already gained inside
        // that level.
        int level = data.GetLevel(ref p);
        long need = data.GetNeedScore(level);
        long rest = need - p;
        var segments = new List<FillSegment>();
        // Nothing is left to fill: the plan has no segments and PlayResult shows MAX.
        if (rest < 1) return new FillPlan(true, need, 0, level, level, segments);
        int startLevel = level;
        long startNeed = need, startRest = rest;
        long a = gameScore;
        // Each turn of the loop spends points on one level. With 300 left of 1000, a next need of
        // 2000 and 1500 points, it adds 300 to 0 with a level-up, then 2000 to 800 without one, so
        // one level is gained.
        while (rest > 0 && a > 0)
        {
            long to = Math.Max(rest - a, 0);
            // Strictly less: if the points match the rest exactly, the level-up below applies, and
            // with no points left the loop ends without an empty extra segment.
            if (a < rest)
            {
                segments.Add(new FillSegment(need, rest, to, false, 0));
                break;
            }
            a -= rest;
            level++;
            // Reaching LevelMax gives 0, which ends the loop below; points left over are dropped.
            long next = level < data.LevelMax ? data.GetNeedScore(level) : 0;
            segments.Add(new FillSegment(need, rest, 0, true, next));
            if (next <= 0) break;
            need = rest = next;
        }
        return new FillPlan(false, startNeed, startRest, startLevel, level, segments);
    }

    // ---- final buttons ----

    public void OnNewGame()
    {
        if (!finish) return;
        PlaySe("SELECT");
        pazzleMain?.NewGame();
        // Hides the screen and clears finish as well, so a second tap has no effect.
        Reset();
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapWonderfulNewGame);
    }

    public void OnMap()
    {
        if (!finish) return;
        PlaySe("SELECT");
        // Cleared before leaving, so a further tap on any of the final buttons is ignored.
        finish = false;
        pazzleMain?.MoveMap();
        FirebaseAnalyticsManager.LogEvent(mapOpen ? FirebaseEvent.TapWonderfulMapOpen : FirebaseEvent.TapWonderfulMap);
    }

    public void OnHome()
    {
        if (!finish) return;
        PlaySe("SELECT");
        finish = false;
        pazzleMain?.OnHome(false);
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapWonderfulHome);
    }

    // ---- helpers ----

    void SetTitle(int type)
    {
        // The picture depends on the theme, while the text is set in either theme; an entry with
        // no sprite leaves the current picture.
        var sprites = DesignTheme.Current == DesignTheme.Theme.DARK ? titleSpritesDark : titleSprites;
        if (titleImage != null && type < sprites.Length && sprites[type] != null) titleImage.Sprite = sprites[type];
        if (type < titleTextIds.Length) SetTitleText(titleTextIds[type]);
    }

    void SetTitleText(string id)
    {
        if (titleText != null) titleText.Content = LanguageText.Get(id);
    }

    static void SetScale(SceneObject? o, float s)
    {
        if (o != null) o.Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Pops an object: up to <paramref name="scale"/> over the duration, then back to 1 in half of it.</summary>
    static void PlayScale(SceneObject? o, float scale, float duration, Action? finish)
    {
        // The callback must run even without an object, because PlayContinue waits in loops for
        // the flag it sets and would otherwise not go on.
        if (o == null) { finish?.Invoke(); return; }
        o.SetActive(true);
        var t = o.Transform;
        // The pop lasts 1.5 times the duration in all, and finish comes only after the way back to
        // 1.
        var seq = Tweens.Sequence()
            .Append(t.Scale(scale, duration))
            .Append(t.Scale(1f, duration * 0.5f));
        if (finish != null) seq.OnComplete(finish);
    }

    static void PlaySe(string id) => SoundRequests.Instance?.PlaySe(id);
}
