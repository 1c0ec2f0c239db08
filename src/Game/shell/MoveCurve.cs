/*
 * Bows a move by placing a quadratic control point beside the midpoint of start and end, then lets
 * a routine set the target's local X and Y once per frame, keeping its Z. The moving flag admits
 * one run at a time, so a StartMove during a run is dropped.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>Moves an object along a quadratic curve bowed to one side of the straight line.</summary>
public class MoveCurve : Component
{
    public float halfAddPos = 100f;
    public float duration = 1f;
    bool moving;
    float currentRate;

    public float Duration { get => duration; set => duration = value; }
    public bool IsBusy => moving;
    public float CurrentDurationRate => currentRate;

    public void StartMove(Vector2 start, Vector2 end, bool plus_dir) => StartMove(Object, start, end, plus_dir);

    public void StartMove(SceneObject target, Vector2 start, Vector2 end, bool plus_dir)
    {
        if (moving) return;
        var half = (start + end) / 2f;
        float add = plus_dir ? halfAddPos : -halfAddPos;
        // The bow goes on the axis with the shorter travel. From (0,0) to (300,100) with plus_dir,
        // the control point is (150,150) and the curve passes through (150,100), half of
        // halfAddPos off the line.
        if (MathF.Abs(end.X - start.X) > MathF.Abs(end.Y - start.Y)) half.Y += add;
        else half.X += add;
        moving = true;
        currentRate = 0;
        StartRoutine(Move(target.Transform, start, half, end));
    }

    IEnumerator Move(Transform target, Vector2 start, Vector2 half, Vector2 end)
    {
        float t0 = Time.TimeSinceSceneLoad;
        while (currentRate < 1f)
        {
            // The rate may overshoot 1 on the last frame; CalcLerpPoint clamps it, so the move
            // ends exactly on end.
            currentRate = duration <= 0 ? 1f : (Time.TimeSinceSceneLoad - t0) / duration;
            var p = CalcLerpPoint(start, half, end, currentRate);
            var lp = target.LocalPosition;
            target.LocalPosition = new Vector3(p, lp.Z);
            yield return null;
        }
        moving = false;
    }

    public static Vector2 CalcLerpPoint(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Vector2.Lerp(Vector2.Lerp(p0, p1, t), Vector2.Lerp(p1, p2, t), t);
    }
}
