using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Desktop;

namespace App;

/// <summary>
/// The engine's methods are compiled ahead, but each still has to be made ready at its first
/// call (its types loaded, its references resolved), and the first frame makes hundreds of them
/// ready on the main thread. A worker does that for the engine's assemblies while the window opens.
/// Nothing runs: no method is called and no static constructor is run.
/// </summary>
static class CodeWarmUp
{
    public static void Begin() =>
        Task.Run(() => Prepare(typeof(Engine.Runtime).Assembly, typeof(DesktopHost).Assembly));

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Prepare(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    // Native calls are bound at their first call, not here; generic methods have no one form.
                    if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor
                        || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException
                        or MissingMethodException or BadImageFormatException or InvalidProgramException or FileNotFoundException)
                    {
                        // Only a head start: this method is made ready at its first call instead.
                    }
                }
            }
        }
    }
}
