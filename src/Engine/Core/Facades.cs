/*
 * Gives game code static entry points to the services of whichever runtime is current. Each call
 * reads Runtime.Current afresh and forwards to the clock, scenes, templates, preferences,
 * resources, touches or random generator it holds. No state or reference is cached here, so a
 * change of runtime takes effect at the next call. Optional arguments get their defaults here and
 * are passed on explicitly, so defaults declared by the services play no part.
 */
namespace Engine;

/// <summary>Short static access to the current runtime, for game code.</summary>
public static class Time
{
    static FrameClock C => Runtime.Current.Time;
    /// <summary>
    /// Scaled and capped, or the fixed step inside fixed-step hooks. With the default cap of 1/3 s,
    /// a 2 s stall at TimeScale 0.5 gives about 0.167 here and 2 in UnscaledDeltaTime.
    /// </summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    /// <summary>
    /// Read when a frame begins, so a new value shows in DeltaTime from the next frame. At 0,
    /// TimeSinceSceneLoad stands still while UnscaledTime runs on.
    /// </summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float TimeSinceStart => C.TimeSinceStart;
    public static float UnscaledTime => C.UnscaledTimeSinceStart;
    public static float TimeSinceSceneLoad => C.TimeSinceSceneLoad;
    public static int FrameCount => C.FrameCount;
    /// <summary>
    /// Read live rather than once per frame, so two reads in one frame can differ unless the host
    /// drives the clock by hand.
    /// </summary>
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}

/// <summary>The wall clock of the current runtime.</summary>
public static class Clock
{
    public static DateTime Now => Runtime.Current.Clock.Now;
}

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

public static class Templates
{
    static TemplateStore S => Runtime.Current.Templates;
    public static Template Register(string path, Action<SceneObject> build, string? rootName = null) => S.Register(path, build, rootName);
    public static bool Exists(string path) => S.Exists(path);
    public static Template? Get(string path) => S.Get(path);
    public static SceneObject? Instantiate(string path, Transform? parent = null) => S.Instantiate(path, parent);
    public static T? Data<T>(string path) where T : class => S.Data<T>(path);
}

public static class Prefs
{
    static IPrefsStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}

public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
    public static ResourceLoad<T> LoadAsync<T>(string path) where T : class => Runtime.Current.Resources.LoadAsync<T>(path);
}

public static class Input
{
    public static int TouchCount => Runtime.Current.Input.TouchCount;
    /// <summary>
    /// The index is a position in the list sorted by finger id, not the id itself: with fingers 0
    /// and 2 down, GetTouch(1) is finger 2.
    /// </summary>
    public static Touch GetTouch(int index) => Runtime.Current.Input.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => Runtime.Current.Input.Touches;
}

public static class Rng
{
    public static float Value => Runtime.Current.Random.Value;
    /// <summary>
    /// Argument types pick the overload: Range(0, 3) lands here, Range(0, 3f) in the float one.
    /// </summary>
    public static int Range(int min, int maxExclusive) => Runtime.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static void Seed(int seed) => Runtime.Current.Random.Seed(seed);
}
