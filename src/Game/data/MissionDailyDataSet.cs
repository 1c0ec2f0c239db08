namespace Marvok;

/// <summary>The daily-mission sets as delivered in the bundle asset "MissionDailyDataSet".</summary>
public class MissionDailyDataSet
{
    public List<MissionDailyData> DataList = new();

    public MissionDailyData? GetData(string id) => DataList.FirstOrDefault(d => string.Equals(d.id, id, StringComparison.Ordinal));
}

/// <summary>One mission set: its numbered days.</summary>
public class MissionDailyData
{
    public const string CLEARD_DAY_SUFFIX = "_CleardDay";
    public const string RECEIVED_REWARD_SUFFIX = "_ReceivedReward";
    public const string CLEARD_DATE_KEY = "DmCleardDate";
    public const int NEXT_DAY_HOUR = 17;

    public string id = "";
    public List<MissionDailyDayData> days = new();

    public string Id => id;
    public List<MissionDailyDayData> Days => days;

    public int GetDayMax() => days.Count == 0 ? 0 : days.Max(d => d.day);

    public List<MissionData>? GetDatas(int day) => days.FirstOrDefault(d => d.day == day)?.datas;

    public string GetLoggingId(int day) => day < 0 || day > days.Count ? id : id + "-" + day;
}

/// <summary>One mission day: its missions and rewards.</summary>
public class MissionDailyDayData
{
    public int day;
    public List<MissionData> datas = new();
    public List<MissionRewardData> rewards = new();

    public int Day => day;
    public List<MissionData> Datas => datas;
    public List<MissionRewardData> Rewards => rewards;

    public virtual MissionRewardData? GetReward(int num) => num < 0 || num >= rewards.Count ? null : rewards[num];
}

/// <summary>One mission: its kind and parameters.</summary>
public class MissionData
{
    public string id = "";
    public int type;
    public int[] paramArray = Array.Empty<int>();

    public string Id => id;
    public MissionType Type => (MissionType)type;
    public int[] ParamArray => paramArray;

    public virtual int GetParam(int num) => num < 0 || num >= paramArray.Length ? 0 : paramArray[num];
}

/// <summary>One reward of a mission day: p1 items of its kind.</summary>
public class MissionRewardData
{
    public int type;
    public int[] paramArray = Array.Empty<int>();

    public MissionRewardType Type => (MissionRewardType)type;
    public int[] ParamArray => paramArray;

    public int GetParam(int num) => num < 0 || num >= paramArray.Length ? 0 : paramArray[num];
}
