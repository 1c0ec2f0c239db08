/*
 * Lowers a block towards bottomY by one step per fixed update while activeFlag is up. PazzleBlock
 * fills in the bottom and the rate before raising the flag, or SetActive restarts the speed with a
 * given rate; whoever waits for the landing polls IsBusy. FinishFall clears the flags when the
 * block comes to rest.
 */
using Engine;

namespace Marvok;

/// <summary>A block's fall, stepped once per fixed step: constant speed, or accelerating for a drop.</summary>
public class PazzleBlockFall : Component
{
    public const float GRAV_ACCEL = 0.981f;

    public RectTransform? target;
    public MoveAttenuation? moveAtten;
    public bool useGravity = true;
    public bool boundEnable = false;
    public float boundRate = 1f;
    public int boundFrame = 20;
    public float bottomY;
    public float fallSpeed;
    public float fallSpeedRate;
    public bool boundFlag;
    public bool activeFlag;
    public bool pauseFlag;
    public PazzleConfig? config;
    PazzleController? controller;
    PazzleLanes? lanes;

    protected override void OnCreate()
    {
        target ??= Transform as RectTransform;
        moveAtten ??= GetComponent<MoveAttenuation>();
        config ??= PazzleConfig.Instance;
        controller = Scenes.FindFirst<PazzleController>();
        lanes = Scenes.FindFirst<PazzleLanes>();
    }

    Transform Tgt => (Transform?)target ?? Transform;

    public void SetActive(bool active) => SetActive(active, config?.FallSpeed ?? 1f);

    /// <summary>
    /// Stopping just drops the flag and keeps the current speed; starting begins again from speed
    /// zero.
    /// </summary>
    public void SetActive(bool active, float rate)
    {
        activeFlag = active;
        if (!active) return;
        fallSpeed = 0;
        fallSpeedRate = rate;
        boundFlag = false;
    }

    /// <summary>
    /// A pause set on the block counts as busy even when no fall is active, so a waiting PlayMove
    /// does not go on.
    /// </summary>
    public bool IsBusy => activeFlag || pauseFlag;
    public MoveAttenuation? Move => moveAtten;
    public bool UseGravity { get => useGravity; set => useGravity = value; }
    public float BottomY => bottomY;
    public void OverrideSpeedRate(float rate) => fallSpeedRate = rate;
    public void SetPause(bool pause) => pauseFlag = pause;
    public void SetBottom(float y) => bottomY = y;

    public void FinishFall()
    {
        pauseFlag = false;
        boundFlag = false;
        activeFlag = false;
        fallSpeed = 0;
    }

    protected override void OnFixedUpdate()
    {
        if (!activeFlag || pauseFlag) return;
        if (controller != null && controller.IsAlive && controller.IsPause) return;
        if (boundFlag)
        {
            if (!(moveAtten?.IsPlay ?? false)) FinishFall();
            return;
        }
        // With gravity and a rate of 1 the steps grow as 0.981, 1.962, 2.943; without it each step
        // equals the rate, so a rate of zero leaves the block hanging.
        fallSpeed = useGravity ? fallSpeed + fallSpeedRate * GRAV_ACCEL : fallSpeedRate;
        var p = Tgt.LocalPosition;
        float y = p.Y - fallSpeed;
        if (!boundEnable) y = MathF.Max(y, bottomY);
        Tgt.LocalPosition = p with { Y = y };
        if (boundEnable)
        {
            // The bounce starts once the block has overshot by more than one scaled step. With
            // speed 10, boundRate 1 and bottom 0, a block at 5 goes to -5, then to -15, and is
            // then sent back to 0 over boundFrame.
            if (y < bottomY - fallSpeed * boundRate && moveAtten != null)
            {
                moveAtten.Play(new System.Numerics.Vector2(p.X, bottomY), boundFrame);
                boundFlag = true;
            }
        }
        else if (y <= bottomY)
        {
            // Reaching bottomY exactly counts as landing, so a block started on its own row
            // finishes in its first step and still plays the drop sound.
            FinishFall();
            var hooks = lanes?.hooks;
            hooks?.PlaySe("DROP");
            hooks?.PlayDropVibration();
        }
    }
}
