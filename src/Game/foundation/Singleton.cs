using Engine;

namespace Marvok;

/// <summary>Base of the managers that live for the whole run.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    static readonly ManagerSlot<T> instance = new();

    public static T? Instance
    {
        get
        {
            var v = ManagerLookup.Live(instance);
            if (v == null) Debug.LogWarning(typeof(T).FullName + "はHierarchy上に生成されていません");
            return v;
        }
    }

    /// <summary>The live object, else a live copy of the template at <paramref name="path"/>; no warning.</summary>
    public static T? GetInstance(string path) => ManagerLookup.LiveOrCopy(instance, path);

    protected override void OnCreate()
    {
        Object.KeepAcrossLoads();
    }
}

/// <summary>Base of the managers that live with one scene.</summary>
public abstract class SceneSingleton<T> : Component where T : Component
{
    static readonly ManagerSlot<T> instance = new();

    public static T? Instance
    {
        get
        {
            var v = ManagerLookup.Live(instance);
            if (v == null) Debug.LogWarning("No SceneSingleton GameObject");
            return v;
        }
    }

    /// <summary>The live object or none, without the warning (for callers that work without it).</summary>
    public static T? Current => ManagerLookup.Live(instance);
}
