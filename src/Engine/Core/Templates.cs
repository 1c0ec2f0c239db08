namespace Engine;

/// <summary>
/// A stored template: a builder that makes an object tree. <see cref="Instantiate"/> makes a live
/// copy; <see cref="Data{T}"/> answers the template's own object, built once and never live.
/// </summary>
public sealed class Template
{
    readonly Action<SceneObject> build;
    SceneObject? prototype;

    public string Path { get; }
    public string RootName { get; }

    public Template(string path, Action<SceneObject> build, string? rootName = null)
    {
        Path = path;
        this.build = build;
        RootName = rootName ?? path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>A live copy under the parent (or at the root of the active scene). Creation hooks run after the whole tree is built.</summary>
    public SceneObject Instantiate(Transform? parent = null, bool ui = false)
    {
        var rt = Runtime.Current;
        SceneObject o;
        using (rt.Objects.BeginBuild())
        {
            o = new SceneObject(RootName, parent, ui || parent is RectTransform);
            build(o);
        }
        return o;
    }

    public T? InstantiateAs<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    /// <summary>The template's own object: its configured values, with no life-cycle and no routines.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (prototype != null) return prototype;
            using (Runtime.Current.Objects.BeginPrototype())
            {
                prototype = new SceneObject(RootName);
                build(prototype);
            }
            return prototype;
        }
    }

    public T? Data<T>() where T : class => Prototype.GetComponent<T>();

    internal void ResetPrototype() => prototype = null;
}

/// <summary>The store of templates by resource path, e.g. "Dialog/LoginBonus".</summary>
public sealed class TemplateStore
{
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(string path, Action<SceneObject> build, string? rootName = null)
    {
        var t = new Template(path, build, rootName);
        templates[path] = t;
        return t;
    }

    public bool Exists(string path) => templates.ContainsKey(path);
    public Template? Get(string path) => templates.TryGetValue(path, out var t) ? t : null;
    public IEnumerable<string> Paths => templates.Keys;

    /// <summary>A live copy, or none (with an error) when no template has that path.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var t = Get(path);
        if (t == null) { EngineLog.Error($"No template at '{path}'."); return null; }
        return t.Instantiate(parent);
    }

    /// <summary>The component T of the template's own object, or none.</summary>
    public T? Data<T>(string path) where T : class => Get(path)?.Data<T>();
}

/// <summary>Short static access to the current runtime's stored templates, for game code.</summary>
public static class Templates
{
    static TemplateStore S => Runtime.Current.Templates;
    public static Template Register(string path, Action<SceneObject> build, string? rootName = null) => S.Register(path, build, rootName);
    public static bool Exists(string path) => S.Exists(path);
    public static Template? Get(string path) => S.Get(path);
    public static SceneObject? Instantiate(string path, Transform? parent = null) => S.Instantiate(path, parent);
    public static T? Data<T>(string path) where T : class => S.Data<T>(path);
}
