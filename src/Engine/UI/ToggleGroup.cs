namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    /// <summary>When false, tapping the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsAlive && t.IsOn);

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && !toggles.Any(o => o != t && o.IsAlive && o.IsOn);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsAlive && t.IsOn)
            {
                // Switch-off is allowed for the others even when the group forbids turning all off.
                t.SetOffByGroup();
            }
    }
}
