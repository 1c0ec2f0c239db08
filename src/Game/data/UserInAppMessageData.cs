using System.Globalization;
using Engine;

namespace Marvok;

/// <summary>
/// How often and when one in-app message was shown, kept in the preference store under keys that
/// carry its id, so a reused id keeps its count across content updates.
/// </summary>
public class UserInAppMessageData
{
    public const string DISPLAY_COUNT_KEY_PREFIX = "InAppMessage_DisplayCount@";
    public const string LAST_DISPLAY_TIME_KEY_PREFIX = "InAppMessage_LastDisplayTime@";

    string id = "";
    string countPrefsKey = "";
    string timePrefsKey = "";
    public int leftDisplayCount;
    public DateTime lastDisplayTime = DateTime.MinValue;
    readonly InAppMessageNewData thisData;

    public string ID => id;
    public int displayTimeSpanHours => 24;

    public UserInAppMessageData(InAppMessageNewData data)
    {
        thisData = data;
        SetData(data);
    }

    public void SetData(InAppMessageNewData data)
    {
        id = data.id;
        countPrefsKey = DISPLAY_COUNT_KEY_PREFIX + id;
        timePrefsKey = LAST_DISPLAY_TIME_KEY_PREFIX + id;
        leftDisplayCount = Prefs.HasKey(countPrefsKey) ? Prefs.GetString(countPrefsKey).ParseInt() : data.displayCount;
        lastDisplayTime = Prefs.HasKey(timePrefsKey) ? InAppTicks.Read(Prefs.GetString(timePrefsKey)) : DateTime.MinValue;
    }

    /// <summary>Only a count of 0 stops a message; a negative one shows without limit, once per 24 h.</summary>
    public bool CanDisplay()
    {
        if (leftDisplayCount == 0) return false;
        if (lastDisplayTime == DateTime.MinValue) return true;
        return (TimeManager.Now - lastDisplayTime).TotalHours >= displayTimeSpanHours;
    }

    public void Display()
    {
        leftDisplayCount -= 1;
        UpdateSaveData();
    }

    public void DontDisplayAnymore()
    {
        leftDisplayCount = 0;
        UpdateSaveData();
    }

    public void UpdateSaveData() => lastDisplayTime = InAppTicks.Save(countPrefsKey, timePrefsKey, leftDisplayCount);

    public void DataClear()
    {
        InAppTicks.Clear(countPrefsKey, timePrefsKey);
        SetData(thisData);
    }
}

static class InAppTicks
{
    /// <summary>Stored tick text; unreadable text counts as never shown rather than throwing.</summary>
    public static DateTime Read(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= DateTime.MinValue.Ticks && t <= DateTime.MaxValue.Ticks
            ? new DateTime(t) : DateTime.MinValue;

    /// <summary>Stores a message's left count with now as its last showing; answers now.</summary>
    public static DateTime Save(string countKey, string timeKey, int left)
    {
        var now = TimeManager.Now;
        Prefs.SetString(countKey, left.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(timeKey, now.Ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        return now;
    }

    public static void Clear(string countKey, string timeKey)
    {
        Prefs.DeleteKey(countKey);
        Prefs.DeleteKey(timeKey);
        Prefs.Save();
    }
}
