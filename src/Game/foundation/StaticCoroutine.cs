using System.Collections;
using Engine;

namespace Marvok;

/// <summary>Hosts routines for code without an object of its own; placed in the first scene.</summary>
public sealed class StaticCoroutine : Component
{
    static readonly ManagerSlot<StaticCoroutine> instance = new();

    public static StaticCoroutine? Instance => ManagerLookup.Live(instance);

    protected override void OnCreate()
    {
        Object.KeepAcrossLoads();
    }

    /// <summary>Starts the routine on the host; none (with an error) when the first scene has no host.</summary>
    public static Routine? StartCoroutineStatic(IEnumerator routine)
    {
        var host = Instance;
        if (host == null)
        {
            Debug.LogError("StaticCoroutine is not in the scene; the routine was not started.");
            return null;
        }
        return host.StartRoutine(routine);
    }
}
