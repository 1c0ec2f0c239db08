namespace Engine.UI;

/// <summary>Clips the subtree to this element's rectangle (a scissor on its screen bounds).</summary>
public sealed class Mask : Component
{
    /// <summary>Draw the element's own graphic; when false it only clips (and still takes touches).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
