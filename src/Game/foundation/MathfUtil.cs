/*
 * Measures distance and direction between 2D points; angles are degrees, 0 along +X, 90 along +Y.
 */
using System.Numerics;

namespace Marvok;

public static class MathfUtil
{
    public static float GetSqrt(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public static float GetAngle(Vector2 pivot, Vector2 target) =>
        MathF.Atan2(target.Y - pivot.Y, target.X - pivot.X) * 57.29578f;
}
