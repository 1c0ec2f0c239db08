/*
 * Models daily missions: a set holds numbered days, a day holds missions and rewards, and progress
 * lives in Prefs under keys built from the ids. A mission is marked cleared first; once a day's
 * missions are all marked, SaveCleardDay records the day and the hour, and claiming through the
 * set hands out the rewards and marks that day as received. The day changes at 17:00 instead of
 * midnight, which IsNextDay works out from yyyyMMddHH numbers. Item rewards leave through the
 * AddItemReward handler, which has to be set before a claim.
 */
using System.Globalization;
using Engine;

namespace Marvok;

/// <summary>The daily-mission sets as delivered in the bundle asset "MissionDailyDataSet".</summary>
public class MissionDailyDataSet
{
    public List<MissionDailyData> DataList = new();

    public MissionDailyData? GetData(string id) => DataList.FirstOrDefault(d => string.Equals(d.id, id, StringComparison.Ordinal));
}

/// <summary>One mission set: its numbered days, the day rule and the day's claims.</summary>
public class MissionDailyData
{
    /// <summary>
    /// These suffixes and the date key are part of stored Prefs keys, spelling included; changing
    /// one would orphan players' saved progress.
    /// </summary>
    public const string CLEARD_DAY_SUFFIX = "_CleardDay";
    public const string RECEIVED_REWARD_SUFFIX = "_ReceivedReward";
    /// <summary>
    /// Carries no set id, so the last clear time is shared by every mission set, unlike the cleared
    /// day and the received marks.
    /// </summary>
    public const string CLEARD_DATE_KEY = "DmCleardDate";
    public const int NEXT_DAY_HOUR = 17;

    public string id = "";
    public List<MissionDailyDayData> days = new();

    public string Id => id;
    public List<MissionDailyDayData> Days => days;

    /// <summary>
    /// The highest day number, not the number of days: days 1, 2 and 5 give 5.
    /// </summary>
    public int GetDayMax() => days == null || days.Count == 0 ? 0 : days.Max(d => d.day);

    public List<MissionData>? GetDatas(int day) => GetDay(day)?.datas;

    /// <summary>
    /// Looks up by the day's own number, not its list position; the first entry wins if a number
    /// occurs twice.
    /// </summary>
    public MissionDailyDayData? GetDay(int day) => days?.FirstOrDefault(d => d.day == day);

    /// <summary>
    /// The day is appended only while it lies between 0 and the number of days: with three days, 2
    /// gives "id-2" and 4 gives the bare id.
    /// </summary>
    public string GetLoggingId(int day) =>
        day < 0 || day > (days?.Count ?? 0) ? id : id + "-" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The date-hour number of now (yyyyMMddHH).</summary>
    public static int NowDateHour => TimeManager.Now.DateHourNumber();

    /// <summary>Whether the 17:00 boundary has passed at least once since the date-hour <paramref name="dateHour"/>.</summary>
    public static bool IsNextDay(int dateHour) => IsNextDay(dateHour, NowDateHour);

    /// <summary>
    /// Splits each yyyyMMddHH number into date and hour by dividing by 100. A stored value of 0 or
    /// less means no time was recorded and counts as a new day.
    /// </summary>
    public static bool IsNextDay(int stored, int now)
    {
        if (stored <= 0) return true;
        int sDate = stored / 100, sHour = stored % 100;
        int nDate = now / 100, nHour = now % 100;
        // On the same date the boundary is passed only by going from before 17 to 17 or later:
        // hours 16 to 17 give true, 17 to 23 give false.
        if (nDate == sDate) return sHour < NEXT_DAY_HOUR && nHour >= NEXT_DAY_HOUR;
        // On the following date, a time stored at hour 18 is still the same mission day at hour 10
        // and becomes a new one at 17, while one stored at hour 9 already passed the boundary the
        // evening before. Real dates are used so that month ends work: 20250131 plus one day is
        // 20250201.
        if (TryDate(sDate, out var s) && TryDate(nDate, out var n) && s.AddDays(1) == n)
            return sHour < NEXT_DAY_HOUR || nHour >= NEXT_DAY_HOUR;
        // Any later date passes the boundary; an earlier one is a clock set back.
        return sDate < nDate;
    }

    static bool TryDate(int dateNumber, out DateTime date) =>
        DateTime.TryParseExact(dateNumber.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    string CleardDayKey => id + CLEARD_DAY_SUFFIX;

    public bool IsCleardToday()
    {
        int stored = Prefs.HasKey(CLEARD_DATE_KEY) ? Prefs.GetInt(CLEARD_DATE_KEY) : 0;
        return stored > 0 && IsNextDay(stored);
    }

    /// <summary>The day after the last fully cleared one when <paramref name="add"/> is 1, else that day itself.</summary>
    public MissionDailyDayData? GetCurrent(int add)
    {
        if (days == null || days.Count == 0) return null;
        int baseDay = Prefs.HasKey(CleardDayKey) ? Prefs.GetInt(CleardDayKey) : 1;
        // With day 3 stored and add 1 it tries day 4, falls back to day 3 when the set ends there,
        // and finally to the last list entry, so a non-empty set always yields a day.
        return GetDay(baseDay + add) ?? GetDay(baseDay) ?? days[^1];
    }

    /// <summary>
    /// Refuses a day with an uncleared mission, so both keys are written only for a complete day
    /// and flushed by one Save.
    /// </summary>
    public bool SaveCleardDay(MissionDailyDayData dayData)
    {
        if (dayData == null || !dayData.CheckCleard()) return false;
        Prefs.SetInt(CleardDayKey, dayData.day);
        Prefs.SetInt(CLEARD_DATE_KEY, NowDateHour);
        Prefs.Save();
        return true;
    }

    /// <summary>
    /// For set "A" and day 3 the key is "A_3_ReceivedReward". Only its presence is tested, not its
    /// value.
    /// </summary>
    string ReceivedKey(int day) => id + "_" + day.ToString(CultureInfo.InvariantCulture) + RECEIVED_REWARD_SUFFIX;

    public bool IsRecievedReward(int day) => Prefs.HasKey(ReceivedKey(day));

    /// <summary>
    /// The received mark stops a second payout, so claims should go through here: the day's own
    /// ReceiveReward keeps no such mark. With save false the mark is set but the Prefs.Save call is
    /// left to the caller.
    /// </summary>
    public bool ReceiveReward(int day, bool save)
    {
        if (IsRecievedReward(day)) return false;
        var rec = GetDay(day);
        if (rec == null) return false;
        rec.ReceiveReward();
        Prefs.SetInt(ReceivedKey(day), 1);
        if (save) Prefs.Save();
        return true;
    }

    /// <summary>
    /// Counts days whose rewards are waiting: cleared but not yet claimed. A day without missions
    /// is included until it is claimed.
    /// </summary>
    public int GetRecieveRewardCount() => days?.Count(d => d.CheckCleard() && !IsRecievedReward(d.day)) ?? 0;
}

/// <summary>One mission day: its missions and rewards.</summary>
public class MissionDailyDayData
{
    /// <summary>Where claimed items go: (item id, count, save) into the lasting item stock.</summary>
    public static Action<int, int, bool>? AddItemReward { get => addItemReward.Value; set => addItemReward.Value = value; }
    static readonly RuntimeLocal<Action<int, int, bool>> addItemReward = new();

    public int day;
    public List<MissionData> datas = new();
    public List<MissionRewardData> rewards = new();

    public int Day => day;
    public List<MissionData> Datas => datas;
    public List<MissionRewardData> Rewards => rewards;

    public virtual MissionRewardData? GetReward(int num) => rewards == null || num < 0 || num >= rewards.Count ? null : rewards[num];

    public string GetRewardsText(int limit)
    {
        if (rewards == null) return "";
        return string.Join("\n", rewards.Take(Math.Max(0, limit)).Select(r => r.GetShowText()));
    }

    /// <summary>Every mission cleared; a day without missions counts as cleared.</summary>
    public bool CheckCleard() => datas == null || datas.All(m => m.Cleard());

    /// <summary>
    /// A null mission list gives 0 here although CheckCleard answers true for it, so completion
    /// should be read from CheckCleard.
    /// </summary>
    public int GetCleardCount() => datas?.Count(m => m.Cleard()) ?? 0;

    public void ReceiveReward()
    {
        if (rewards == null) return;
        foreach (var r in rewards)
        {
            switch (r.Type)
            {
                // The handler's first argument is the item id, 0 for a bomb and 1 for a hammer;
                // the count is the reward's first parameter, or 0 if it has none. Other reward
                // kinds hand out nothing.
                case MissionRewardType.ItemBomb: AddItemReward?.Invoke(0, r.GetParam(0), true); break;
                case MissionRewardType.ItemHammer: AddItemReward?.Invoke(1, r.GetParam(0), true); break;
            }
        }
    }
}

/// <summary>One mission: its kind and parameters.</summary>
public class MissionData
{
    public const string CLEARD_SUFFIX = "_Cleard";

    public string id = "";
    public int type;
    public int[] paramArray = Array.Empty<int>();

    public string Id => id;
    public MissionType Type => (MissionType)type;
    public int[] ParamArray => paramArray;

    public virtual int GetParam(int num) => paramArray == null || num < 0 || num >= paramArray.Length ? 0 : paramArray[num];

    /// <summary>
    /// The key holds only the mission id, so missions with the same id share their cleared state,
    /// even across days or sets.
    /// </summary>
    public bool Cleard() => Prefs.HasKey(id + CLEARD_SUFFIX);

    /// <summary>
    /// Passing false lets a caller mark several missions and flush them with a single Prefs.Save.
    /// </summary>
    public void SetCleard(bool save)
    {
        Prefs.SetInt(id + CLEARD_SUFFIX, 1);
        if (save) Prefs.Save();
    }

    public void DeleteCleard()
    {
        if (Prefs.HasKey(id + CLEARD_SUFFIX)) Prefs.DeleteKey(id + CLEARD_SUFFIX);
    }

    public static string TextId(MissionType kind) => kind switch
    {
        MissionType.GamePlay => "MISSION_GAME_PLAY",
        MissionType.GameScore => "MISSION_SCORE",
        MissionType.Continue => "MISSION_CONTINUE",
        MissionType.UseBomb => "MISSION_USE_BOMB",
        MissionType.UseHammer => "MISSION_USE_HAMMER",
        MissionType.BlockMake => "MISSION_BLOCK_MAKE",
        MissionType.BlockChain => "MISSION_BLOCK_CHAIN",
        MissionType.BlockDisplay => "MISSION_BLOCK_DISPLAY",
        MissionType.BlockMergeCount => "MISSION_BLOCK_MERGE_COUNT",
        MissionType.BlockMergeSync => "MISSION_BLOCK_MERGE_SYNC",
        _ => "",
    };

    /// <summary>
    /// Falls back to the mission id, with a warning, when the kind has no text id or the lookup
    /// gives nothing.
    /// </summary>
    public string GetContentsText()
    {
        var textId = TextId(Type);
        var text = textId.Length == 0 ? null : LanguageText.Instance?.GetStr(textId);
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogWarning("ミッションのテキストがありません : " + id);
            return id;
        }
        int n = paramArray?.Length ?? 0;
        // Placeholders count from 1 and the array from 0: with parameters 5 and 3, "<p1>" becomes
        // 5 and "<p2>" becomes 3. The closing bracket keeps "<p1>" from matching inside "<p10>".
        for (int k = 1; k <= n; k++)
            text = text.Replace("<p" + k.ToString(CultureInfo.InvariantCulture) + ">", paramArray![k - 1].ToString(CultureInfo.InvariantCulture));
        return text;
    }
}

/// <summary>One reward of a mission day: p1 items of its kind.</summary>
public class MissionRewardData
{
    public int type;
    public int[] paramArray = Array.Empty<int>();

    public MissionRewardType Type => (MissionRewardType)type;
    public int[] ParamArray => paramArray;

    public int GetParam(int num) => paramArray == null || num < 0 || num >= paramArray.Length ? 0 : paramArray[num];

    public string GetShowText()
    {
        switch (Type)
        {
            case MissionRewardType.ItemBomb: return LanguageText.Get("MISSION_REWARD_BOMB") + " " + GetParam(0).ToString(CultureInfo.InvariantCulture);
            case MissionRewardType.ItemHammer: return LanguageText.Get("MISSION_REWARD_HAMMER") + " " + GetParam(0).ToString(CultureInfo.InvariantCulture);
        }
        Debug.LogWarning("ミッション報酬の種類が不正です : " + type.ToString(CultureInfo.InvariantCulture));
        // Reached only by kinds without a label above: a defined one shows its enum name, an
        // undefined one its number.
        return Enum.IsDefined(typeof(MissionRewardType), type) ? ((MissionRewardType)type).ToString() : type.ToString(CultureInfo.InvariantCulture);
    }
}
