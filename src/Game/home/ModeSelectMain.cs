/*
 * Drives the home screen from arrival to departure. OnStart runs its body once and fills the map
 * card before the screen set-up, which reads newAreaOpen from it. The set-up leads to
 * OnHeaderShown, which raises isLoaded and starts the notices. The tap handlers refuse to act
 * until isLoaded is set; leaving clears sceneMove, fades out and loads the next scene from a
 * callback. MapCardState keeps the card's arithmetic apart from the widgets.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>What the home's map card shows for a stage's map and cumulative scores.</summary>
public readonly record struct MapCardState(bool NewAreaOpen, bool Complete, long Rest, long Need, float GaugeWidth)
{
    /// <summary>
    /// GetLevel takes its score by ref, so local copies are passed. What it leaves in rest is the
    /// amount the card shows against need, while what it leaves in m is dropped and only the level
    /// counts.
    /// </summary>
    public static MapCardState Of(StageData stage, long mapScore, long cumulative, float gaugeMin, float gaugeSpan)
    {
        long m = mapScore;
        int shown = stage.GetLevel(ref m);
        long rest = cumulative;
        int level = stage.GetLevel(ref rest);
        long need = stage.GetNeedScore(level);
        // With a minimum of 100, a span of 300, rest 50 and need 200 the width is 100 + 300 * 50 /
        // 200 = 175. A need of zero or less gives 0 without dividing, and a negative result is
        // raised to 0.
        float width = need <= 0 ? 0 : Math.Max(0, gaugeMin + gaugeSpan * rest / need);
        // An area counts as new while the level reached by the map score is behind the level
        // reached by the cumulative score.
        return new MapCardState(shown < level, level >= stage.LevelMax, rest, need, width);
    }
}

/// <summary>
/// The home screen "ModeSelect": the normal and ranking games, the map with the current stage's
/// progress card, and the notices at arrival.
/// </summary>
public class ModeSelectMain : Main
{
    public SceneObject? titleAnim;
    public SceneObject? afterTitle;
    public CanvasGroup? fadeRoot;
    public SceneObject? whiteMask;
    public SceneObject? houseAd;
    public Button? mapAreaRoot;
    public Text? textAreaScore;
    public Text? textNextScore;
    public SceneObject? nextText;
    public SceneObject? noReleaseMapText;
    public Graphic? textMapText;
    public SceneObject? newAreaOpenImage;
    public Image? nextGaugeImage;
    public Image? nextGaugeFrameImage;
    public SceneObject? areaPart;
    public SceneObject? allOpendRoot;
    public Text? textTotalScore;
    public SceneObject? newMapRoot;
    public Text? textScoreNewMap;
    public SceneObject? bgParticles;
    public Color grayColor = new(0.6f, 0.6f, 0.6f, 1f);
    public float gaugeMinSizeX = 100f;
    public float movePosY = 400f;

    /// <summary>
    /// True while the player may still leave. The first departure clears it and nothing in this
    /// class sets it again, so a second tap during the fade does nothing.
    /// </summary>
    bool sceneMove = true;
    bool isLoaded;
    bool newAreaOpen;
    /// <summary>
    /// The width the gauge gains between empty and full, on top of gaugeMinSizeX.
    /// </summary>
    float nextGaugeSize;
    bool arrived;

    /// <summary>The overlay's header has appeared: the buttons work from then on.</summary>
    public bool IsLoaded => isLoaded;
    public bool SceneMove => sceneMove;
    public bool NewAreaOpen => newAreaOpen;

    /// <summary>
    /// 1234567 becomes 1,234,567 and 0 stays 0; the invariant culture keeps the comma whatever the
    /// device's language.
    /// </summary>
    public static string Score(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A game has been started on this install (the tutorial counts once it has been played to its end).</summary>
    public static bool HasStartedGame() => UserGameData.Instance?.HasFirstStartGame() ?? Prefs.HasKey(UserGameData.FIRST_START_GAME_KEY);

    protected override void OnCreate() => base.OnCreate();

    public override void Back() { }

    protected override void OnStart()
    {
        // Guards the whole arrival, so a repeated call cannot run the login check or log the
        // screen view twice.
        if (arrived) return;
        arrived = true;
        var ui = CommonUI.Instance;
        if (ui != null) CheckInAppMessage();
        UserGameData.Instance?.SaveFirstOpenHome();
        SetupMap();
        SetupScreen();
        if (ui != null) FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", "Home"));
    }

    /// <summary>The home's in-app message, then the login check once it has closed.</summary>
    void CheckInAppMessage()
    {
        var manager = InAppMessageManager.GetInstance();
        // A missing or uninitialised manager gives a null layout, just as having no message does,
        // and the login check then runs straight away.
        var layout = manager is { isInitialized: true } ? manager.CheckInAppMessage(InAppDisplayLocation.BootHome, false) : null;
        if (layout == null) { LoginCheck(null); return; }
        // A banner answers at once and may still be refused: the check runs once either way.
        bool done = false;
        void Next() { if (done) return; done = true; LoginCheck(null); }
        if (!manager!.DisplayMessage(layout, Next)) Next();
    }

    /// <summary>A reserved login reward first, then the day's check when the pre-check has run since the start.</summary>
    public static void LoginCheck(Action? callback)
    {
        var logbo = LoginBonusManager.Current;
        if (logbo == null) { callback?.Invoke(); return; }
        void Day()
        {
            // The reward dialog may have been open for a while, so the manager is tested again
            // here. CheckLoginBonus uses up the pre-check, so a later visit to the home goes
            // straight to the callback until PreCheckLoginBonus has run again.
            if (logbo.IsAlive && logbo.IsCalledPrecheck) logbo.CheckLoginBonus(null, callback);
            else callback?.Invoke();
        }
        if (logbo.IsReservationLogboReward) logbo.OpenLoginBonusDirectRewardPopup(null, Day);
        else Day();
    }

    public void SetupMap()
    {
        var stage = StageDataManager.Instance?.GetCurrentStage();
        if (stage == null) return;
        // The span is measured from the image's present width, which the end of this method
        // overwrites, so it has to be read first. An image 400 wide with a minimum of 100 gives a
        // span of 300, and a full gauge is 400 again.
        nextGaugeSize = (nextGaugeImage?.RectTransform.SizeDelta.X ?? 0) - gaugeMinSizeX;
        long c = stage.GetCumulativeScore();
        var card = MapCardState.Of(stage.Data, stage.GetMapScore(), c, gaugeMinSizeX, nextGaugeSize);
        newAreaOpen = card.NewAreaOpen;
        if (HasStartedGame())
        {
            nextText?.SetActive(true);
            noReleaseMapText?.SetActive(false);
            // A finished stage has no next score to fill a gauge towards, so this branch shows the
            // cumulative total and returns before the texts below. Whether a next stage exists
            // decides between newMapRoot and allOpendRoot.
            if (card.Complete)
            {
                areaPart?.SetActive(false);
                bool closedLeft = StageDataManager.Instance?.GetNextStage() != null;
                newMapRoot?.SetActive(closedLeft);
                allOpendRoot?.SetActive(!closedLeft);
                if (closedLeft && textScoreNewMap != null) textScoreNewMap.Content = Score(c);
                if (!closedLeft && textTotalScore != null) textTotalScore.Content = Score(c);
                bgParticles?.SetActive(false);
                return;
            }
            areaPart?.SetActive(true);
            newMapRoot?.SetActive(false);
            allOpendRoot?.SetActive(false);
        }
        else
        {
            nextText?.SetActive(false);
            noReleaseMapText?.SetActive(true);
            areaPart?.SetActive(true);
            newMapRoot?.SetActive(false);
            allOpendRoot?.SetActive(false);
            // Before the first game the card is only greyed and its button disabled; the scores
            // and the gauge width are still filled in below.
            if (nextGaugeFrameImage != null) nextGaugeFrameImage.Color = grayColor;
            if (nextGaugeImage != null) nextGaugeImage.Color = grayColor;
            if (textMapText != null) textMapText.Color = grayColor;
            if (mapAreaRoot != null) mapAreaRoot.Interactable = false;
        }
        if (textAreaScore != null) textAreaScore.Content = Score(card.Rest);
        if (textNextScore != null) textNextScore.Content = "/" + Score(card.Need);
        if (nextGaugeImage != null) nextGaugeImage.RectTransform.SizeDelta = nextGaugeImage.RectTransform.SizeDelta with { X = card.GaugeWidth };
        bgParticles?.SetActive(false);
    }

    void SetupScreen()
    {
        if (titleAnim != null && titleAnim.RectTransform is { } rt)
        {
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = movePosY };
            rt.LocalScale = Vector3.One;
        }
        if (whiteMask != null) whiteMask.Transform.LocalScale = Vector3.Zero;
        afterTitle?.SetActive(true);
        if (fadeRoot != null) fadeRoot.Alpha = 1f;
        houseAd?.SetActive(false);
        // newAreaOpen comes from SetupMap and stays false when there was no current stage.
        newAreaOpenImage?.SetActive(newAreaOpen);
        // SetupMap switches the particles off when it finds a stage; this runs after it, so on
        // arrival this line decides.
        bgParticles?.SetActive(true);
        SoundRequests.Instance?.PlayBgm("MAIN");
        if (fadeManager != null && fadeManager.IsAlive) fadeManager.FadeIn(null, 0);
        // The buttons work once the overlay's header is up; without the overlay, at once.
        var ui = CommonUI.Instance;
        ui?.ActiveFooter();
        if (ui != null) ui.ActivateHeader(RootHeaderColor, RootHeaderIconColor, OnHeaderShown);
        else OnHeaderShown();
        MissionCup.Instance?.SetMissionButtonActive(true);
        ui?.RestoreFreeAdLimitView();
    }

    void OnHeaderShown()
    {
        houseAd?.SetActive(true);
        isLoaded = true;
        // The header waits for the terms; the notices wait with it, so none covers the terms page.
        var ui = CommonUI.Instance;
        if (ui == null) return;
        ui.CheckNetworkUnstable(() =>
        {
            // The network check can answer after the scene has changed, when the overlay or this
            // screen may be gone.
            if (!ui.IsAlive || !IsAlive) return;
            ui.OpenDarkModeInfo(false);
            if (!RankingDataManager.ExistsOpenReleasePopupKey()) StartRoutine(ReleaseNotice());
        });
    }

    /// <summary>The once-only notice that ranking play is out, when no game pop-up is in its way.</summary>
    IEnumerator<object?> ReleaseNotice()
    {
        if (CommonUI.Instance == null || RankingDataManager.Live == null) yield break;
        yield return Wait.Seconds(0.5f);
        // Waits until no pop-up is open, lets one more frame pass and looks again, so a pop-up
        // that opens in that frame sends it back to waiting. It ends without the notice if the
        // overlay disappears.
        while (true)
        {
            while (CommonUI.Instance is { IsOpenGamePopup: true }) yield return Wait.Seconds(0.5f);
            yield return null;
            var ui = CommonUI.Instance;
            if (ui == null) yield break;
            if (!ui.IsOpenGamePopup)
            {
                RankingDataManager.Live?.OpenReleaseRankingModePopup();
                yield break;
            }
        }
    }

    public void OnTapNormalGame() => StartGame(GameMode.Normal);

    public void OnTapRankingGame()
    {
        var ranking = RankingDataManager.Live;
        if (!isLoaded || ranking == null) return;
        // Without a ranking login only the explanation opens. sceneMove is left alone, so the
        // player can still start a normal game or open the map.
        if (!ranking.IsLogined)
        {
            RankingPopups.Overlay?.OpenNotLoginRankingModePopup();
            return;
        }
        StartGame(GameMode.Ranking);
    }

    void StartGame(GameMode mode)
    {
        if (!isLoaded || !sceneMove) return;
        sceneMove = false;
        SoundRequests.Instance?.PlaySe("DECIDE");
        NotificationBanner.Instance?.Hide();
        // Runs once the fade-out is over. The start place is saved and the mode started before the
        // scene load, which replaces this screen.
        void Go()
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapHomeGameStart);
            StageDataManager.Instance?.SaveGameStartPlace();
            if (mode == GameMode.Ranking) GameModeController.Instance?.StartRankingGame();
            else GameModeController.Instance?.StartNormalGame();
            SceneManagerExt.LoadScene(SceneManagerExt.SCENE_GAME_MAIN, LoadMode.Single);
        }
        FadeOut(Go);
    }

    public void OnTapMap()
    {
        if (!isLoaded || !sceneMove) return;
        sceneMove = false;
        SoundRequests.Instance?.PlaySe("DECIDE");
        NotificationBanner.Instance?.Hide();
        // Read at the moment of the tap, so the logged event matches what the player saw and not
        // the state after the fade.
        bool badge = newAreaOpenImage != null && newAreaOpenImage.ActiveSelf;
        FadeOut(() =>
        {
            FirebaseAnalyticsManager.LogEvent(badge ? FirebaseEvent.TapHomeMapOpen : FirebaseEvent.TapHomeMap);
            // The map loads from the advert call's last callback, so the scene change waits until
            // the advert manager invokes it.
            AdvertManager.ShowInterstitialAd(AdInterstitialPlacement.HOME_TO_MAP.Name, null,
                () => SceneManagerExt.LoadScene(SceneManagerExt.SCENE_MAP, LoadMode.Single));
        });
    }

    void FadeOut(Action then)
    {
        // Without a live fade manager the action runs at once, inside the tap itself, so leaving
        // never depends on the fade.
        if (fadeManager != null && fadeManager.IsAlive) fadeManager.FadeOut(then, 0);
        else then();
    }
}
