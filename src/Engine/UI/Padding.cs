namespace Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public readonly record struct Padding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public static Padding All(float v) => new(v, v, v, v);
}
