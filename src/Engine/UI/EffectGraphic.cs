using System.Numerics;
using Engine.Effects;

namespace Engine.UI;

/// <summary>
/// Draws the particle system and trail on its own object inside a canvas, in hierarchy order
/// and under the canvas group's alpha like any other element. Takes no touches.
/// </summary>
public sealed class EffectGraphic : Graphic
{
    readonly DrawList scratch = new();
    readonly Func<Vector3, Vector2> toLocal;
    // World to this object's space, taken once a frame rather than for every corner.
    Matrix4x4 worldToLocal;

    public EffectGraphic() { RaycastTarget = false; toLocal = ToLocal; }

    Vector2 ToLocal(Vector3 world)
    {
        var l = Vector3.Transform(world, worldToLocal);
        return new Vector2(l.X, l.Y);
    }

    protected internal override void Populate(UIDrawContext ctx)
    {
        scratch.Clear();
        Matrix4x4.Invert(Transform.LocalToWorld, out worldToLocal);
        var components = Object.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem { destroyed: false } p) p.AppendDraw(scratch, toLocal);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TrailRenderer { destroyed: false } tr) tr.AppendDraw(scratch, toLocal);
        foreach (ref readonly var c in scratch.Commands)
            if (c.Kind == DrawKind.Quad) ctx.Quad(c.Texture, c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Color * Color);
    }

    public override bool IsRaycastHit(Vector2 local) => false;
}
