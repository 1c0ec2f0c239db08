namespace Engine.UI;

/// <summary>Clips the subtree to this element's rectangle; needs no graphic of its own.</summary>
public sealed class RectMask : Component
{
}
