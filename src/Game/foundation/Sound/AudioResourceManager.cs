using Engine;
using Engine.Audio;

namespace Marvok;

/// <summary>One pool's clip cache: clips by file name from "Audio/" + the pool's folder.</summary>
public class AudioResourceManager
{
    public static readonly string RESOURCE_TOP = "Audio/";

    public string resourceRoot = "";
    public readonly List<AudioClip> listClip = new();
    public readonly Dictionary<string, ResourceLoad<AudioClip>> dictLoading = new();

    public void Init(string root)
    {
        resourceRoot = string.IsNullOrEmpty(root) ? "" : root + "/";
    }

    public AudioClip? GetClip(string name)
    {
        foreach (var c in listClip) if (c.Name == name) return c;
        return null;
    }

    public AudioClip? GetClip(int index) => index >= 0 && index < listClip.Count ? listClip[index] : null;

    public AudioClip? LoadClip(string name)
    {
        name = StripExtension(name);
        var cached = GetClip(name);
        if (cached != null) return cached;
        var clip = Resources.Load<AudioClip>(RESOURCE_TOP + resourceRoot + name);
        if (clip == null) return null;
        listClip.Add(Named(clip, name));
        return listClip[^1];
    }

    /// <summary>
    /// Starts loading a clip that is neither cached nor loading; none otherwise (and no callback).
    /// A clip that turns out missing is not cached, and its loading entry goes, so a later call tries again.
    /// </summary>
    public ResourceLoad<AudioClip>? LoadClipAsync(string name, Action<AudioClip>? finished = null)
    {
        name = StripExtension(name);
        if (GetClip(name) != null || dictLoading.ContainsKey(name)) return null;
        var op = Resources.LoadAsync<AudioClip>(RESOURCE_TOP + resourceRoot + name);
        dictLoading[name] = op;
        op.Completed += _ =>
        {
            dictLoading.Remove(name);
            if (op.Asset == null) return;
            if (GetClip(name) == null) listClip.Add(Named(op.Asset, name));
            finished?.Invoke(GetClip(name)!);
        };
        return op;
    }

    public bool IsLoadBusy(string name) => dictLoading.TryGetValue(name, out var op) && !op.IsDone;

    public void Release()
    {
        listClip.Clear();
        dictLoading.Clear();
    }

    public static string StripExtension(string name)
    {
        int dot = name.LastIndexOf('.');
        int slash = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        return dot > slash + 1 ? name[..dot] : name;
    }

    // The cache names a clip by the file name it was asked for.
    static AudioClip Named(AudioClip clip, string name) =>
        clip.Name == name ? clip
        : clip.Samples != null ? new AudioClip(name, clip.Samples, clip.Channels, clip.Frequency)
        : new AudioClip(name, clip.Length);
}
