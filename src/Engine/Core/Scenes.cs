/*
 * Forwards every call to the scene manager of the current runtime and keeps no state of its own.
 * The manager is looked up again on each access, so after a change of current runtime the next
 * call already reaches the new one.
 */
namespace Engine;

/// <summary>Short static access to the current runtime's scenes, for game code.</summary>
public static class Scenes
{
    static SceneManager M => Runtime.Current.Scenes;
    public static void Register(string name, Action<Scene> builder) => M.Register(name, builder);
    public static void Load(string name, LoadMode mode = LoadMode.Single) => M.Load(name, mode);
    public static SceneLoadOperation LoadAsync(string name, LoadMode mode = LoadMode.Single) => M.LoadAsync(name, mode);
    public static Scene Active => M.Active;
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => M.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => M.FindAll<T>(includeInactive);
    public static SceneObject? FindObject(string name) => M.FindObject(name);
}
