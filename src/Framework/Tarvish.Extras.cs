/*
 * Connects launch URLs to a receiver and loads stored templates or resources through callbacks.
 * Resources_LoadAsset starts the load and queues RequestCoroutine, which waits for it, falls back
 * to stored templates, and then calls either succeeded or failed. Loading and the URL receiver
 * need an existing Tarvish instance and throw without one, while unloading does not.
 */
using System.Collections;
using Engine;
using TarvishFramework.AssetBundles;

namespace TarvishFramework;

// Launch URLs and stored templates.
public partial class Tarvish
{
    public static void Notification_SetURLSchemeReceiver(Action<Dictionary<string, string>> onReceive) =>
        (tarvish ?? throw new InvalidOperationException("Tarvish is null."))._notification.SetURLSchemeReceiver(d => onReceive(d));

    /// <summary>
    /// Used only after a failed load, to tell a missing file from one that exists but did not load
    /// as T.
    /// </summary>
    static readonly string[] ResourceKinds = { ".txt", ".json", ".bytes", ".csv", ".png", ".wav", "" };

    /// <summary>Loads a stored template or resource as T on a later frame.</summary>
    public static void Resources_LoadAsset<T>(string assetPath, Action<string, T> succeeded, Action<string, AssetBundleLoadError, string, TarvishStatus> failed)
        where T : class
    {
        var t = tarvish ?? throw new InvalidOperationException("Tarvish is null.");
        t.mainthreadDispatcher.Commit(RequestCoroutine(assetPath, Resources.LoadAsync<T>(assetPath), succeeded, failed));
    }

    public static IEnumerator RequestCoroutine<T>(string assetName, ResourceLoad<T> request, Action<string, T> succeeded,
        Action<string, AssetBundleLoadError, string, TarvishStatus> failed) where T : class
    {
        while (!request.IsDone) yield return null;
        // The load result wins; the template store is tried only when that result is null. A
        // Template request gets the template itself, other types get its data converted to T.
        object? asset = request.Asset;
        bool isTemplate = Templates.Exists(assetName);
        if (asset == null && isTemplate) asset = typeof(T) == typeof(Template) ? Templates.Get(assetName) : Templates.Data<T>(assetName);
        if (asset is T found)
        {
            succeeded(assetName, found);
            yield break;
        }
        // NotContained means that neither a template nor a file has this name. If one does exist,
        // the asset was null or of another type, and NullAssetFound is reported.
        if (!isTemplate && Runtime.Current.Resources.FindFile(assetName, ResourceKinds) == null)
            failed(assetName, AssetBundleLoadError.NotContained,
                "searching asset name:" + assetName + " is not contained by any AssetBundles in all AssetBundleList.", NoFlags);
        else
            failed(assetName, AssetBundleLoadError.NullAssetFound,
                "loaded assetName:" + assetName + " type:" + typeof(T).Name + " is null. maybe type does not matched. please check asset type and that bundle contains this asset.", NoFlags);
    }

    /// <summary>Forgets loaded resources so the next load reads them again.</summary>
    public static void Resources_Unload(object asset)
    {
        // A scene object is destroyed alone, but anything else clears the whole resource cache, so
        // unrelated assets are read again as well.
        if (asset is SceneObject o) SceneObject.Destroy(o);
        else if (Runtime.HasCurrent) Runtime.Current.Resources.ClearCache();
    }
}
