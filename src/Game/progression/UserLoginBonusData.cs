/*
 * Keeps a player's login streak, last login day and reward state in fields that mirror entries in
 * Prefs. The constructor loads the entries, and each mutator changes a field and its entry
 * together, a pairing that new methods must keep. Some mutators also call Prefs.Save, while others
 * only set the entry and rely on a later Save. On a login, CheckLoginDay has to run before
 * UpdateLastLoginDate, because it judges the new date against the stored one.
 */
using Engine;

namespace Marvok;

/// <summary>
/// The login bonus's lasting state in the preference store: read once at creation, every change
/// written back at once.
/// </summary>
public class UserLoginBonusData
{
    public const string LOGBO_VERSION_KEY = "LogboVersion";
    public const string IS_RESERVATION_KEY = "IsReservationLogboReward";
    public const string IS_ACTIVATING_KEY = "IsActivatingLogboReward";
    public const string CONTINUE_LOGIN_DAYS_KEY = "ContinueLoginDays";
    public const string LAST_LOGIN_DAY_KEY = "LastLoginDay";
    public const string END_REWARD_DATE_KEY = "EndLogboRewardDate";
    public const string SELECT_SETTING_IDX_KEY = "SelectLogboSettingIdx";

    /// <summary>
    /// The stored text for no date yet: the default on a first launch and the end date of a closed
    /// reward.
    /// </summary>
    public static readonly string MinDateString = DateTime.MinValue.DateString();

    public int logboVersion;
    public bool isReservationLogboReward;
    public bool isActivatingLogboReward;
    public int continueLoginDays;
    public string lastLoginDateString;
    public string endLogboRewardDateString;
    public int selectLogboSettingIdx;

    public UserLoginBonusData()
    {
        logboVersion = Prefs.GetInt(LOGBO_VERSION_KEY, 0);
        // Flags are kept as integers; exactly 1 means true, and a missing entry or another value
        // reads as false.
        isReservationLogboReward = Prefs.GetInt(IS_RESERVATION_KEY, 0) == 1;
        isActivatingLogboReward = Prefs.GetInt(IS_ACTIVATING_KEY, 0) == 1;
        continueLoginDays = Prefs.GetInt(CONTINUE_LOGIN_DAYS_KEY, 0);
        lastLoginDateString = Prefs.GetString(LAST_LOGIN_DAY_KEY, MinDateString);
        endLogboRewardDateString = Prefs.GetString(END_REWARD_DATE_KEY, MinDateString);
        selectLogboSettingIdx = Prefs.GetInt(SELECT_SETTING_IDX_KEY, -1);
    }

    public int LogboVersion => logboVersion;
    public bool IsReservationLogboReward => isReservationLogboReward;
    public bool IsActivatingLogboReward => isActivatingLogboReward;
    public int ContinueLoginDays => continueLoginDays;
    public string LastLoginDateString => lastLoginDateString;
    public string EndLogboRewardDateString => endLogboRewardDateString;
    public int SelectLogboSettingIdx => selectLogboSettingIdx;
    public DateTime LastLoginDateTime => ParseDate(lastLoginDateString, LAST_LOGIN_DAY_KEY);
    public DateTime EndLogboRewardDateTime => ParseDate(endLogboRewardDateString, END_REWARD_DATE_KEY);

    /// <summary>
    /// Text that raises FormatException is logged and becomes DateTime.MinValue, so a damaged entry
    /// acts like a very old date rather than stopping the caller.
    /// </summary>
    static DateTime ParseDate(string text, string key)
    {
        try { return text.DateParse(); }
        catch (FormatException)
        {
            Debug.LogError("UserLoginBonusData: " + key + " is not a date: " + text);
            return DateTime.MinValue;
        }
    }

    /// <summary>Calendar-day rule: compares date numbers only, steps of whole days on the full date.</summary>
    public LoginType CheckLoginDay(DateTime curDate)
    {
        // With a last login on 10 May and a streak of 4, 10 May or earlier gives Invalid, 11 May
        // Continue, 12 May Restore and 13 May Restart.
        var last = LastLoginDateTime;
        int now = curDate.DateNumber();
        if (last.DateNumber() >= now) return LoginType.Invalid;
        int next = AddDays(last, 1), afterNext = AddDays(last, 2);
        // A zero streak has nothing to break, so any later day continues it. This must come before
        // the gap tests, or a first launch, whose last login is DateTime.MinValue, would fall
        // through to Restart.
        if (continueLoginDays == 0 && now >= next) return LoginType.Continue;
        if (now == next) return LoginType.Continue;
        if (now == afterNext) return LoginType.Restore;
        return LoginType.Restart;
    }

    // The last login can sit at the end of the calendar; no later day exists then.
    static int AddDays(DateTime d, int days) => d <= DateTime.MaxValue.AddDays(-days) ? d.AddDays(days).DateNumber() : int.MaxValue;

    public void UpdateLogboVersion(int version)
    {
        logboVersion = version;
        Prefs.SetInt(LOGBO_VERSION_KEY, version);
        Prefs.Save();
    }

    /// <summary>One more counted day; <paramref name="save"/> false leaves the flush to the caller.</summary>
    public void AddContinueLoginDays(bool save = true)
    {
        continueLoginDays++;
        Prefs.SetInt(CONTINUE_LOGIN_DAYS_KEY, continueLoginDays);
        if (save) Prefs.Save();
    }

    public void ClearContinueLoginDays()
    {
        continueLoginDays = 0;
        Prefs.SetInt(CONTINUE_LOGIN_DAYS_KEY, 0);
    }

    /// <summary>
    /// Closes the day: once this has run, CheckLoginDay returns Invalid for the same date.
    /// </summary>
    public void UpdateLastLoginDate(DateTime curDate)
    {
        lastLoginDateString = curDate.DateString();
        Prefs.SetString(LAST_LOGIN_DAY_KEY, lastLoginDateString);
        Prefs.Save();
    }

    public void ReserveLogboReward()
    {
        isReservationLogboReward = true;
        Prefs.SetInt(IS_RESERVATION_KEY, 1);
    }

    public void CancelReserveLogboReward()
    {
        isReservationLogboReward = false;
        Prefs.SetInt(IS_RESERVATION_KEY, 0);
    }

    public void ActivateLogboReward(LoginBonusSetting setting)
    {
        isReservationLogboReward = false;
        isActivatingLogboReward = true;
        // Read once so the overflow test and the sum use the same instant. With two hours left
        // before DateTime.MaxValue, a three-hour span is capped, where adding it would throw.
        var now = TimeManager.Now;
        var span = setting.RewardTimeSpan;
        // A very long reward runs to the end of the calendar rather than past it.
        var end = span >= DateTime.MaxValue - now ? DateTime.MaxValue : now + span;
        endLogboRewardDateString = end.DateString();
        selectLogboSettingIdx = setting.idx;
        Prefs.SetInt(IS_RESERVATION_KEY, 0);
        Prefs.SetInt(IS_ACTIVATING_KEY, 1);
        Prefs.SetString(END_REWARD_DATE_KEY, endLogboRewardDateString);
        Prefs.SetInt(SELECT_SETTING_IDX_KEY, selectLogboSettingIdx);
        Prefs.Save();
    }

    /// <summary>
    /// Puts the three reward entries back to the constructor's defaults; the streak and the
    /// reservation are left alone.
    /// </summary>
    public void CloseLogboReward()
    {
        isActivatingLogboReward = false;
        endLogboRewardDateString = MinDateString;
        selectLogboSettingIdx = -1;
        Prefs.SetInt(IS_ACTIVATING_KEY, 0);
        Prefs.SetString(END_REWARD_DATE_KEY, endLogboRewardDateString);
        Prefs.SetInt(SELECT_SETTING_IDX_KEY, -1);
        Prefs.Save();
    }
}
