using System.Numerics;

namespace Engine.UI;

/// <summary>One finger's state as the UI sees it. Screen positions are pixels with the origin at the lower left.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of the touch.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Current position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the finger went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The canvas the press landed on (the topmost canvas when it hit nothing).</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Current position in that canvas's space (origin lower left, canvas units).</summary>
    public Vector2 CanvasPosition => Canvas != null && Canvas.IsAlive ? Canvas.ScreenToCanvas(Position) : Position;
    /// <summary>The graphic under the finger now.</summary>
    public Graphic? Hovered { get; internal set; }
    /// <summary>The graphic the press hit.</summary>
    public Graphic? PressTarget { get; internal set; }
    /// <summary>The object that took the down event.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Wheel notches this frame (+Y: turned away from the user, which scrolls toward the top).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>Still counts as a tap: no drag began and the finger stayed near where it went down.</summary>
    public bool EligibleForClick { get; internal set; }

    internal SceneObject? clickHandler;
}
