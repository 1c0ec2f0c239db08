using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A piece of a graphic in local space (Y up): four corners and the texture points of P0 (uv0)
/// and P2 (uv1), with P1 taking (uv1.x, uv0.y) and P3 (uv0.x, uv1.y). A right triangle is a quad
/// with P3 equal to P2.
/// </summary>
public readonly record struct UIQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1);
