/*
 * Shows a rate as the width of a bar, either at once or by a move that OnFixedUpdate advances. The
 * Set overloads end in one method that records the target and start width, and SetWidth applies
 * each width and hides an empty bar. UpdateImage swaps the pictures for a fever without touching
 * the width. The tutorial animation drives the same Set in a loop until its flag is cleared, then
 * puts the earlier rate back.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>The fever gauge: a bar whose width shows a rate 0..1, moved over fixed steps.</summary>
public class PazzleFeverGauge : SceneSingleton<PazzleFeverGauge>
{
    /// <summary>The bar; its width is the gauge.</summary>
    public RectTransform? gaugeImage;
    public bool gaugeImageEnabled;
    public Sprite? feverGaugeSprite;
    public RectTransform? frameImage;
    /// <summary>The images that draw the bar and the frame.</summary>
    public Image? gaugeGraphic;
    public Image? frameGraphic;
    public Sprite? feverFrameSprite;
    /// <summary>The pictures the bar and frame show now (the image widgets draw them).</summary>
    public Sprite? gaugeSprite;
    public Sprite? frameSprite;
    public bool feverLook;
    public float gaugeMinSizeX = 20f;
    public float gaugeMoveDuration = 0.5f;
    public float tutoAnimDuration = 1f;
    public float tutoAnimInterval = 0.2f;
    public float gaugeSize;
    public float gaugeSizeStart;
    public float gaugeMoveSize = -1f;
    /// <summary>
    /// Seconds left in the current move; 0 means the bar is at rest.
    /// </summary>
    public float gaugeMoveSec;
    public float currentRate;
    public bool tutoAnimPlay;
    public Sprite? baseGaugeSprite;
    public Sprite? baseFrameSprite;

    public RectTransform? GaugeImage => gaugeImage;
    public float Width => gaugeImage?.SizeDelta.X ?? 0f;

    protected override void OnCreate()
    {
        // The width laid out in the scene counts as full, so it must be read before Set below
        // shrinks the bar. A width of 220 with a minimum of 20 leaves 200 to fill, and a rate of
        // 0.5 then gives 120.
        gaugeSize = Width - gaugeMinSizeX;
        gaugeSprite ??= gaugeGraphic?.Sprite;
        frameSprite ??= frameGraphic?.Sprite;
        // Kept before any fever picture is set, so UpdateImage(false) has something to return to.
        baseGaugeSprite = gaugeSprite;
        baseFrameSprite = frameSprite;
        Set(0f, true);
    }

    void SetWidth(float w)
    {
        if (gaugeImage != null) gaugeImage.SizeDelta = new Vector2(w, gaugeImage.SizeDelta.Y);
        // At the minimum width the bar stands for zero and is hidden.
        gaugeImageEnabled = w > gaugeMinSizeX;
        if (gaugeGraphic != null && gaugeGraphic.IsAlive) gaugeGraphic.Enabled = gaugeImageEnabled;
    }

    public void Set(float rate, bool immediate) => Set(rate, gaugeMoveDuration, immediate);
    /// <summary>
    /// A limit of 0 shows an empty bar instead of dividing by zero.
    /// </summary>
    public void Set(int val, int limit, bool immediate) => Set(limit == 0 ? 0f : val / (float)limit, gaugeMoveDuration, immediate);

    public void Set(float rate, float duration, bool immediate)
    {
        float a = MathF.Min(rate, 1f);
        if (duration > 0 && !immediate)
        {
            gaugeMoveSize = rate > 0 ? a * gaugeSize + gaugeMinSizeX : gaugeMinSizeX;
            // Starting from the present width lets a new target take over in mid-move without a
            // jump.
            gaugeSizeStart = Width;
            gaugeMoveSec = duration;
        }
        else
        {
            SetWidth(a * gaugeSize + gaugeMinSizeX);
            // Also cancels a move under way, which would otherwise overwrite this width on the
            // next fixed step.
            gaugeMoveSec = 0;
        }
        // Holds the rate aimed at, not the one on screen, and is not capped at 1.
        currentRate = rate;
    }

    protected override void OnFixedUpdate()
    {
        if (gaugeMoveSec <= 0) return;
        gaugeMoveSec = MathF.Max(gaugeMoveSec - Time.FixedDeltaTime, 0);
        float t = Math.Clamp((gaugeMoveDuration - gaugeMoveSec) / gaugeMoveDuration, 0f, 1f);
        // Interpolates from the fixed start width, so the last step, with no time left, lands
        // exactly on the target.
        SetWidth(gaugeSizeStart + (gaugeMoveSize - gaugeSizeStart) * t);
    }

    public void UpdateImage(bool fever)
    {
        feverLook = fever;
        gaugeSprite = fever ? feverGaugeSprite : baseGaugeSprite;
        frameSprite = fever ? feverFrameSprite : baseFrameSprite;
        // Sliced pictures: the bar keeps the size the gauge gives it.
        if (gaugeGraphic != null && gaugeGraphic.IsAlive && gaugeSprite != null) gaugeGraphic.Sprite = gaugeSprite;
        if (frameGraphic != null && frameGraphic.IsAlive && frameSprite != null) frameGraphic.Sprite = frameSprite;
    }

    public void PlayTutoAnim()
    {
        // The flag keeps a second call from starting another loop on the same bar.
        if (tutoAnimPlay) return;
        tutoAnimPlay = true;
        StartRoutine(TutoAnim());
    }

    /// <summary>
    /// Only clears the flag; the routine restores the bar itself when it next checks.
    /// </summary>
    public void FinishTutoAnim() => tutoAnimPlay = false;

    IEnumerator TutoAnim()
    {
        UpdateImage(false);
        // Must be read before Set, which overwrites currentRate.
        float remembered = currentRate;
        Set(0f, true);
        while (true)
        {
            if (!tutoAnimPlay)
            {
                Set(remembered, true);
                yield break;
            }
            if (gaugeMoveSec > 0) { yield return null; continue; }
            yield return Wait.Seconds(tutoAnimInterval);
            // currentRate is the last target, so the bar alternates between full and empty.
            Set(currentRate >= 1f ? 0f : 1f, tutoAnimDuration, false);
            yield return null;
        }
    }
}
