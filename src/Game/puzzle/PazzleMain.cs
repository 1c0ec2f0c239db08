/*
 * Drives the puzzle scene from opening to leaving, with the field phase as its state. OnCreate
 * picks a driver and a result screen for the game mode, OnStart restores a saved game and starts
 * play, and OnUpdate turns PLAY into RESULT when the manager's finishFlag goes up and back when it
 * is lowered. FinishGame sets END and leaving the scene sets BACK; SaveSuspended refuses in both.
 * Several button handlers pass their work to ShowInterstitial as a follow-up, so it may run later
 * than the press.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Marvok;

/// <summary>
/// The puzzle scene's controller: picks the mode strategy and the result screen, runs the opening,
/// moves between the phases, pauses and resumes, saves on leaving and leaves behind a fade.
/// </summary>
public class PazzleMain : Main
{
    /// <summary>
    /// The numbers of PLAY and RESULT are written into saved games and read back, so they must keep
    /// their values.
    /// </summary>
    public enum Phase
    {
        PLAY = 0,
        RESULT = 1,
        END = 2,
        BACK = 3,
    }

    /// <summary>
    /// Divides the six top fields of a saved game. The board text is the last field and must not
    /// contain this sign, or the split would cut it short.
    /// </summary>
    public const char SUSP_DIV = '@';
    const float MoveSceneFadeSec = 0.3f;

    public float touchEnableStartWaitSec = 0.5f;
    public object? debugStageData;
    public bool debugTutorial;
    public IPazzleResult? result;
    public IPazzleResult? rankingResult;
    public IPazzleResult? resultInterface;
    public Phase phase = Phase.PLAY;
    public PazzleManager? manager;
    public PazzleController? controller;
    public bool stageCleard;
    public bool pauseMission;
    /// <summary>
    /// True from the request for a new game until Reset, while an advert may run; OnPause does
    /// nothing meanwhile.
    /// </summary>
    public bool resetWait;
    public bool isShowLeaderBoard;
    public int continueCount;
    public GameMode mode = GameMode.Normal;
    public IPazzleMainLoopDriver? driver;
    /// <summary>
    /// Makes Back show an interstitial before leaving. OnHome and MoveMap set it when an advert
    /// manager exists.
    /// </summary>
    public bool moveAfterInste;
    public bool pauseBySleep;
    Routine? resultRoutine;

    public Phase CurrentPhase => phase;
    public int ContinueCount => continueCount;
    public GameMode Mode => mode;

    protected override void OnCreate()
    {
        base.OnCreate();
        manager ??= Scenes.FindFirst<PazzleManager>();
        controller ??= Scenes.FindFirst<PazzleController>();
        result ??= Scenes.FindFirst<PazzleResult>(true);
        rankingResult ??= Scenes.FindFirst<PazzleRankingResult>(true);
        var gmc = GameModeController.Instance;
        mode = gmc != null ? gmc.CurrentGameMode : GameMode.Normal;
        // An unknown mode is logged and sets neither driver nor result screen; later code allows
        // for null in both.
        switch (mode)
        {
            case GameMode.Ranking:
                driver = new RankingPazzleMainLoopDriver();
                resultInterface = rankingResult;
                break;
            case GameMode.Normal:
                driver = new NormalPazzleMainLoopDriver(debugStageData, result);
                resultInterface = result;
                break;
            default:
                Debug.LogError("GameModeが不正です。");
                break;
        }
        driver?.Setup();
        manager?.SetResultInterface(resultInterface);
    }

    /// <summary>The opening sequence, once the whole scene is up.</summary>
    protected override void OnStart()
    {
        // The mission button joins here as it is built.
        bool tutorial = PazzleTutorial.NeedToPlay && PazzleTutorial.Instance != null;
        if (fadeManager != null && fadeManager.IsAlive) AdvertManager.Current?.LoadReward();
        if (!tutorial) UserGameData.Instance?.SetFirstStartGame();
        var overlay = CommonUI.Instance;
        if (overlay != null) LoginBonusTemplates.AttachCountdown(overlay);
        overlay?.RestoreFreeAdLimitView();
        var saved = LoadSuspended(tutorial);
        // The save is read first because it sets phase and score. The phase is passed into Init,
        // so with the order swapped a finished turn would be handed over as PLAY.
        manager?.Init(saved, (int)phase, tutorial);
        // A finished turn whose board could not be restored plays on from a fresh board.
        CheckContinue();
        if (phase == Phase.RESULT) StartResult();
        // Touch stays off until SetupTouchEnable, or the branch without a fade manager below,
        // turns it on.
        if (controller != null) controller.TouchEnable = false;
        // The tutorial shows the cup again at its end.
        MissionCup.Instance?.SetMissionButtonActive(!tutorial);
        if (fadeManager != null && fadeManager.IsAlive)
        {
            MissionCup.Instance?.SetDailyMissionAction(OnOpenDailyMission, OnCloseDailyMission);
            var ui = CommonUI.Instance;
            ui?.SetHeaderActive(false);
            // Home's footer would lie over the board's item and pause buttons and take their touches.
            ui?.DisableFooter();
            // The terms come before the first game; play starts once they are agreed.
            if (ui != null) ui.OpenFirstStartPage(() => StartPlay(tutorial));
            else StartPlay(tutorial);
            // A restored fever has its own music already.
            if (PazzleFever.Current is not { IsFever: true }) SoundRequests.Instance?.PlayBgm("MAIN");
            fadeManager.FadeIn(null, 0);
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", "Puzzle"));
        }
        else
        {
            // Without a fade manager there is no opening page, fade or advert: the tutorial or
            // play starts at once.
            if (tutorial && phase == Phase.PLAY) PazzleTutorial.Instance?.Play();
            if (controller != null) controller.TouchEnable = phase == Phase.PLAY;
        }
    }

    public string? LoadSuspended(bool tutorial)
    {
        var parts = driver?.LoadSuspendedDataStringArray(tutorial);
        var score = PazzleScore.Current;
        // The board is checked only when the top fields have passed, since ?? stops at the first
        // problem found. No save and a bad save both lead to score 0 and a fresh board, but only
        // the bad one is logged.
        var problem = parts == null ? null : SavedGameCheck.TopProblem(parts) ?? manager?.CheckSuspended(parts[5]);
        if (parts == null || problem != null)
        {
            if (problem != null) Debug.LogWarning("中断データが壊れているため新しいゲームを始めます (" + problem + ")");
            score?.Init(0, 0);
            return null;
        }
        // Clamped to PLAY or RESULT, so a stored 3 comes back as RESULT and the scene does not
        // open in a leaving phase.
        phase = (Phase)Math.Clamp(parts[0].ParseInt(), 0, 1);
        score?.Init(parts[1].ParseLong(), parts[2].ParseLong());
        continueCount = parts[3].ParseInt();
        controller?.InitPauseCount(parts[4].ParseInt());
        return parts[5];
    }

    /// <summary>
    /// Builds the fields in the order phase, score, turn score, continues, pauses, board, for
    /// example 0@1200@300@1@2@ and then the board. LoadSuspended reads them by position, so both
    /// must change together. The invariant culture keeps the numbers independent of the device's
    /// language.
    /// </summary>
    public string GetSuspended()
    {
        var inv = CultureInfo.InvariantCulture;
        var score = PazzleScore.Current;
        return ((int)phase).ToString(inv) + SUSP_DIV
            + (score?.Score ?? 0).ToString(inv) + SUSP_DIV
            + (score?.TurnScore ?? 0).ToString(inv) + SUSP_DIV
            + continueCount.ToString(inv) + SUSP_DIV
            + (controller?.PauseCount ?? 0).ToString(inv) + SUSP_DIV
            + (manager?.GetSuspended() ?? "");
    }

    public bool SaveSuspended()
    {
        if (phase is Phase.END or Phase.BACK) return false;
        if (PazzleTutorial.Instance is { IsPlay: true }) return false;
        // A continued game may still stand in RESULT when it is saved before the next OnUpdate; it
        // is put back to PLAY first, so that phase and board agree.
        if (phase == Phase.RESULT && manager != null && !manager.finishFlag) phase = Phase.PLAY;
        if (driver == null) return false;
        var text = GetSuspended();
        // What could not be restored is not stored either: the earlier slot stays.
        var problem = SavedGameCheck.TopProblem(text.Split(SUSP_DIV)) ?? manager?.CheckSuspended(text.Split(SUSP_DIV)[5]);
        if (problem != null)
        {
            Debug.LogError("中断データの値が範囲外のため保存しません (" + problem + ")");
            return false;
        }
        driver.SaveSuspend(text);
        return true;
    }

    public void StartPlay(bool tutorial)
    {
        // The tutorial, once it exists, opens the normal game's notices itself.
        if (!tutorial && mode == GameMode.Ranking) RankingDataManager.Instance?.OpenFirstPlayRankingModePopup();
        else if (!tutorial) CommonUI.Instance?.OpenDarkModeInfo(true);
        // Picks the path in SetupTouchEnable: true for a normal game in PLAY, false for the
        // tutorial or a restored result.
        bool afterset = phase == Phase.PLAY && !tutorial;
        // Must come before the routine starts, which tests the tutorial's IsPlay to decide on
        // touch.
        if (phase == Phase.PLAY && tutorial) PazzleTutorial.Instance?.Play();
        StartRoutine(SetupTouchEnable(afterset));
        CanBack = true;
        if (AdvertManager.Current != null)
            ShowInterstitial(mode == GameMode.Ranking ? AdInterstitialPlacement.START_GAME_RANKING : AdInterstitialPlacement.START_GAME, null);
    }

    /// <summary>An interstitial break: the follow-up runs whether or not an advert showed, at once without a manager.</summary>
    static void ShowInterstitial(AdInterstitialPlacement placement, Action? then)
    {
        var ads = AdvertManager.Current;
        if (ads == null) then?.Invoke();
        else ads.ShowInterstitialAd(placement.Name, null, then);
    }

    /// <summary>
    /// Turns touch on last. It waits for the in-app message and the login bonus to report back
    /// through done, and then once more if the pause tap is active, so touches do not reach the
    /// board while those dialogs are up.
    /// </summary>
    IEnumerator SetupTouchEnable(bool afterset)
    {
        if (afterset && touchEnableStartWaitSec > 0) yield return Wait.Seconds(touchEnableStartWaitSec);
        bool done = false;
        StartRoutine(WaitInAppMessage(() => done = true));
        while (!done) yield return null;
        if (!afterset)
        {
            if (PazzleTutorial.Instance is { IsPlay: true } && controller != null) controller.TouchEnable = phase == Phase.PLAY;
            yield break;
        }
        if (manager != null && manager.IsPauseTapActive && touchEnableStartWaitSec > 0)
            yield return Wait.Seconds(touchEnableStartWaitSec);
        // The phase is read here, after the waits, as it may have changed meanwhile.
        if (controller != null) controller.TouchEnable = phase == Phase.PLAY;
        StageDataManager.Instance?.SaveGameStartPlace();
    }

    IEnumerator WaitInAppMessage(Action action)
    {
        var manager = InAppMessageManager.GetInstance();
        var layout = manager is { isInitialized: true } ? manager.CheckInAppMessage(InAppDisplayLocation.BootPuzzle, false) : null;
        if (layout == null) { CheckLoginBonus(action); yield break; }
        // A banner runs the callback at once and may still be refused; the login bonus follows once either way.
        bool next = false;
        void Next() { if (next) return; next = true; CheckLoginBonus(action); }
        if (!manager!.DisplayMessage(layout, Next)) Next();
    }

    /// <summary>
    /// The login bonus at game start, after a new game and on return: a reserved reward first,
    /// then the day's check. True while its dialogs run; the action runs when they have closed.
    /// </summary>
    public bool CheckLoginBonus(Action? action)
    {
        var logbo = LoginBonusManager.Current;
        if (logbo == null)
        {
            action?.Invoke();
            return false;
        }
        if (logbo.IsReservationLogboReward)
        {
            // The day's check waits in the callback until the reward popup is done; its result is
            // dropped, because true has already been returned.
            logbo.OpenLoginBonusDirectRewardPopup(null, () => CheckDay(logbo, action));
            return true;
        }
        return CheckDay(logbo, action);
    }

    bool CheckDay(LoginBonusManager logbo, Action? action)
    {
        logbo.PreCheckLoginBonus();
        // If the precheck did not go through, the action runs here, so a caller waiting on it,
        // such as SetupTouchEnable, does not hang.
        if (!logbo.IsCalledPrecheck)
        {
            action?.Invoke();
            return false;
        }
        // When nothing opens, the check has run the end action already.
        if (!logbo.CheckLoginBonus(null, () =>
            {
                manager?.StartAdFree();
                action?.Invoke();
            }))
            return false;
        if (controller != null && !controller.IsPause) manager?.SetPauseTapActive(true);
        return true;
    }

    public IEnumerator CheckLoginBonus(float delay, Action? action)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        CheckLoginBonus(action);
    }

    protected override void OnUpdate()
    {
        if (manager == null) return;
        if (phase == Phase.PLAY && manager.finishFlag)
        {
            phase = Phase.RESULT;
            StartResult();
        }
        else CheckContinue();
    }

    public void CheckContinue()
    {
        // ContinueGame does not set the phase itself; this line brings it back once the manager
        // has lowered finishFlag.
        if (phase == Phase.RESULT && manager != null && !manager.finishFlag) phase = Phase.PLAY;
    }

    public void MoveToResult()
    {
        phase = Phase.RESULT;
        StartResult();
    }

    void StartResult()
    {
        // A result routine still running is stopped first, so two do not play the result screen at
        // the same time.
        if (resultRoutine is { IsRunning: true }) StopRoutine(resultRoutine);
        resultRoutine = StartRoutine(ResultRoutine());
    }

    IEnumerator ResultRoutine()
    {
        stageCleard = true;
        if (controller != null) controller.TouchEnable = false;
        MissionCup.Instance?.HideMissionButton(true, false);
        var r = resultInterface;
        if (r == null)
        {
            // The result screen ends the fever when it opens; without one the turn's end does.
            PazzleFever.Current?.FinishGame();
            yield break;
        }
        var ui = CommonUI.Instance;
        if (ui != null)
        {
            ui.SetHeaderActive(false);
            yield return null;
            // Two free frames in a row, so a window that closes and another that opens at once are both waited for.
            int free = 0;
            while (free < 2)
            {
                // With one window closing in a frame and another opening in the next, free goes to
                // 1 and then back to 0, so the wait begins again. A destroyed ui counts as free.
                free = ui.IsAlive && ui.IsOpenGamePopup ? 0 : free + 1;
                if (free < 2) yield return null;
            }
        }
        r.Play(continueCount);
        while (!r.IsFinish) yield return null;
    }

    public override void Back()
    {
        // Refuses a second press once the scene is being left or a fade runs, which would
        // otherwise start the move twice.
        if (phase == Phase.BACK || (fadeManager != null && fadeManager.IsAlive && fadeManager.IsFade)) return;
        if (phase == Phase.END)
        {
            SoundRequests.Instance?.PlaySe("DECIDE");
            void Leave()
            {
                // The leaderboard opens only in ranking mode, when it was asked for and the player
                // is logged in; the scene changes either way.
                if (mode == GameMode.Ranking && isShowLeaderBoard && RankingDataManager.Instance is { IsLogined: true } ranking)
                    ranking.ShowLeaderBoard();
                MoveScene(SceneManagerExt.SCENE_MODE_SELECT);
            }
            if (!moveAfterInste) Leave();
            else ShowInterstitial(mode == GameMode.Ranking ? AdInterstitialPlacement.RESULT_TO_HOME_RANKING : AdInterstitialPlacement.RESULT_TO_HOME, Leave);
            return;
        }
        // Saved before MoveScene, because that sets BACK and SaveSuspended then refuses. The END
        // branch above skips the save, which would be refused there as well.
        SaveSuspended();
        SoundRequests.Instance?.PlaySe("BACK");
        if (!moveAfterInste) MoveScene(SceneManagerExt.SCENE_MODE_SELECT);
        else ShowInterstitial(AdInterstitialPlacement.PAUSE_TO_HOME, () => MoveScene(SceneManagerExt.SCENE_MODE_SELECT));
    }

    /// <summary>The overlay's home button leaves like back does: the game in progress is kept.</summary>
    public override void SaveBeforeLeaving()
    {
        SaveSuspended();
        GameModeController.Instance?.QuitGame();
        // Set after the save, since SaveSuspended refuses in BACK; from here on Back does nothing.
        phase = Phase.BACK;
    }

    public void MoveScene(string scene)
    {
        GameModeController.Instance?.QuitGame();
        void Load()
        {
            SceneManagerExt.LoadScene(scene, LoadMode.Single);
            StageDataManager.Instance?.ClearGameId();
        }
        if (fadeManager != null && fadeManager.IsAlive) fadeManager.FadeOut(Load, MoveSceneFadeSec);
        else Load();
        // Set at once while the fade still runs, so that Back and saves are refused before the new
        // scene loads.
        phase = Phase.BACK;
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            SaveSuspended();
            pauseBySleep = false;
            // An advert that took the app away has paused the game itself.
            if (AppLovinAdManager.Instance is { IsApplicationPauseByAdManager: true }) return;
            if (phase == Phase.PLAY && controller != null && !controller.IsPause)
            {
                OnPause();
                pauseBySleep = true;
            }
            return;
        }
        // Coming back does not resume play: the game stays paused and just the login bonus is
        // checked. A game that sleep did not pause skips this.
        if (!pauseBySleep || phase != Phase.PLAY) return;
        // The login bonus's boxes would sit under the medium rectangle: it is hidden for them and comes back after.
        bool hidden = false;
        // hidden is set only after this call has returned true. If nothing opens, the action runs
        // during the call, sees hidden as false and leaves the rectangle alone; if dialogs open,
        // it runs later and brings the rectangle back after 0.5 seconds.
        bool shown = CheckLoginBonus(() =>
        {
            if (hidden) StartRoutine(SetEnableMRecDelay(0.5f, true));
        });
        if (shown && AppLovinAdManager.Instance is { IsMRecEnable: true } ads)
        {
            ads.EnableMRec(false);
            hidden = true;
        }
    }

    /// <summary>Shows or hides the medium rectangle after a delay; it shows only while the game is still paused.</summary>
    public IEnumerator SetEnableMRecDelay(float delay, bool enable)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        var ads = AppLovinAdManager.Instance;
        if (ads == null) yield break;
        if (!enable) ads.EnableMRec(false);
        else if (controller != null && controller.IsPause) ads.EnableMRec(true);
    }

    /// <summary>The mission window opened over the game: its advert break, then the game waits (not counted as a pause).</summary>
    void OnOpenDailyMission()
    {
        void Pause()
        {
            // A game already paused is left alone and pauseMission stays false, so closing the
            // window does not resume a pause the player made.
            if (controller == null || controller.IsPause) return;
            manager?.OnPauseForce(false);
            pauseMission = true;
        }
        var ads = AdvertManager.Current;
        if (ads == null) Pause();
        else ads.ShowInterstitialAd(AdInterstitialPlacement.OPEN_MISSION_INGAME.Name, null, Pause);
    }

    void OnCloseDailyMission()
    {
        void Resume()
        {
            if (!pauseMission) return;
            pauseMission = false;
            manager?.OnPlay();
        }
        var ads = AdvertManager.Current;
        if (ads == null) Resume();
        else ads.ShowInterstitialAd(AdInterstitialPlacement.CLOSE_MISSION_INGAME.Name, null, Resume);
    }

    public void OnPause()
    {
        if (resetWait) return;
        MissionCup.Instance?.HideMissionButton(true, false);
        manager?.OnPause(true);
        ShowInterstitial(AdInterstitialPlacement.PAUSE, null);
    }

    public void OnPlay()
    {
        MissionCup.Instance?.HideMissionButton(false, false);
        // Play resumes from the follow-up, so the board stays paused while the advert shows.
        ShowInterstitial(AdInterstitialPlacement.UN_PAUSE, () => manager?.OnPlay());
    }

    public void OnSettings() => CommonUI.Instance?.OpenSettingPage(RootHeaderColor, RootHeaderIconColor, null);

    public void ContinueGame()
    {
        // The continue is counted only when the manager runs this callback. The first one is
        // logged as 1, and the same count later goes to the result screen and into the save.
        manager?.Continue(() =>
        {
            continueCount++;
            MissionManager.Instance?.CheckContinue();
            MissionCup.Instance?.HideMissionButton(false, false);
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TurnStart,
                Sdk.EventParameter.Of("game_id", StageDataManager.Instance?.GameId ?? ""),
                Sdk.EventParameter.Of("continue_no", (long)continueCount));
        });
    }

    public void NewGame()
    {
        void FollowUp()
        {
            Reset();
            CheckLoginBonus(() =>
            {
                if (manager != null && manager.IsPauseTapActive && controller != null) controller.TouchEnable = phase == Phase.PLAY;
            });
        }
        if (AdvertManager.Current == null) { FollowUp(); return; }
        // Raised before the advert and lowered by Reset in FollowUp. Without an advert manager the
        // reset follows at once, so the line above returns before the flag is needed.
        resetWait = true;
        ShowInterstitial(AdInterstitialPlacement.RESULT_TO_RESTART_GAME, FollowUp);
    }

    public void FinishGame()
    {
        // From END on SaveSuspended refuses, so a finished game is not stored again, and Back
        // takes its END branch.
        phase = Phase.END;
        driver?.FinishGame();
        UserGameData.Instance?.AddClearCount(true);
    }

    public void MoveMap()
    {
        if (fadeManager == null || !fadeManager.IsAlive) { Reset(); return; }
        moveAfterInste = AdvertManager.Current != null;
        if (!moveAfterInste) MoveScene(SceneManagerExt.SCENE_MAP);
        else ShowInterstitial(AdInterstitialPlacement.RESULT_TO_MAP, () => MoveScene(SceneManagerExt.SCENE_MAP));
    }

    public void OnHome(bool showLeaderBoard)
    {
        if (fadeManager != null && fadeManager.IsAlive)
        {
            // Both fields are set before Back, which reads them. Outside END, Back saves the game
            // and ignores the leaderboard request.
            isShowLeaderBoard = showLeaderBoard;
            moveAfterInste = AdvertManager.Current != null;
            Back();
            return;
        }
        Reset();
        manager?.OnPause(false);
    }

    public void QuitTutorial()
    {
        // Leaves without SaveSuspended, which refuses anyway while the tutorial plays.
        PazzleTutorial.SavePlayFlag();
        SoundRequests.Instance?.PlaySe("BACK");
        MoveScene(SceneManagerExt.SCENE_MODE_SELECT);
    }

    /// <summary>
    /// Puts the board, controller, result screen, fever and driver back together for a new game in
    /// the same scene; leaving one out would carry the old game's state over. Lowering resetWait
    /// lets the player pause again.
    /// </summary>
    public void Reset()
    {
        manager?.Reset();
        phase = Phase.PLAY;
        continueCount = 0;
        controller?.Reset(true);
        resultInterface?.Reset();
        stageCleard = false;
        resetWait = false;
        PazzleFever.Current?.Reset();
        MissionCup.Instance?.HideMissionButton(false, false);
        driver?.Reset();
    }

    public string GetPlaceName()
    {
        var r = resultInterface;
        // With no result screen open the name tells the tutorial from normal play. With one open,
        // IsPlayResult gives Wonderful, and otherwise the name of the current type is used.
        if (r == null || !r.IsPlay) return PazzleTutorial.Instance is { IsPlay: true } ? "Tutorial" : "Puzzle";
        if (r.IsPlayResult) return "Wonderful";
        return r.CurrentType.ToString();
    }
}
