namespace Engine.UI;

/// <summary>
/// Controls a whole subtree: its alpha multiplies into every graphic below, and it can make the
/// subtree non-interactable or let touches pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>False makes buttons, toggles and scroll views below ignore input (they still block touches).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets touches pass through the subtree to whatever is below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>False when any enabled group on or above the transform turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            foreach (var c in p.Object.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
