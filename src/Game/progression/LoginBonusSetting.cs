using System.Text.Json.Serialization;

namespace Marvok;

/// <summary>One login-bonus milestone: the streak that reaches it and the advert-free time it gives.</summary>
public class LoginBonusSetting
{
    public int idx;
    public string name = "";
    public int need_days;
    /// <summary>hours:minutes:seconds; the hours may exceed 23.</summary>
    public string reward_sec = "";
    public bool is_surprise;

    [JsonIgnore]
    public TimeSpan RewardTimeSpan
    {
        get
        {
            var parts = (reward_sec ?? "").Split(':');
            int h = parts.Length > 0 ? parts[0].ParseInt() : -1;
            int m = parts.Length > 1 ? parts[1].ParseInt() : -1;
            int s = parts.Length > 2 ? parts[2].ParseInt() : -1;
            try { return new TimeSpan(h, m, s); }
            catch (ArgumentOutOfRangeException)
            {
                Debug.LogError("LoginBonusSetting: reward_sec is out of range: " + reward_sec);
                return TimeSpan.MinValue;
            }
        }
    }

    [JsonIgnore]
    public int RewardHours
    {
        get { var t = RewardTimeSpan; return t.Days * 24 + t.Hours; }
    }

    [JsonIgnore]
    public int RewardMinutes => RewardTimeSpan.Minutes;

    public override string ToString() =>
        $"idx={idx}, name={name}, need_days={need_days}, reward_sec={reward_sec}, is_surprise={is_surprise}";
}
