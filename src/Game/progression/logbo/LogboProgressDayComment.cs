using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>A marker's balloon with the reward's hours; the big one for the next milestone.</summary>
public class LogboProgressDayComment : Component
{
    public const string TEXT_ID = "LOGBO_PROGRESS_MARK1";

    public Image? smallBaloon;
    public Image? bigBaloon;
    public Text[] hoursTexts = Array.Empty<Text>();

    public void SetComment(bool isFocus, int hours)
    {
        var text = LanguageText.Get(TEXT_ID).Replace("{0}", hours.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var t in hoursTexts) t.Content = text;
        bigBaloon?.Object.SetActive(isFocus);
        smallBaloon?.Object.SetActive(!isFocus);
    }
}
