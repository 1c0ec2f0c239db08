/*
 * Carries a login from the day count to the reward. PreCheckLoginBonus compares the day with the
 * last login, updates the streak and leaves its verdict in savedLoginType; CheckLoginBonus later
 * uses that verdict up and opens the matching dialog. Dialogs open behind a fade-out, and their
 * start action brings the picture back. ActivateReward begins the advert-free period, and reading
 * IsActivatingLogboReward ends it once it is over. The persistent values live in
 * UserLoginBonusData, and without a valid milestone list no streak is counted.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Sdk;

namespace Marvok;

/// <summary>
/// The login bonus: counts consecutive calendar days of play, reserves a milestone's reward, opens
/// the dialog of the day, offers the rescue of a streak missed by one day and runs the advert-free
/// period a milestone grants. Off until remote configuration has delivered a valid milestone list.
/// </summary>
public class LoginBonusManager : Singleton<LoginBonusManager>
{
    public const string RESTORE_AD_PLACE = "login_bonus";
    const float FadeSec = 0.4f;

    public UserLoginBonusData? userLoginBonusData;
    /// <summary>
    /// Null means that no pre-check is waiting to be answered. PreCheckLoginBonus fills it and
    /// CheckLoginBonus resets it, so one pre-check leads to at most one dialog of the day.
    /// </summary>
    public LoginType savedLoginType = LoginType.Null;
    Action? closeLogboRewardCallback;
    public bool isInitialized;

    static readonly ManagerSlot<LoginBonusManager> current = new();

    /// <summary>The live manager or none, without the warning (for callers that work without it).</summary>
    public static LoginBonusManager? Current
    {
        get
        {
            // When the slot is empty the scene is searched and a find is kept, so the search is
            // not repeated while that manager stays present. The result is still null when the
            // scene has none.
            if (current.IsPresent) return current.Value;
            var found = Scenes.FindFirst<LoginBonusManager>();
            if (found != null) current.Set(found);
            return current.Value;
        }
    }

    /// <summary>The advert-free period runs (false without a manager); ends it first when it is over.</summary>
    public static bool IsAdFreeNow => Current is { } m && m.IsActivatingLogboReward;

    protected override void OnCreate()
    {
        base.OnCreate();
        current.Set(this);
        userLoginBonusData = new UserLoginBonusData();
        isInitialized = true;
    }

    /// <summary>
    /// Created on first use, because Current can hand out a manager found in the scene before its
    /// OnCreate has run.
    /// </summary>
    UserLoginBonusData Data => userLoginBonusData ??= new UserLoginBonusData();

    // ---- plain accessors ----

    public bool IsInitialized => isInitialized;
    public int ContinueLoginDays => Data.ContinueLoginDays;
    public int SelectLogboSettingIdx => Data.SelectLogboSettingIdx;
    public string LastLoginDateString => Data.LastLoginDateString;
    public DateTime EndLogboRewardDateTime => Data.EndLogboRewardDateTime;
    public LoginType SavedLoginType => savedLoginType;
    public LoginBonusPlacement GetLoginBonusPlacement() => LoginBonusPlacement.LOGIN_BONUS_SETTING;
    static LoginBonusSetting[]? ValidSettings => LoginBonusPlacement.LOGIN_BONUS_SETTING.Settings;
    public bool IsNullSetting => ValidSettings == null;
    public bool IsCalledPrecheck => savedLoginType != LoginType.Null;
    public bool IsReservationLogboReward => Data.IsReservationLogboReward;

    // ---- settings ----

    public LoginBonusSetting? GetLogboSetting(int idx) => ValidSettings?.FirstOrDefault(s => s.idx == idx);

    public LoginBonusSetting? GetCurLogboSetting()
    {
        var s = GetLogboSetting(Data.SelectLogboSettingIdx);
        if (s == null) Debug.LogError("LoginBonusManager: no setting with idx " + Data.SelectLogboSettingIdx);
        return s;
    }

    /// <summary>
    /// The streak must equal need_days exactly. With milestones at 3 and 7, day 3 finds its entry
    /// and day 4 gives null, which callers treat as an ordinary day.
    /// </summary>
    public LoginBonusSetting? GetRewardSetting() => ValidSettings?.FirstOrDefault(s => s.need_days == Data.ContinueLoginDays);

    /// <summary>The final milestone: the non-surprise entry with the greatest idx.</summary>
    public static LoginBonusSetting? FinalSetting(LoginBonusSetting[]? list) => list?.LastOrDefault(s => !s.is_surprise);

    /// <summary>
    /// Compares references, so the setting has to be an entry of the present list; an equal copy
    /// would not count. FinalSetting picks by position, so it relies on the list being ordered by
    /// idx.
    /// </summary>
    public bool IsFinalLoginReward(LoginBonusSetting? setting) => setting != null && ReferenceEquals(FinalSetting(ValidSettings), setting);

    // ---- the streak ----

    public void PreCheckLoginBonus()
    {
        var list = ValidSettings;
        // Leaves savedLoginType untouched, so without a list IsCalledPrecheck stays false and the
        // home skips the day's check.
        if (list == null) return;
        var now = TimeManager.Now;
        var type = Data.CheckLoginDay(now);
        // Restore has no case here on purpose of the flow: the date and the streak stay as they
        // are until the player answers the rescue dialog, and RestoreWatched or RestoreDecline
        // then writes them.
        switch (type)
        {
            case LoginType.Restart:
                Data.UpdateLastLoginDate(now);
                Data.ClearContinueLoginDays();
                AddContinueLoginDays();
                break;
            case LoginType.Continue:
                Data.UpdateLastLoginDate(now);
                // The save is put off until the reservation below has been made; Prefs.Save then
                // writes both.
                AddContinueLoginDays(save: false);
                // The streak and the day's reservation reach the disk together, so a kill between
                // them cannot keep the day and lose its reward.
                if (list.Any(s => s.need_days == Data.ContinueLoginDays)) Data.ReserveLogboReward();
                Prefs.Save();
                break;
        }
        savedLoginType = type;
    }

    /// <summary>One more day; after the final milestone the streak starts over.</summary>
    public void AddContinueLoginDays(bool save = true)
    {
        var final = FinalSetting(ValidSettings);
        // Without a non-surprise milestone there is no end of a cycle: the streak just grows.
        if (final != null && Data.ContinueLoginDays >= final.need_days) Data.ClearContinueLoginDays();
        Data.AddContinueLoginDays(save);
    }

    /// <summary>
    /// Returns true when a dialog of the day was requested and false when there was nothing to
    /// open. In the false cases endCallback has already run by the time the method returns, so a
    /// caller must not run its follow-up a second time.
    /// </summary>
    public bool CheckLoginBonus(Action? disableParticleCallback, Action? endCallback)
    {
        if (ValidSettings == null)
        {
            Debug.LogError("LoginBonusManager: the login bonus has no valid settings");
            endCallback?.Invoke();
            return false;
        }
        if (savedLoginType == LoginType.Null)
        {
            Debug.LogError("LoginBonusManager: PreCheckLoginBonus was not called");
            endCallback?.Invoke();
            return false;
        }
        var now = TimeManager.Now;
        var type = savedLoginType;
        // Reset before any dialog opens, so a second call during the dialog cannot count as a new
        // check.
        savedLoginType = LoginType.Null;
        switch (type)
        {
            case LoginType.Restore:
                OpenLoginBonusRestorePopup(now, disableParticleCallback, endCallback);
                return true;
            case LoginType.Continue:
            case LoginType.Restart:
                // Input stays blocked through the wait and the fade. Only the start action below
                // lifts the block, so each path of the dialog routine has to call it or hand it
                // on.
                CommonUI.Instance?.SetTransparentBlock(true);
                OpenLoginBonusPopup(() =>
                {
                    disableParticleCallback?.Invoke();
                    CommonUI.Instance?.SetTransparentBlock(false);
                }, endCallback);
                return true;
            default:
                endCallback?.Invoke();
                return false;
        }
    }

    // ---- dialogs ----

    static FadeManager? Fade => FadeManager.Instance;
    static bool Fading => Fade is { IsAlive: true, IsFade: true };

    static void FadeOut(Action then)
    {
        var fade = Fade;
        if (fade != null && fade.IsAlive) fade.FadeOut(then, FadeSec);
        else then();
    }

    static void FadeIn()
    {
        var fade = Fade;
        if (fade != null && fade.IsAlive) fade.FadeIn(null, FadeSec);
    }

    /// <summary>
    /// The analytics form of a streak, such as 3day for 3.
    /// </summary>
    static string DayText(int days) => days.ToString(CultureInfo.InvariantCulture) + "day";

    public void OpenLoginBonusPopup(Action? start, Action? end) => StartRoutine(IEOpenLoginBonusPopup(start, end));

    IEnumerator IEOpenLoginBonusPopup(Action? start, Action? end)
    {
        // Lets a frame pass and then waits for a running fade to finish, so the fade-out below
        // does not collide with it.
        yield return null;
        while (Fading) yield return null;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ContinueLoginBonus, EventParameter.Of("day", DayText(ContinueLoginDays)));
        // Looked up before the dialog opens, because ActivateReward may clear the streak and the
        // milestone could then no longer be found by its days.
        var target = GetRewardSetting();
        Action startThen = () => { start?.Invoke(); FadeIn(); };
        FadeOut(() =>
        {
            var dialogs = DialogManager.Instance;
            if (target != null)
            {
                var popup = dialogs?.OpenDialog<LoginBonusAchievePopup>(target.is_surprise ? DialogEnum.LoginBonusSurpriseAchieve : DialogEnum.LoginBonusAchieve);
                // Without the dialog the same steps run directly: the picture comes back, the
                // reward is still granted and the caller gets its end action.
                if (popup != null) popup.Show(startThen, () => ActivateReward(target), end);
                else { startThen(); ActivateReward(target); end?.Invoke(); }
            }
            else
            {
                var popup = dialogs?.OpenDialog<LoginBonusPopup>(DialogEnum.LoginBonus);
                if (popup != null) popup.Show(startThen, end);
                else { startThen(); end?.Invoke(); }
            }
        });
    }

    /// <summary>
    /// curDate is the time of the check, not of the answer. If the dialog opens at 23:59 and is
    /// answered at 00:01, the login is stored for the earlier day.
    /// </summary>
    public void OpenLoginBonusRestorePopup(DateTime curDate, Action? start, Action? end)
    {
        var popup = DialogManager.Instance?.OpenDialog<LoginBonusRestorePopup>(DialogEnum.LoginBonusRestore);
        Action seeAd = () =>
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.RestoreLoginBonus, EventParameter.Of("button", "show_ad"));
            // An advert that ends without success runs only end: the date and the streak stay
            // unchanged, and the missed day is not forgiven.
            RestoreShowAd(() => RestoreWatched(curDate, start, end), end);
        };
        Action decline = () =>
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.RestoreLoginBonus, EventParameter.Of("button", "cancel_ad"));
            RestoreDecline(curDate, start, end);
        };
        if (popup != null) popup.Show(seeAd, decline);
        else
        {
            // Without the dialog nobody can choose: the day stays unanswered, as after a cancel.
            Debug.LogError("LoginBonusManager: the rescue dialog could not be opened");
            end?.Invoke();
        }
    }

    /// <summary>The rescue advert was watched: the missed day is forgiven and the streak goes on.</summary>
    public void RestoreWatched(DateTime curDate, Action? start, Action? end)
    {
        Data.UpdateLastLoginDate(curDate);
        // Goes through the wrap at the final milestone like any other day and saves by default. No
        // reservation is made here; the dialog opened next looks up a milestone itself.
        AddContinueLoginDays();
        OpenLoginBonusPopup(start, end);
    }

    /// <summary>The rescue was declined: the streak starts over at 1.</summary>
    public void RestoreDecline(DateTime curDate, Action? start, Action? end)
    {
        Data.UpdateLastLoginDate(curDate);
        Data.ClearContinueLoginDays();
        AddContinueLoginDays();
        OpenLoginBonusPopup(start, end);
    }

    /// <summary>
    /// The rescue's rewarded advert. A request the advert manager refuses (none loaded, not started)
    /// counts as a cancel, so the caller always gets its end action and its screen back.
    /// </summary>
    public void RestoreShowAd(Action? sucessCallback, Action? endCallback)
    {
        bool answered = false;
        // Lets only the first answer through. If the advert reports success and then another
        // event, the second is ignored, so the streak cannot be raised and the end action run for
        // the same advert.
        void Once(Action? a) { if (answered) return; answered = true; a?.Invoke(); }
        bool taken = AdvertManager.ShowReward(RESTORE_AD_PLACE, () => Once(sucessCallback), () => Once(endCallback), () => Once(endCallback));
        if (!taken) Once(endCallback);
    }

    public void OpenLoginBonusDirectRewardPopup(Action? disableParticleCallback, Action? endCallback)
    {
        // A clock that stands before the last login has been moved back, so the reserved reward is
        // dropped instead of granted.
        if (TimeManager.Now < Data.LastLoginDateTime)
        {
            Data.CancelReserveLogboReward();
            endCallback?.Invoke();
            return;
        }
        StartRoutine(IEOpenDirectReward(disableParticleCallback, endCallback));
    }

    IEnumerator IEOpenDirectReward(Action? disableParticleCallback, Action? endCallback)
    {
        // Blocks input until the dialog is about to open. Both ways out, with and without a
        // milestone, have to lift the block again or the screen would stay dead.
        CommonUI.Instance?.SetTransparentBlock(true);
        yield return null;
        while (Fading) yield return null;
        var target = GetRewardSetting();
        // The streak may no longer match a milestone, for instance after a new list has arrived;
        // the caller then simply goes on.
        if (target == null)
        {
            CommonUI.Instance?.SetTransparentBlock(false);
            endCallback?.Invoke();
            yield break;
        }
        Action start = () => { disableParticleCallback?.Invoke(); FadeIn(); };
        FadeOut(() =>
        {
            CommonUI.Instance?.SetTransparentBlock(false);
            var popup = DialogManager.Instance?.OpenDialog<LoginBonusDirectRewardPopup>(DialogEnum.LoginBonusDirectReward);
            if (popup != null) popup.Show(start, () => ActivateReward(target), endCallback);
            else { start(); ActivateReward(target); endCallback?.Invoke(); }
        });
    }

    // ---- the advert-free period ----

    public void ActivateReward(LoginBonusSetting target)
    {
        Data.ActivateLogboReward(target);
        CommonUI.Instance?.SetFreeAdLimitView(target);
        // A reward of 1 hour and 30 minutes is logged as 1hours30minutes.
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.RewardLoginBonus,
            EventParameter.Of("time", target.RewardHours.ToString(CultureInfo.InvariantCulture) + "hours" + target.RewardMinutes.ToString(CultureInfo.InvariantCulture) + "minutes"),
            EventParameter.Of("day", DayText(ContinueLoginDays)));
        // The streak is cleared only after the event above, which still needs the milestone's day.
        // The next login then begins a new cycle.
        if (IsFinalLoginReward(target))
        {
            Data.ClearContinueLoginDays();
            Prefs.Save();
        }
    }

    public bool IsActivatingLogboReward
    {
        // Reading this can change state: a period that is over is closed here and the callback
        // told. Nothing else in this class watches the clock, so the end is noticed at the next
        // read.
        get
        {
            if (!Data.IsActivatingLogboReward) return false;
            var now = TimeManager.Now;
            // The exact end time still belongs to the period. A clock set back before the last
            // login ends it too, so turning the clock back cannot stretch it.
            if (now > Data.EndLogboRewardDateTime || now < Data.LastLoginDateTime)
            {
                Data.CloseLogboReward();
                closeLogboRewardCallback?.Invoke();
            }
            return Data.IsActivatingLogboReward;
        }
    }

    /// <summary>
    /// There is one slot, so a new callback replaces the earlier one and does not join it.
    /// </summary>
    public void SetCloseLogboRewardCallback(Action? callback) => closeLogboRewardCallback = callback;
    public void ClearCloseLogboRewardCallback() => closeLogboRewardCallback = null;

    // ---- remote settings ----

    public void UpateLogboVersion(LoginBonusPlacement placement)
    {
        // Only the login-bonus placement itself, compared by reference, can change the stored
        // version.
        if (!ReferenceEquals(placement, LoginBonusPlacement.LOGIN_BONUS_SETTING)) return;
        StartRoutine(IEUpdateVersion(placement));
    }

    IEnumerator IEUpdateVersion(LoginBonusPlacement placement)
    {
        while (!IsInitialized) yield return null;
        // An unchanged version is not written again, so UpdateLogboVersion runs only when the
        // placement brings a different one.
        if (Data.LogboVersion != placement.Version) Data.UpdateLogboVersion(placement.Version);
    }
}
