namespace Engine.UI;

/// <summary>A component that tells layout how big its element wants to be. Axis 0 is width, 1 is height.</summary>
public interface ILayoutSource
{
    float GetMinSize(int axis);
    float GetPreferredSize(int axis);
    float GetFlexibleSize(int axis);
}
