using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>
/// Moves a transform to an aim over a number of 60-Hz frames, its speed falling along a quarter
/// cosine in 90 equal slices. Stepped in the fixed step, so the move takes the same frames at any rate.
/// </summary>
public class MoveAttenuation : Component
{
    public const float TOTAL_COS90 = 57.79433822631836f;
    public const int ANGLE_MAX = 90;
    public const float SPEED_RATE = 1.557246f;

    // Float slices rarely land on exact zero; anything this small counts as spent.
    const float FrameEpsilon = 1e-4f;

    public Transform? Target;
    public Vector3 aimPos;
    public Vector3 moveSpeed;
    public float currentFrame;
    public float stepFrame;
    public int cosAngle;
    public bool playFlag;

    public bool IsPlay => playFlag;

    Transform Tgt => Target ??= Transform;

    protected override void OnCreate()
    {
        Target ??= Transform;
    }

    public void Play(Vector2 aim, int frame) => Play(new Vector3(aim, Tgt.LocalPosition.Z), frame);

    public void Play(Vector3 aim, int frame)
    {
        var pos = Tgt.LocalPosition;
        aimPos = aim;
        if (frame <= 0)
        {
            // Nothing to spread over: arrive at once.
            Tgt.LocalPosition = aim;
            moveSpeed = Vector3.Zero;
            cosAngle = ANGLE_MAX;
            currentFrame = stepFrame = 0;
            playFlag = false;
            return;
        }
        moveSpeed = SPEED_RATE * (aim - pos) / frame;
        cosAngle = 0;
        currentFrame = stepFrame = frame / (float)ANGLE_MAX;
        playFlag = true;
    }

    public void Stop() => playFlag = false;

    public void Restart()
    {
        if (cosAngle < ANGLE_MAX) playFlag = true;
    }

    public float GetFrame() => currentFrame + stepFrame * cosAngle;
    public float GetFrameRest() => currentFrame + stepFrame * (89 - cosAngle);

    protected override void OnFixedUpdate()
    {
        if (!playFlag) return;
        float budget = Time.FixedDeltaTime * 60f;
        if (budget <= 0) return;
        var t = Tgt;
        var pos = t.LocalPosition;
        while (budget > FrameEpsilon)
        {
            float e = MathF.Cos(cosAngle * MathX.Deg2Rad);
            float f = MathF.Max(0f, MathF.Min(budget, currentFrame));
            currentFrame -= f;
            if (currentFrame <= FrameEpsilon)
            {
                if (cosAngle >= ANGLE_MAX - 1)
                {
                    t.LocalPosition = aimPos;
                    cosAngle++;
                    playFlag = false;
                    return;
                }
                cosAngle++;
                currentFrame = stepFrame;
            }
            budget -= f;
            pos += f * moveSpeed * e;
        }
        t.LocalPosition = pos;
    }
}
