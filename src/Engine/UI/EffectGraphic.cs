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

    public EffectGraphic() { RaycastTarget = false; }

    protected internal override void Populate(UIDrawContext ctx)
    {
        scratch.Clear();
        var t = Transform;
        Vector2 ToLocal(Vector3 world) { var l = t.InverseTransformPoint(world); return new Vector2(l.X, l.Y); }
        foreach (var p in Object.GetComponents<ParticleSystem>()) p.AppendDraw(scratch, ToLocal);
        foreach (var tr in Object.GetComponents<TrailRenderer>()) tr.AppendDraw(scratch, ToLocal);
        foreach (ref readonly var c in scratch.Commands)
            if (c.Kind == DrawKind.Quad) ctx.Quad(c.Texture, c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Color * Color);
    }

    public override bool IsRaycastHit(Vector2 local) => false;
}
