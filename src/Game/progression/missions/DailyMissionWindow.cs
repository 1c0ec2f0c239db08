/*
 * Pages through the mission days and lets the player claim a cleared day's reward. Open finds the
 * current day, fills its page through Setup and shows either the explanation or the main window.
 * Setup draws any page with the claim button off, then starts AfterSetup, which waits until the
 * page is visible, plays the new stamps and lights the button if the reward can be claimed.
 * OnRewardGet makes the claim and plays the reward video and stamp. missionData, currentDay and
 * dispDay carry the state between these steps.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Engine.Video;
using Sdk;

namespace Marvok;

/// <summary>
/// The daily-mission window: one mission day a page with its rows, the day's reward and claim,
/// arrows to the neighbouring days (future days locked), and a first-time explanation.
/// </summary>
public class DailyMissionWindow : Component
{
    public const string PREF_FIRST_OPEN = "DmFirstOpen";

    public SceneObject? rootWindow;
    public SceneObject? rootFirstWindow;
    public float windowOpenDuration = 0.2f;
    public Text? pageText;
    public Image? pageCleardImage;
    public SceneObject? pageBack;
    public SceneObject? pageNext;
    public Text? pageBackText;
    public Text? pageNextText;
    public SceneObject? pageBackPresent;
    public SceneObject? pageNextPresent;
    public Text? rewardText;
    public Image? rewardGetImage;
    public Button? rewardButton;
    public Image? rewardButtonImage;
    public Sprite? rewardButtonOn;
    public Sprite? rewardButtonOff;
    public Text? rewardButtonText;
    public SceneObject? rewardVideoRoot;
    public VideoPlayer? rewardVideoPlayer;
    public RawImage? rewardVideoImage;
    public float rewardVideoPlayWaitSec = 0.5f;
    public float rewardVideoSeDelaySec = 0.5f;
    public DailyMissionContents[] contents = Array.Empty<DailyMissionContents>();

    public MissionDailyData? missionData;
    /// <summary>
    /// The newest open day, counted from 1. Pages after it are locked, while dispDay is the page on
    /// view and can lie on either side.
    /// </summary>
    public int currentDay;
    public int dispDay;
    /// <summary>
    /// The routine of the page on view, kept so that the next Setup can stop it.
    /// </summary>
    Routine? afterSetup;
    Routine? rewardRoutine;

    /// <summary>
    /// The presence of the key decides, not its value.
    /// </summary>
    public static bool IsFirstOpen => !Prefs.HasKey(PREF_FIRST_OPEN);

    protected override void OnCreate()
    {
        rootWindow?.SetActive(false);
        rootFirstWindow?.SetActive(false);
    }

    public int DispDay => dispDay;
    public int CurrentDay => currentDay;
    public bool IsRewardPlaying => rewardRoutine is { IsRunning: true };

    public bool Open(MissionDailyData? data, MissionDailyDayData? current)
    {
        if (data == null || current == null) return false;
        int index = data.days.IndexOf(current);
        // A current day that is not in the list leaves the window as it was and returns false.
        // Otherwise the list index becomes a day number: index 0 is day 1.
        if (index < 0) return false;
        currentDay = index + 1;
        MissionOverlay.Instance?.UpdateMissionButton();
        missionData = data;
        // Needs missionData and currentDay to be set already, since Setup reads the day from one
        // and compares it with the other to decide the lock.
        Setup(currentDay);
        if (IsFirstOpen)
        {
            OpenWindow(rootFirstWindow);
            // Saved as soon as the explanation is shown, not when it is closed, so the next Open
            // goes straight to the main window.
            Prefs.SetInt(PREF_FIRST_OPEN, 1);
            Prefs.Save();
        }
        else OpenWindow(rootWindow);
        return true;
    }

    public void OpenWindow(SceneObject? root)
    {
        if (root == null) return;
        root.Transform.LocalScale = new Vector3(0, 0, 1);
        root.SetActive(true);
        root.Transform.Scale(1f, windowOpenDuration);
        SoundRequests.Instance?.PlaySe("OPEN");
    }

    public void Setup(int day)
    {
        var set = missionData;
        if (set == null) return;
        var rec = set.GetDay(day);
        // A day without a record keeps the page on view, including dispDay, untouched.
        if (rec == null) return;
        var inv = CultureInfo.InvariantCulture;
        dispDay = day;
        pageText.SetText(LanguageText.Get("MISSION_DAY").Replace("<p1>", day.ToString(inv)));

        // The arrows exist only where there is a neighbour: with three days, day 1 has just the
        // next arrow, day 2 has both and day 3 just the back arrow.
        bool back = day > 1;
        pageBack?.SetActive(back);
        if (back)
        {
            pageBackText.SetText((day - 1).ToString(inv));
            pageBackPresent?.SetActive(HasPresent(set, day - 1));
        }
        bool next = day < set.days.Count;
        pageNext?.SetActive(next);
        if (next)
        {
            pageNextText.SetText((day + 1).ToString(inv));
            pageNextPresent?.SetActive(HasPresent(set, day + 1));
        }

        // With currentDay 2, days 1 and 2 are open and day 3 is locked.
        bool locked = currentDay < day;
        var missions = rec.datas ?? new List<MissionData>();
        // The smaller count wins, so missions beyond the available rows are not drawn.
        int n = Math.Min(contents.Length, missions.Count);
        for (int i = 0; i < n; i++)
        {
            contents[i].Object.SetActive(true);
            contents[i].Setup(missions[i], i, locked);
        }
        // Rows beyond this day's missions would still show another day's content.
        for (int i = n; i < contents.Length; i++)
        {
            contents[i].cleardAnimWait = 0;
            contents[i].Object.SetActive(false);
        }

        bool got;
        if (locked)
        {
            pageCleardImage?.Object.SetActive(false);
            rewardText.SetText(MissionResource.Instance?.TextLock ?? "？？？");
            got = false;
        }
        else
        {
            pageCleardImage?.Object.SetActive(rec.CheckCleard());
            rewardText.SetText(rec.GetRewardsText(2));
            got = set.IsRecievedReward(day);
        }
        if (rewardGetImage != null)
        {
            rewardGetImage.Object.SetActive(got);
            rewardGetImage.Transform.LocalScale = Vector3.One;
        }
        rewardButtonText.SetText(LanguageText.Get(got ? "MISSION_REWARD_GOT" : "MISSION_REWARD_GET"));
        // The button starts off on every page, even a claimable one. AfterSetup turns it on, so
        // the stamps come first.
        SetRewardButton(false);
        if (rewardButton != null) rewardButton.Transform.LocalScale = Vector3.One;

        // The previous page's routine must not live on, or it could light the claim button on the
        // page now shown.
        StopRoutine(afterSetup);
        afterSetup = StartRoutine(AfterSetup(rec, locked));

        var stage = StageDataManager.Instance;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.MissionShow,
            EventParameter.Of("mission_id", set.GetLoggingId(day)),
            EventParameter.Of("challenge_status", (long)rec.GetCleardCount()),
            EventParameter.Of("reward", got ? 1L : 0L),
            EventParameter.Of("lock", locked ? 1L : 0L),
            EventParameter.Of("game_id", stage?.GameId ?? ""),
            EventParameter.Of("screen_name", stage?.PlaceName ?? ""));
    }

    static bool HasPresent(MissionDailyData set, int day)
    {
        var rec = set.GetDay(day);
        // A present is marked on an arrow when that day is cleared but its reward has not been
        // claimed yet.
        return rec != null && rec.CheckCleard() && !set.IsRecievedReward(day);
    }

    /// <summary>The claim button's on and off look; off also refuses taps.</summary>
    public void SetRewardButton(bool on)
    {
        if (rewardButtonImage != null) rewardButtonImage.Sprite = on ? rewardButtonOn : rewardButtonOff;
        if (rewardButton != null) rewardButton.Interactable = on;
        if (rewardButtonText != null) rewardButtonText.Color = on ? Color.White : SceneUi.Ink.WithAlpha(0.55f);
    }

    public bool IsRewardButtonOn => rewardButton != null && rewardButton.Interactable;

    IEnumerator AfterSetup(MissionDailyDayData rec, bool locked)
    {
        yield return null;
        // Behind the first-time explanation the page is not shown yet: its stamps wait for it.
        while (rootWindow != null && !rootWindow.ActiveInHierarchy) yield return null;
        // Holds the number of the last row that started a stamp, not how many did: stamps on rows
        // 0 and 2 give 3, because the wait below depends on the last one.
        int a = 0;
        for (int i = 0; i < contents.Length; i++)
            if (contents[i].Object.ActiveSelf && contents[i].PlayCleardAnim()) a = i + 1;
        // Reads the result of Setup back from the active flags of the two images, so hiding either
        // one elsewhere would change who can claim. Locked pages have the cleared mark off and
        // leave here.
        bool cleard = pageCleardImage != null && pageCleardImage.Object.ActiveSelf;
        bool got = rewardGetImage != null && rewardGetImage.Object.ActiveSelf;
        if (!cleard || got) yield break;
        // No new stamps to wait for, so the button lights at once without the fanfare.
        if (a == 0)
        {
            SetRewardButton(true);
            yield break;
        }
        // Outlasts the final stamp: with a = 3 this is 1.1 s, while row 2 starts at 0.7 s and
        // lands 0.2 s later at 0.9 s.
        yield return Wait.Seconds(a * 0.2f + 0.5f);
        if (rewardButton == null) yield break;
        var t = rewardButton.Transform;
        t.LocalScale = new Vector3(0.6f, 0.6f, 1);
        // The button grows from 0.6 to 1.3 and becomes tappable only at the end, together with the
        // effect and the sound.
        t.Scale(1.3f, 0.3f).OnComplete(() =>
        {
            var p = t.Position;
            CommonEffectManager.Instance?.PlayMissionClear(new Vector3(p.X, p.Y + 0.2f, p.Z));
            SoundRequests.Instance?.PlaySe("MISSION_ALL_CLEAR");
            SetRewardButton(true);
            t.PlayScale(0.8f, 0.2f, null);
        });
    }

    public void OnPageAdd(int add)
    {
        if (add == 0 || missionData == null) return;
        int day = dispDay + add;
        // Steps past the first or last day are ignored before anything is logged or played.
        if (day <= 0 || day > missionData.GetDayMax()) return;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapMissionNext,
            EventParameter.Of("game_id", StageDataManager.Instance?.GameId ?? ""),
            EventParameter.Of("direction", add > 0 ? "next" : "back"));
        SoundRequests.Instance?.PlaySe("MISSION_ARROW");
        Setup(day);
    }

    public void OnRewardGet()
    {
        // A refused claim ends here, with no log entry and no presentation. What follows an
        // accepted one only displays it, so a failing video does not undo the claim.
        if (missionData == null || !missionData.ReceiveReward(dispDay, true)) return;
        var stage = StageDataManager.Instance;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.MissionRewardGet,
            EventParameter.Of("mission_id", MissionManager.Instance?.GetMissionId(true) ?? ""),
            EventParameter.Of("game_id", stage?.GameId ?? ""),
            EventParameter.Of("screen_name", stage?.PlaceName ?? ""));
        PlayReward();
    }

    /// <summary>
    /// Plays the presentation without calling ReceiveReward, so nothing is claimed.
    /// </summary>
    public void DebugOnRewardGetPlay() => PlayReward();

    void PlayReward()
    {
        // Stops a presentation still under way, since two would share one player and one stamp.
        StopRoutine(rewardRoutine);
        rewardRoutine = StartRoutine(RewardPresentation());
    }

    IEnumerator RewardPresentation()
    {
        var player = rewardVideoPlayer;
        if (player != null)
        {
            string? error = null;
            // The handler only notes the message; the loops below check it on each pass, so an
            // error ends the waiting instead of leaving it stuck.
            void OnError(VideoPlayer _, string message) => error = message;
            player.ErrorReceived += OnError;
            // The raw image shares its object with the player: only the picture is hidden.
            if (rewardVideoImage != null) rewardVideoImage.Enabled = false;
            rewardVideoRoot?.SetActive(true);
            player.Prepare();
            // A video that cannot be prepared is skipped; the reward still shows.
            while (!player.IsPrepared && error == null) yield return null;
            if (error == null)
            {
                player.Play();
                yield return Wait.Seconds(rewardVideoPlayWaitSec);
                if (rewardVideoImage != null)
                {
                    // The texture is taken after the player has run for rewardVideoPlayWaitSec,
                    // and the picture stays hidden until then.
                    rewardVideoImage.Texture = player.Texture;
                    rewardVideoImage.Enabled = true;
                }
                SoundRequests.Instance?.PlaySe("MISSION_REWARD_GET", rewardVideoSeDelaySec);
                yield return null;
                while (player.IsPlaying && error == null) yield return null;
                player.Stop();
            }
            else Debug.LogWarning("ミッション報酬の動画を再生できません : " + error);
            player.ErrorReceived -= OnError;
        }
        // Reached with or without a working video. From here the page takes on the look that Setup
        // gives a claimed day: button off, the claimed label and the stamp.
        rewardVideoRoot?.SetActive(false);
        SetRewardButton(false);
        rewardButtonText.SetText(LanguageText.Get("MISSION_REWARD_GOT"));
        if (rewardGetImage != null)
        {
            var t = rewardGetImage.Transform;
            rewardGetImage.Object.SetActive(true);
            t.LocalScale = new Vector3(1.5f, 1.5f, 1);
            t.Scale(1f, 0.2f).OnComplete(() =>
            {
                t.PlayScale(0.7f, 0.15f, null);
                SoundRequests.Instance?.PlaySe("MISSION_REWARD_GOT");
            });
        }
    }

    public void OnFirstWindowClose()
    {
        rootFirstWindow?.SetActive(false);
        SoundRequests.Instance?.PlaySe("CLOSE");
        // The page was already filled by Open. Making the main window active also releases
        // AfterSetup, which has been waiting for it before playing the stamps.
        OpenWindow(rootWindow);
    }
}
