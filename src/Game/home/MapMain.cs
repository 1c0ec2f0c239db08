/*
 * Runs the map screen, from building its pages to leaving for another scene. OnStart builds the
 * pages and Init sets each one up against the stage of the same index, leaving the last opened
 * stage in stageInfo, currentRoot and cleardStage. Score gained since the saved map score starts
 * StageOpen, which opens areas through MapRoot and, on a full page, goes on to OpenNextMap and
 * MapOpen. Those routines hold the sequence flag while they run, and MoveScene refuses to leave
 * until it is cleared.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The map "Map": a page per stage whose areas open as the stage's cumulative score grows. On
/// arrival the areas earned since the last visit open one after another; a full page completes
/// the stage and opens the next one.
/// </summary>
public class MapMain : Main
{
    public SceneObject? rootOverlap;
    public Text? scoreText;
    public ParticleSystem? openAreaParticle;
    public ParticleSystem? openMapParticle;
    public ParticleSystem? completeParticle;
    public SceneObject? completeRoot;
    public PagingScrollView? scrollView;
    public SceneObject? arrowR;
    public SceneObject? arrowL;
    /// <summary>Builds page k (0-based) under the content; one per configured page.</summary>
    public List<Func<Transform, MapRoot>> mapPrefabs = new();
    public SceneObject? debugButtons;
    /// <summary>
    /// Zero means no limit. OnCreate brings zero or a too large value to the stage count: with 12
    /// stages, 0 and 20 both become 12, while 5 stays 5.
    /// </summary>
    public int mapCountLimit;
    public float stageOpenWaitSec = 0.5f;
    public float completeStartWaitSec = 0.5f;
    public float completeWaitSec = 0.5f;
    public float mapChangeWaitSec = 1.0f;
    public float mapOpenWaitSec = 0.5f;
    public float mapOpenEffectWaitSec = 0.5f;

    /// <summary>
    /// Index k here pairs with index k of the stage list; the map number shown and logged is k + 1.
    /// </summary>
    public readonly List<MapRoot> mapRoots = new();
    /// <summary>
    /// Set together with stageInfo, so the two describe the same stage. Scrolling to another page
    /// does not change them.
    /// </summary>
    MapRoot? currentRoot;
    StageInfo? stageInfo;
    /// <summary>
    /// Count of areas shown open on the current page, and so also the index of the next one to
    /// open.
    /// </summary>
    int cleardStage;
    bool arrived;
    bool sequence;

    public MapRoot? CurrentRoot => currentRoot;
    public StageInfo? CurrentStage => stageInfo;
    public int CleardStage => cleardStage;
    /// <summary>An opening or completion sequence is running: the overlay is hidden and nothing leaves.</summary>
    public bool InSequence => sequence;

    static List<StageInfo> Stages => StageDataManager.Instance?.StageInfos ?? new List<StageInfo>();

    protected override void OnCreate()
    {
        base.OnCreate();
        int stages = Stages.Count;
        if (mapCountLimit == 0 || mapCountLimit >= stages) mapCountLimit = stages;
    }

    public override void Back() { }

    protected override void OnStart()
    {
        // A second start would subscribe again and build the pages twice.
        if (arrived) return;
        arrived = true;
        debugButtons?.SetActive(false);
        if (fadeManager != null && fadeManager.IsAlive)
        {
            var ui = CommonUI.Instance;
            ui?.SetHeaderActive(false);
            MissionCup.Instance?.SetMissionButtonActive(false);
            ui?.DisableFooter();
            SoundRequests.Instance?.PlayBgm("MAP");
            fadeManager.FadeIn(null, 0);
            CanBack = true;
            AdvertManager.Current?.EnableBanner(false);
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", "Map"));
        }
        // Subscribed before Init, so that a page change made there already updates the arrows.
        if (scrollView != null) scrollView.PageChanged += _ => OnChangeMap();
        CreatePages();
        Init();
    }

    void CreatePages()
    {
        var content = scrollView?.Content ?? Transform;
        foreach (var make in mapPrefabs)
        {
            // With no stages the limit is still 0, and the pages are then built without a cap.
            if (mapCountLimit > 0 && mapRoots.Count >= mapCountLimit) break;
            mapRoots.Add(make(content));
        }
    }

    void Init()
    {
        stageInfo = null;
        int index = 0;
        var stages = Stages;
        for (int k = 0; k < mapRoots.Count && k < stages.Count; k++)
            if (InitMap(mapRoots[k], stages[k], k + 1, true, true)) index = k;
        // No stage is open: the last page that has a stage stands in as current, so the score and
        // the developer buttons have something to work on.
        if (stageInfo == null && stages.Count > 0 && mapRoots.Count > 0)
        {
            index = Math.Min(stages.Count - 1, mapRoots.Count - 1);
            currentRoot = mapRoots[index];
            stageInfo = stages[index];
        }
        ShowScore();
        if (index > 0) scrollView?.GoToPage(Math.Min(mapRoots.Count - 1, index), false);
        // Called directly because index 0 asks for no page change, and the arrows must still be
        // set.
        UpdateMap(index);
    }

    /// <summary>
    /// Sets a page up as the player last saw it and starts whatever has been earned since. The
    /// saved map score gives the areas already shown, the cumulative score gives the level reached,
    /// and a gap between them is what StageOpen plays. Returns false, leaving the current stage
    /// alone, when the stage is not opened.
    /// </summary>
    bool InitMap(MapRoot root, StageInfo stage, int mapNumber, bool openAllowed, bool save)
    {
        long m = stage.GetMapScore();
        int cleard = stage.Data.GetLevel(ref m);
        long c = stage.GetCumulativeScore();
        long rest = c;
        int level = stage.Data.GetLevel(ref rest);
        // openAllowed is false when OpenNextMap prepares a page: it is drawn closed although its
        // stage has just been opened, so that MapOpen can unveil it.
        root.Init(mapNumber, cleard, 0, rest, stage.Data.GetNeedScore(level), openAllowed && stage.Opened);
        if (!stage.Opened) return false;
        cleardStage = cleard;
        stageInfo = stage;
        currentRoot = root;
        if (stage.Cleard) root.PlayBuildingAnim();
        else
        {
            // The page was already full on the last visit but its stage was not marked cleared, so
            // the completion is made up for here without the area openings.
            if (cleard >= root.ObjCount)
            {
                OpenNextMap();
                // Uses the local root, because OpenNextMap may already have moved currentRoot to
                // the next page.
                root.PlayBuildingAnim();
            }
            else if (cleard < level) StartRoutine(StageOpen(cleard, level, rest, c));
            // Saved without waiting for the routine to finish, so leaving midway does not replay
            // the openings. OpenNextMap passes false and leaves the new stage's map score as it
            // is.
            if (save) stage.SaveMapScore(c);
        }
        return true;
    }

    /// <summary>The score text is the current stage's, whichever page was set up last.</summary>
    void ShowScore()
    {
        if (scoreText != null && stageInfo != null) scoreText.Content = ModeSelectMain.Score(stageInfo.GetCumulativeScore());
    }

    /// <summary>Whether the animator's current state has not finished its first pass.</summary>
    public static bool IsPlay(Animator a)
    {
        // A disabled or hidden animator counts as finished, so a routine waiting on it is not held
        // up.
        if (!a.Enabled || !a.Object.ActiveInHierarchy) return false;
        var s = a.GetCurrentState();
        return s.Name != "" && s.NormalizedTime < 1f;
    }

    /// <summary>
    /// Opens the areas from index cleard up to openStage, then either moves the balloon on or, when
    /// the page is full, plays the completion and hands over to the next map.
    /// </summary>
    IEnumerator<object?> StageOpen(int cleard, int openStage, long nextRest, long cumScore)
    {
        sequence = true;
        var root = currentRoot!;
        SetOverlay(false);
        root.RootBaloon?.SetActive(false);
        yield return Wait.Seconds(stageOpenWaitSec);
        // -1 marks "not reported yet"; a finished run reports a count of 0 or more, which ends the
        // wait below.
        int opened = -1;
        root.OpenStages(cleard, openStage, cumScore, n => opened = n);
        while (opened < 0) yield return null;
        // Kept before the update, since RatingPrompt needs to know whether the page had no open
        // area until now.
        int previous = cleardStage;
        cleardStage = opened;
        var info = stageInfo!;
        // True means an area is still closed, so the sequence ends here; false means the page is
        // full.
        if (root.SetBaloon(openStage, nextRest, info.Data.GetNeedScore(openStage)))
        {
            RatingPrompt(root, previous);
            SetOverlay(true);
            sequence = false;
            yield break;
        }
        yield return Wait.Seconds(completeStartWaitSec);
        completeRoot?.SetActive(true);
        completeParticle?.Play();
        SoundRequests.Instance?.sound?.StopBgm();
        SoundRequests.Instance?.PlaySe("MAP_ALL_CLEAR");
        yield return Wait.Seconds(completeWaitSec);
        RatingPrompt(root, previous);
        while (!Released()) yield return null;
        completeRoot?.SetActive(false);
        root.PlayBuildingAnim();
        // On success MapOpen takes over: it clears the flag and restores overlay and music at its
        // own end. Only without a next map must that happen here.
        if (!OpenNextMap())
        {
            SoundRequests.Instance?.PlayBgm("MAP");
            SetOverlay(true);
            sequence = false;
        }
    }

    /// <summary>The first area ever opened on page 1 asks for a store rating.</summary>
    static void RatingPrompt(MapRoot root, int previous)
    {
        if (root.MapNumber == 1 && previous == 0) UserGameData.Instance?.OpenEvalute();
    }

    /// <summary>
    /// A touch counts only in the frame that reports it as ended, so callers poll this; a tap
    /// finished during the preceding wait is not remembered.
    /// </summary>
    static bool Released()
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Ended) return true;
        return false;
    }

    void SetOverlay(bool on)
    {
        rootOverlap?.SetActive(on);
        // Only the player's swipe stops: the view still slides to the page a sequence asks for.
        if (scrollView != null) scrollView.Horizontal = on;
    }

    /// <summary>The per-area events: once per install for the milestones, and every area with its numbers.</summary>
    public static void SendAreaEvents(int mapNumber, int area, long cumScore)
    {
        // area counts from 1. Page 1 has a once-only event per area, page 2 for areas 1, 5 and 10,
        // later pages for 5 and 10 only.
        if (mapNumber == 1) FirebaseEvent.LogOnceSave(FirebaseEvent.MapCompArea + area.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (area == 5 || area == 10 || (mapNumber == 2 && area == 1))
            FirebaseEvent.LogOnceSave(FirebaseEvent.GetMapCompSequelEvent(mapNumber, area));
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.MapCompAreaAlways,
            Sdk.EventParameter.Of("map_no", (long)mapNumber),
            Sdk.EventParameter.Of("area_no", (long)area),
            Sdk.EventParameter.Of("total_score", cumScore));
    }

    /// <summary>
    /// Clears the given stage, or the current one, and unveils the next. Returns false and changes
    /// nothing when the stage is not in the list or no further stage or page exists.
    /// </summary>
    public bool OpenNextMap(StageInfo? from = null)
    {
        var stages = Stages;
        var cur = from ?? stageInfo;
        int i = cur == null ? -1 : stages.IndexOf(cur);
        int next = i + 1;
        if (i < 0 || next >= stages.Count || next >= mapRoots.Count) return false;
        // Comes before InitMap, which makes a page current only when its stage reports itself
        // opened.
        cur!.StageClear(stages[next], true);
        InitMap(mapRoots[next], stages[next], next + 1, false, false);
        ShowScore();
        StartRoutine(MapOpen(next));
        return true;
    }

    /// <summary>
    /// The steps follow one another by time: slide to the page, lift the mask, bring back the
    /// colours, show the balloons. Overlay, input and music return only at the end.
    /// </summary>
    IEnumerator<object?> MapOpen(int next)
    {
        sequence = true;
        var root = mapRoots[next];
        SetOverlay(false);
        root.RootBaloon?.SetActive(false);
        SetRaycastEnable(false);
        scrollView?.GoToPage(next);
        yield return Wait.Seconds(mapChangeWaitSec);
        root.DisableMask();
        yield return Wait.Seconds(mapOpenWaitSec);
        root.DisableGrayscale();
        openMapParticle?.Play();
        SoundRequests.Instance?.PlaySe("MAP_CLEAR");
        yield return Wait.Seconds(mapOpenEffectWaitSec);
        root.RootBaloon?.SetActive(true);
        SetOverlay(true);
        SetRaycastEnable(true);
        SoundRequests.Instance?.PlayBgm("MAP");
        sequence = false;
    }

    /// <summary>The area-open effect at a world position (its depth kept), with its sound and buzz.</summary>
    public void PlayAreaOpenEffect(Vector2 position)
    {
        if (openAreaParticle != null)
        {
            var t = openAreaParticle.Object.Transform;
            t.Position = new Vector3(position.X, position.Y, t.Position.Z);
            // Stopped first, so that an effect still running from the previous area starts over at
            // the new position.
            openAreaParticle.Stop();
            openAreaParticle.Play();
        }
        SoundRequests.Instance?.PlaySe("MAP_CLEAR");
        VibrationManager.PlayNortificationVibration();
    }

    public void OnHome() => MoveScene(SceneManagerExt.SCENE_MODE_SELECT);

    public void OnPlay()
    {
        // Nothing is logged or started unless the move was accepted, so a second tap during the
        // fade does not start the game twice.
        if (!MoveScene(SceneManagerExt.SCENE_GAME_MAIN)) return;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapMapStart);
        GameModeController.Instance?.StartNormalGame();
        StageDataManager.Instance?.SaveGameStartPlace();
    }

    /// <summary>
    /// True means only that the fade has begun; the scene loads later, from the callback handed to
    /// the advert call.
    /// </summary>
    public bool MoveScene(string scene)
    {
        if (fadeManager == null || !fadeManager.IsAlive || fadeManager.IsFade || sequence) return false;
        SoundRequests.Instance?.PlaySe("DECIDE");
        // Both exits of the map take the MAP_TO_HOME break.
        fadeManager.FadeOut(() =>
        {
            AdvertManager.Current?.EnableBanner(true);
            AdvertManager.ShowInterstitialAd(AdInterstitialPlacement.MAP_TO_HOME.Name, null,
                () => SceneManagerExt.LoadScene(scene, LoadMode.Single));
            CommonUI.Instance?.ActiveFooter();
        }, 0);
        return true;
    }

    public void OnChangeMap()
    {
        int p = scrollView?.CurrentPage ?? 0;
        if (p >= 0 && p < mapRoots.Count) UpdateMap(p);
    }

    public void OnScrollMap(int add)
    {
        if (add != 0) ChangeMap((scrollView?.CurrentPage ?? 0) + add);
    }

    /// <summary>
    /// The inner maximum covers an empty page list, where the upper bound would be -1 and
    /// Math.Clamp would throw.
    /// </summary>
    public void ChangeMap(int n) => scrollView?.GoToPage(Math.Clamp(n, 0, Math.Max(0, mapRoots.Count - 1)));

    public void UpdateMap(int n)
    {
        arrowL?.SetActive(n > 0);
        arrowR?.SetActive(n < mapRoots.Count - 1);
    }

    public void SetRaycastEnable(bool enable)
    {
        foreach (var r in mapRoots) r.SetRaycastEnable(enable);
    }

    /// <summary>Developer buttons: opens up to count more areas of the current page without saving.</summary>
    public void DebugOpenStage(int count) => OpenStageTest(count);

    public void OpenStageTest(int count)
    {
        if (currentRoot == null) return;
        // Capped at the page's areas: with 10 areas, 8 open and a count of 5, it stops at 10.
        int to = Math.Min(currentRoot.ObjCount, cleardStage + count);
        currentRoot.OpenStages(cleardStage, to, stageInfo?.GetCumulativeScore() ?? 0, n => cleardStage = n);
    }
}
