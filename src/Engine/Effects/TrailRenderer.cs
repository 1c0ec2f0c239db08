using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// A ribbon of points left behind a moving object. Points live <see cref="Time"/> seconds; width
/// and colour go from the start values at the head to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : Component
{
    public readonly record struct TrailPoint(Vector3 Position, float Age);

    readonly List<TrailPoint> points = new();

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>New points only once the object has moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Off: no new points; the trail runs out by itself.</summary>
    public bool Emitting { get; set; } = true;
    public Sprite? Sprite { get; set; }

    /// <summary>World positions, oldest first.</summary>
    public IReadOnlyList<TrailPoint> Points => points;
    public int PointCount => points.Count;

    public void Clear() => points.Clear();

    public float WidthAt(float age) => MathX.Lerp(StartWidth, EndWidth, Time > 0 ? age / Time : 1f);
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Time > 0 ? age / Time : 1f);

    internal void Step(float dt)
    {
        for (int i = 0; i < points.Count; i++) points[i] = points[i] with { Age = points[i].Age + dt };
        int dead = 0;
        while (dead < points.Count && points[dead].Age >= Time - 1e-5f) dead++;
        if (dead > 0) points.RemoveRange(0, dead);
        if (!Emitting) return;
        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, pos) >= MinVertexDistance)
            points.Add(new TrailPoint(pos, 0f));
    }

    /// <summary>Adds one quad per segment, its corners mapped by <paramref name="worldToScreen"/>.</summary>
    public void AppendDraw(DrawList list, Func<Vector3, Vector2> worldToScreen)
    {
        int n = points.Count;
        var head = Emitting && IsAlive ? Transform.Position : (Vector3?)null;
        if (head != null && n > 0 && Vector3.Distance(points[^1].Position, head.Value) < 1e-4f) head = null;
        int total = n + (head != null ? 1 : 0);
        if (total < 2) return;
        var tex = Sprite?.Texture ?? Texture.White;
        var (uv0, uv1) = QuadHelper.Uv(Sprite);
        for (int i = 0; i < total - 1; i++)
        {
            var a = points[i];
            var b = i + 1 < n ? points[i + 1] : new TrailPoint(head!.Value, 0f);
            var d = new Vector2(b.Position.X - a.Position.X, b.Position.Y - a.Position.Y);
            if (d.LengthSquared() < 1e-10f) continue;
            d = Vector2.Normalize(d);
            var normal = new Vector3(-d.Y, d.X, 0);
            float wa = WidthAt(a.Age) / 2, wb = WidthAt(b.Age) / 2;
            list.Quad(tex,
                worldToScreen(a.Position + normal * wa), worldToScreen(b.Position + normal * wb),
                worldToScreen(b.Position - normal * wb), worldToScreen(a.Position - normal * wa),
                uv0, uv1, ColorAt((a.Age + b.Age) / 2));
        }
    }

    protected internal override void OnEnable() => Runtime.Current.System<EffectsSystem>().Add(this);
    protected internal override void OnDisable() => Runtime.Current.System<EffectsSystem>().Remove(this);
}
