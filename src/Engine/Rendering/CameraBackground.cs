namespace Engine;

/// <summary>
/// The colour the window is cleared with before the scene is drawn. The last one enabled wins;
/// with none the clear colour is black.
/// </summary>
public class CameraBackground : Component
{
    static readonly RuntimeLocal<CameraBackground> active = new();

    public Color BackgroundColor { get; set; } = Color.Black;

    public static CameraBackground? Active => active.Value is { IsAlive: true, IsActiveAndEnabled: true } c ? c : null;

    protected internal override void OnEnable() => active.Value = this;

    protected internal override void OnDisable()
    {
        if (active.Value == this) active.Value = null;
    }
}
