/*
 * Moves an object frame by frame and counts the points its trail keeps. Points are added while the
 * object moves far enough and emission is on, and they expire by age, so the count follows from
 * frames of a sixtieth of a second.
 */
using System.Numerics;
using Engine.Effects;

namespace Engine.Tests;

public class TrailRendererTests
{
    [Fact]
    public void Trail_follows_a_moving_object_and_points_expire()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("comet");
        // The object moves one unit a frame, above the 0.5 minimum, so the first ten frames leave
        // ten points.
        var trail = go.AddComponent<TrailRenderer>(t => { t.Time = 0.25f; t.MinVertexDistance = 0.5f; t.StartWidth = 2; t.EndWidth = 0; });
        for (int i = 0; i < 10; i++)
        {
            go.Transform.LocalPosition = new Vector3(i, 0, 0);
            host.RunFrame();
        }
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(new Vector3(9, 0, 0), trail.Points[^1].Position);
        for (int i = 0; i < 20; i++)
        {
            go.Transform.LocalPosition = new Vector3(9 + i, 0, 0);
            host.RunFrame();
        }
        Assert.Equal(15, trail.PointCount);   // a quarter second of frames
        // Halfway through the 0.25 s lifetime the width is halfway from 2 to 0.
        Assert.Equal(1f, trail.WidthAt(0.125f), 3);
        var list = new DrawList();
        trail.AppendDraw(list, w => new Vector2(w.X, -w.Y));
        // Fifteen points are joined by fourteen segments.
        Assert.Equal(14, list.Count);
    }

    [Fact]
    public void No_new_points_while_emission_is_off()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("comet");
        var trail = go.AddComponent<TrailRenderer>(t => { t.Time = 1f; t.MinVertexDistance = 0.1f; });
        for (int i = 0; i < 5; i++) { go.Transform.LocalPosition = new Vector3(i, 0, 0); host.RunFrame(); }
        trail.Emitting = false;
        for (int i = 5; i < 30; i++) { go.Transform.LocalPosition = new Vector3(i, 0, 0); host.RunFrame(); }
        // Those 25 frames are shorter than the one-second lifetime, so the five old points remain.
        Assert.Equal(5, trail.PointCount);
        Assert.All(trail.Points, p => Assert.True(p.Position.X < 5));
        host.RunFrames(60);
        Assert.Equal(0, trail.PointCount);
        trail.Emitting = true;
        host.RunFrame();
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}
