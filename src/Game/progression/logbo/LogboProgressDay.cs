/*
 * Switches a milestone marker between a grey and a coloured frame. InitProgress sets the starting
 * look from the progress type, and DoEffect later turns a grey marker coloured with a particle
 * burst, once the bar's fill has arrived at it.
 */
using Engine;
using Engine.Effects;
using Engine.UI;

namespace Marvok;

/// <summary>One milestone marker on the bar: grey until reached, in colour after.</summary>
public class LogboProgressDay : Component
{
    public enum ProgressDayType { Faraway = 0, MarkAchieve = 1, JustAchieve = 2, Achieved = 3 }

    public Image? grayDayFrame;
    public Image? colorDayFrame;
    public Text[] dayTexts = Array.Empty<Text>();
    public LogboProgressDayComment? dayComment;
    public ParticleSystem? particle;
    public ProgressDayType shownType;

    public void InitProgress(ProgressDayType progressType, int needDays, int hours)
    {
        shownType = progressType;
        var text = needDays.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in dayTexts) t.Content = text;
        // All parts are hidden first, so a second InitProgress leaves nothing of the earlier state
        // showing.
        grayDayFrame?.Object.SetActive(false);
        colorDayFrame?.Object.SetActive(false);
        dayComment?.Object.SetActive(false);
        switch (progressType)
        {
            // A milestone reached today starts grey too, because DoEffect colours it at the end of
            // the bar's animation.
            case ProgressDayType.MarkAchieve:
            case ProgressDayType.JustAchieve:
                grayDayFrame?.Object.SetActive(true);
                dayComment?.Object.SetActive(true);
                dayComment?.SetComment(true, hours);
                break;
            case ProgressDayType.Achieved:
                colorDayFrame?.Object.SetActive(true);
                break;
            default:
                grayDayFrame?.Object.SetActive(true);
                dayComment?.Object.SetActive(true);
                dayComment?.SetComment(false, hours);
                break;
        }
    }

    /// <summary>
    /// Leaves the comment balloon and shownType as InitProgress set them.
    /// </summary>
    public void DoEffect()
    {
        particle?.Play();
        grayDayFrame?.Object.SetActive(false);
        colorDayFrame?.Object.SetActive(true);
    }
}
