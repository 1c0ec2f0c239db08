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

    /// <summary>
    /// The reward's length. A span beyond what the clock can hold is clamped to the longest one;
    /// a text that is not three whole numbers (which the list's validation refuses) gives zero.
    /// </summary>
    [JsonIgnore]
    public TimeSpan RewardTimeSpan
    {
        get
        {
            if (!TryParseRewardSec(reward_sec, out var h, out var m, out var s))
            {
                Debug.LogError("LoginBonusSetting: reward_sec is not hours:minutes:seconds: " + reward_sec);
                return TimeSpan.Zero;
            }
            long total = (long)h * 3600 + (long)m * 60 + s;
            if (total > (long)TimeSpan.MaxValue.TotalSeconds)
            {
                Debug.LogError("LoginBonusSetting: reward_sec is out of range: " + reward_sec);
                return TimeSpan.MaxValue;
            }
            return TimeSpan.FromSeconds(total);
        }
    }

    /// <summary>At least three ":"-separated parts, the first three whole numbers of zero or more.</summary>
    public static bool TryParseRewardSec(string? text, out int hours, out int minutes, out int seconds)
    {
        hours = minutes = seconds = -1;
        var parts = (text ?? "").Split(':');
        if (parts.Length < 3) return false;
        hours = parts[0].ParseInt();
        minutes = parts[1].ParseInt();
        seconds = parts[2].ParseInt();
        return hours >= 0 && minutes >= 0 && seconds >= 0;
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
