using System.Numerics;

namespace Engine.UI;

/// <summary>Base of everything the UI draws. Needs a UI object (a <see cref="Engine.RectTransform"/>).</summary>
public abstract class Graphic : Component
{
    public virtual Color Color { get; set; } = Color.White;

    /// <summary>Takes touches (even when fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Named float parameters some effects drive; none by default.</summary>
    public Material? Material { get; set; }

    /// <summary>Draws this element and its subtree at <see cref="SortingOrder"/>, above siblings and lower canvases.</summary>
    public bool OverrideSorting { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Extra colour multiplied in by a button or toggle transition.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform RectTransform => Object.RectTransform;

    /// <summary>The root canvas this element draws on, or null.</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>Adds the element's drawing, in its local space (pivot at the origin, Y up).</summary>
    protected internal abstract void Populate(UIDrawContext ctx);

    /// <summary>Whether a point in local space hits the element.</summary>
    public virtual bool IsRaycastHit(Vector2 local) => RectTransform.LocalRect.Contains(local);
}
