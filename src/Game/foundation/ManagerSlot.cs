using Engine;

namespace Marvok;

/// <summary>
/// A static slot of a manager. It counts as empty when its object has been destroyed or belongs
/// to an engine runtime that is no longer the current one (a fresh host starts from nothing).
/// </summary>
public sealed class ManagerSlot<T> where T : Component
{
    readonly RuntimeLocal<T> slot = new();

    public bool IsPresent => slot.Value is { IsAlive: true };

    public T? Value => IsPresent ? slot.Value : null;

    public void Set(T? v) => slot.Value = v;

    public void Clear() => Set(null);
}

/// <summary>The accessor the persistent managers share: the live object, else their stored template.</summary>
public static class ManagerLookup
{
    /// <summary>The slot, else the first live object in the loaded scenes (stored in the slot), else none.</summary>
    public static T? Live<T>(ManagerSlot<T> slot) where T : Component
    {
        if (slot.IsPresent) return slot.Value;
        var found = Scenes.FindFirst<T>();
        if (found != null) slot.Set(found);
        return slot.Value;
    }

    /// <summary>
    /// The creation of a part kept for the run: it takes the slot unless another live object holds
    /// it, keeps itself across loads when it is a root and follows scene loads; whether it took the slot.
    /// </summary>
    public static bool ClaimRunLong<T>(ManagerSlot<T> slot, T owner, Action<Scene, LoadMode> onSceneLoaded) where T : Component
    {
        if (slot.IsPresent && !ReferenceEquals(slot.Value, owner)) return false;
        slot.Set(owner);
        if (owner.Transform.Parent == null) owner.Object.KeepAcrossLoads();
        Runtime.Current.Scenes.Loaded += onSceneLoaded;
        return true;
    }

    /// <summary>Live object, else a live copy of the stored template at <paramref name="path"/>.</summary>
    public static T? LiveOrCopy<T>(ManagerSlot<T> slot, string path, Action<T>? afterCopy = null) where T : Component
    {
        var live = Live(slot);
        if (live != null) return live;
        if (string.IsNullOrEmpty(path) || !Templates.Exists(path)) return null;
        var copy = Templates.Instantiate(path)?.GetComponent<T>();
        if (copy == null) return null;
        // The copy's creation handler may have stored itself already; the slot keeps whichever came first.
        if (!slot.IsPresent) slot.Set(copy);
        if (afterCopy != null && slot.Value != null) afterCopy(slot.Value);
        return slot.Value;
    }

    /// <summary>Live object, else the stored template's own data object (no life-cycle, no routines).</summary>
    public static T? LiveOrTemplate<T>(ManagerSlot<T> slot, string path) where T : Component
    {
        var live = Live(slot);
        if (live != null) return live;
        if (string.IsNullOrEmpty(path)) return null;
        var data = Templates.Data<T>(path);
        if (data != null) slot.Set(data);
        return slot.Value;
    }
}
