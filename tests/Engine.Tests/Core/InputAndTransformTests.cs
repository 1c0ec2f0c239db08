/*
 * Checks touch phases frame by frame, then transform maths: world positions under a parent, Euler
 * round trips, parenting and anchored rectangles. Input tests queue touches on a HeadlessHost, and
 * the static Input shows them after the next RunFrame. Tests that build scene objects create a
 * host first and dispose it when they end.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void A_touch_goes_through_began_moved_stationary_ended_and_is_gone_after()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        var p = new Vector2(10, 20);
        host.TouchDown(p);
        host.RunFrame(); phases.Add(Describe());
        host.TouchMove(p + new Vector2(5, 0));
        host.RunFrame(); phases.Add(Describe());
        host.RunFrame(); phases.Add(Describe());
        // Released where the last move left it, so the ended frame reports a delta of 0.
        host.TouchUp(p + new Vector2(5, 0));
        host.RunFrame(); phases.Add(Describe());
        host.RunFrame(); phases.Add(Describe());
        Assert.Equal(new[] { "Began 10,20", "Moved 15,20 d5", "Stationary 15,20 d0", "Ended 15,20 d0", "none" }, phases);

        // The began text leaves out the delta, so the first frame's delta is not checked.
        static string Describe() => Input.TouchCount == 0 ? "none"
            : Input.GetTouch(0) is var t && t.Phase == TouchPhase.Began ? $"Began {t.Position.X},{t.Position.Y}"
            : $"{Input.GetTouch(0).Phase} {Input.GetTouch(0).Position.X},{Input.GetTouch(0).Position.Y} d{Input.GetTouch(0).DeltaPosition.X}";
    }

    [Fact]
    public void Press_and_release_queued_together_are_seen_on_separate_frames()
    {
        using var host = new HeadlessHost();
        host.TouchDown(new Vector2(1, 1));
        // Both events wait in the queue before any frame runs. Merging them would lose the tap, so
        // the release is held for the second frame.
        host.TouchUp(new Vector2(1, 1));
        host.RunFrame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        host.RunFrame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }
}

public class TransformTests
{
    [Fact]
    public void World_position_follows_parent_scale_and_rotation()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The child's (1, 0) is scaled by 2 to (2, 0), turned 90 degrees about Z to (0, 2), then
        // moved by (10, 0) to (10, 2).
        var w = c.Transform.Position;
        Assert.Equal(10f, w.X, 3);
        Assert.Equal(2f, w.Y, 3);
        c.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(0f, c.Transform.Position.X, 3);
        Assert.Equal(0f, c.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var q = MathX.FromEuler(new Vector3(x, y, z));
        var back = MathX.FromEuler(MathX.ToEuler(q));
        // The angles may come back different, and q and -q are the same rotation, so the size of
        // the dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // b is already below a, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta -> world rect x, y, w, h inside a 1000 x 2000 root
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 975f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 2000f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 200f, 100f, 10f, 1880f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -40f, 150f, 20f, 0f, 960f, 150f)]
    public void Rect_transform_places_by_anchors_and_pivot(float amx, float amy, float aMx, float aMy, float px, float py,
        float ax, float ay, float sx, float sy, float ex, float ey, float ew, float eh)
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateUI("root");
        root.RectTransform.SetRootSize(new Vector2(1000, 2000));
        // Half the root size, which puts the root's lower-left corner at world (0, 0).
        root.Transform.LocalPosition = new Vector3(500, 1000, 0);
        var e = SceneObject.CreateUI("e", root.Transform).RectTransform;
        e.AnchorMin = new(amx, amy); e.AnchorMax = new(aMx, aMy); e.Pivot = new(px, py);
        e.AnchoredPosition = new(ax, ay); e.SizeDelta = new(sx, sy);
        // Size is the anchor span plus SizeDelta: in the last row 1000 - 40 = 960 wide, centred on
        // 500, so x is 20. In the third row the pivot sits at (0 + 10, 2000 - 20), and as it is
        // the top edge, y is 1980 - 100 = 1880.
        var r = e.WorldRect;
        Assert.Equal((ex, ey, ew, eh), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
    }
}
