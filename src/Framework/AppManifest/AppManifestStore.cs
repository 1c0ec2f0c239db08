/*
 * Keeps two sets of settings: build facts read from a text asset, and a runtime manifest read and
 * written through delegates. The store's constructor creates the build manifest first and then
 * loads the runtime one, which falls back to a default that is written straight back. GetParamDict
 * merges both into one dictionary and keeps it in buildManifestDict. A reload or an update clears
 * that field, so the next call merges again.
 */
using System.Reflection;
using System.Text.Json;
using Engine;

namespace TarvishFramework.AppManifest;

public class BuildManifest<B> where B : class, new()
{
    /// <summary>Key of the entry with the running engine's version.</summary>
    public const string ENGINE_VERSION_KEY = "engineRuntimeVersion";

    public Dictionary<string, string> buildParamDict;
    public B Obj;

    public BuildManifest()
    {
        buildParamDict = LoadBuildParamDict(out Obj);
        // Set after the load, so the running engine's version replaces an entry of the same name
        // from the asset.
        buildParamDict[ENGINE_VERSION_KEY] = typeof(Runtime).Assembly.GetName().Version?.ToString() ?? "0.0.0";
    }

    public static Dictionary<string, string> LoadBuildParamDict(out B record)
    {
        // Without a current runtime no resource is read, and the empty-asset path below supplies
        // the defaults.
        var asset = Runtime.HasCurrent ? Resources.Load<TextAsset>("BuildManifest") : null;
        if (asset != null && !string.IsNullOrEmpty(asset.Text))
        {
            try
            {
                // JSON text can parse to null, so a new record stands in and Obj is not null.
                record = Json.FromJson<B>(asset.Text) ?? new B();
            }
            catch (JsonException)
            {
                FrameworkLog.Error("BuildManifest is not valid JSON; the defaults are used.");
                record = new B();
                // The record carries its defaults here, but the dictionary stays empty, as it does
                // when there is no asset.
                return new Dictionary<string, string>();
            }
            return FieldDict(record);
        }
        record = new B();
        return new Dictionary<string, string>();
    }

    internal static Dictionary<string, string> FieldDict(object record)
    {
        var d = new Dictionary<string, string>();
        // DeclaredOnly limits this to fields declared on the record's runtime type; inherited
        // fields are left out. A null value becomes "".
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            d[f.Name] = f.GetValue(record)?.ToString() ?? "";
        return d;
    }
}

public class RuntimeManifest<R> where R : class
{
    public R obj;

    public RuntimeManifest(R record) { obj = record; }
    public R Obj() => obj;
    public void UpdateObject(R record) => obj = record;
    /// <summary>
    /// The type argument only gives access to the static helper; the fields come from obj's own
    /// runtime type.
    /// </summary>
    public Dictionary<string, string> GetDict() => BuildManifest<BuildManifestObject>.FieldDict(obj);
}

/// <summary>Holds the build manifest and the runtime manifest; the facade supplies load and overwrite.</summary>
public class AppManifestStore<R, B> where R : RuntimeManifestObject, new() where B : class, new()
{
    public RuntimeManifest<R> runtimeManifest = null!;
    public BuildManifest<B> buildManifest;
    public Func<string> loadFunc;
    public Func<string, bool> overwriteFunc;
    /// <summary>
    /// Null means the merge has not been done since the last load or update.
    /// </summary>
    public Dictionary<string, string>? buildManifestDict;

    /// <param name="readAhead">The record already read from a given text, or null when it has none for that text.</param>
    public AppManifestStore(Func<string, bool> overwriteFunc, Func<string> loadFunc, Func<string, R?>? readAhead = null)
    {
        buildManifest = new BuildManifest<B>();
        this.overwriteFunc = overwriteFunc;
        this.loadFunc = loadFunc;
        ReloadFromStorage(readAhead);
    }

    public void ReloadFromStorage() => ReloadFromStorage(null);

    void ReloadFromStorage(Func<string, R?>? readAhead)
    {
        var text = loadFunc();
        R? record = null;
        if (!string.IsNullOrEmpty(text))
        {
            record = readAhead?.Invoke(text);
            if (record == null)
            {
                // A parse error leaves record null, which leads to the warning and the default
                // below.
                try { record = Json.FromJson<R>(text); }
                catch (JsonException) { }
            }
            // A torn or damaged file must not stop every launch: start again from the default.
            if (record == null) FrameworkLog.Warning("runtime manifest could not be read; it is replaced by the default.");
        }
        if (record == null)
        {
            record = new R();
            // The default is stored at once, so the next load finds readable text; memory uses it
            // whatever the write returns.
            overwriteFunc(Serialize(record));
        }
        runtimeManifest = new RuntimeManifest<R>(record);
        buildManifestDict = null;
    }

    public Dictionary<string, string> GetParamDict()
    {
        if (buildManifestDict != null) return buildManifestDict;
        var d = buildManifest.buildParamDict;
        // Runtime entries win over build entries of the same name. The merge goes into
        // buildParamDict itself, and callers receive that same instance.
        foreach (var (k, v) in runtimeManifest.GetDict()) d[k] = v;
        buildManifestDict = d;
        return d;
    }

    public B GetRawBuildManifest() => buildManifest.Obj;
    public R GetRuntimeManifest() => runtimeManifest.Obj();

    public bool UpdateRuntimeManifest(R newOne)
    {
        var ok = overwriteFunc(Serialize(newOne));
        // Memory follows only a successful write, so a failed one leaves the previous manifest in
        // use.
        if (ok) runtimeManifest.UpdateObject(newOne);
        buildManifestDict = null;
        return ok;
    }

    /// <summary>The stored form; a manifest without entries is written with an empty list.</summary>
    public static string Serialize(R record)
    {
        // This changes the record passed in, not a copy.
        record.resourceInfos ??= Array.Empty<AssetBundleListInfo>();
        return Json.ToJson(record);
    }
}
