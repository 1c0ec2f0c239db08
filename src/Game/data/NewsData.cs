using Engine;

namespace Marvok;

/// <summary>The authored news items.</summary>
public class NewsDataSet
{
    public List<NewsData> DataList = new();
}

/// <summary>One news item: a picture and a short text in both languages on a coloured frame, shown once per install.</summary>
public class NewsData
{
    public const string KEY_PREFIX = "AppNews_";

    public string id = "";
    public bool enable;
    public string version = "";
    /// <summary>First day of showing, "yyyy/M/d".</summary>
    public string openDate = "";
    public Texture? image;
    public Color bgColor = new(1, 1, 1, 1);
    public Color textColor = new(0, 0, 0, 1);
    public string jp = "";
    public string en = "";

    public string Id => id;
    public bool Enable => enable;
    public string Version => version;
    public string OpenDate => openDate;
    public Texture? Image => image;
    public Color BgColor => bgColor;
    public Color TextColor => textColor;
    public string JP => jp;
    public string EN => en;

    public string PrefsKey => KEY_PREFIX + id;

    /// <summary>
    /// The open day at midnight; fewer than three parts is the earliest date. Three parts that
    /// are no date throw <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public DateTime GetOpenDate()
    {
        var parts = (openDate ?? "").Split('/');
        if (parts.Length < 3) return DateTime.MinValue;
        return new DateTime(parts[0].ParseInt(), parts[1].ParseInt(), parts[2].ParseInt());
    }

    public void SetText(string j, string e)
    {
        jp = (j ?? "").Replace("<nl>", "\n");
        en = (e ?? "").Replace("<nl>", "\n");
    }

    public string GetText(bool force_en) => force_en || !LanguageText.IsJP ? en : jp;

    public void SaveDisplayed()
    {
        Prefs.SetInt(PrefsKey, 1);
        Prefs.Save();
    }

    public bool IsDisplay()
    {
        if (!enable) return false;
        if (Prefs.HasKey(PrefsKey) && Prefs.GetInt(PrefsKey) > 0) return false;
        if (!string.IsNullOrEmpty(version))
        {
            var app = Runtime.Current.App.Version;
            if (app != version && !VersionConfigJson.IsVersionLater(version, app)) return false;
        }
        DateTime open;
        try { open = GetOpenDate(); }
        catch (ArgumentOutOfRangeException)
        {
            // Authored data that is no date hides this item only; the daily build goes on.
            Debug.LogError("NewsData: open date \"" + openDate + "\" of \"" + id + "\" is not a date; the item is not shown.");
            return false;
        }
        return TimeManager.Today >= open;
    }
}
