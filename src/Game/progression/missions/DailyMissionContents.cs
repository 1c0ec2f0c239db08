/*
 * Fills one mission row and plays its stamp when the mission is newly cleared. Setup decides
 * between the locked, open, newly cleared and already stamped looks. For a newly cleared mission
 * it hides the stamp and leaves a delay in cleardAnimWait, which PlayCleardAnim later uses up to
 * start the animation. The owner therefore calls Setup first and PlayCleardAnim once the row can
 * be seen.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>One row of the mission window: text, progress, cleared stamp and the mission's picture or block.</summary>
public class DailyMissionContents : Component
{
    public Text? contentsText;
    public Text? cleardText;
    public Image? cleardImage;
    public Image? thumbImage;
    public PazzleBlockImage? blockImage;
    /// <summary>
    /// Seconds until the stamp lands; zero means that no stamp animation is pending.
    /// </summary>
    public float cleardAnimWait;

    public void Setup(MissionData mission, int num, bool is_lock)
    {
        var res = MissionResource.Instance;
        cleardAnimWait = 0;
        if (is_lock)
        {
            contentsText.SetText(res?.TextLock ?? "？？？");
            cleardText.SetText("?/?");
            SetStamp(false);
            blockImage?.Object.SetActive(false);
            if (thumbImage != null)
            {
                thumbImage.Sprite = res?.ThumbLock;
                thumbImage.Object.SetActive(true);
            }
            return;
        }
        var manage = new MissionManageData(mission);
        bool cleard = manage.Cleard();
        contentsText.SetText(manage.GetContentsText());
        // A cleared mission shows at least 1 and the target is never below 1, so a cleared mission
        // with a count and a target of 0 reads "1/1", not "0/0".
        int shown = Math.Max(manage.matchCount, cleard ? 1 : 0);
        int need = Math.Max(manage.GetMatchNeedCount(), 1);
        cleardText.SetText(shown.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture));
        if (!cleard) SetStamp(false);
        else if (manage.TakeShowCleard(true))
        {
            // Staggers the rows from top to bottom: row 0 waits 0.3 s and row 2 waits 2 * 0.2 +
            // 0.3 = 0.7 s. DailyMissionWindow.AfterSetup relies on this spacing for its own wait.
            cleardAnimWait = num * 0.2f + 0.3f;
            SetStamp(false);
        }
        else SetStamp(true);

        var thumb = res?.GetThumbSprite(mission.Type);
        // A mission type without a picture shows a puzzle block instead, chosen by the mission's
        // first parameter. One of the two is hidden whenever the other is shown, since rows are
        // reused between pages.
        if (thumb == null)
        {
            blockImage?.Object.SetActive(true);
            blockImage?.SetImage(PazzleBlock.GetDigitFromNumber(mission.GetParam(0)));
            thumbImage?.Object.SetActive(false);
        }
        else
        {
            blockImage?.Object.SetActive(false);
            if (thumbImage != null)
            {
                thumbImage.Sprite = thumb;
                thumbImage.Object.SetActive(true);
            }
        }
    }

    void SetStamp(bool shown)
    {
        if (cleardImage == null) return;
        cleardImage.Object.SetActive(shown);
        // Undoes any scale that an interrupted stamp animation left behind.
        cleardImage.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public bool PlayCleardAnim()
    {
        if (cleardAnimWait <= 0) return false;
        float wait = cleardAnimWait;
        // Cleared before the routine starts, so a second call returns false and the stamp plays
        // once for each Setup.
        cleardAnimWait = 0;
        StartRoutine(CleardAnim(wait));
        return true;
    }

    IEnumerator CleardAnim(float wait)
    {
        if (cleardImage == null) yield break;
        cleardImage.Object.SetActive(false);
        yield return Wait.Seconds(wait);
        cleardImage.Object.SetActive(true);
        var t = cleardImage.Transform;
        // Starts oversized and shrinks to 1, like a stamp coming down; the punch and the sound
        // follow when it lands.
        t.LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1);
        t.Scale(1f, 0.2f).OnComplete(() =>
        {
            t.PlayScale(0.7f, 0.15f, null);
            SoundRequests.Instance?.PlaySe("MISSION_CONTENTS_CLEAR");
        });
    }
}
