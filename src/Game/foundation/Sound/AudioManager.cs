/*
 * Plays sounds on a fixed set of channels that share one clip cache. Init has to run first: it
 * builds the AudioPlayer channels and gives the cache its folder. Play and PlayIndex pick a
 * channel through Choose, hand it the pool's volume and fade settings, and leave loading, starting
 * and fading to it. Stop and the ducking calls go to every channel, and each one decides by its
 * label whether it is meant.
 */
using System.Collections;
using Engine;

namespace Marvok;

/// <summary>A pool of channels (music, effects or voice) with one clip cache and its fade settings.</summary>
public class AudioManager : Component
{
    public string nameLabel = "";
    public int channelCount = 1;
    public string resourcesRoot = "";
    public float volume = 1f;
    public float fadeInSec = 0.5f;
    public float fadeOutSec = 0.5f;
    public float duckingRate = 0.5f;
    public bool crossFadeEnable;
    /// <summary>
    /// Init copies this into the channels, so a change takes effect only at the next Init.
    /// </summary>
    public bool asyncLoadEnable = true;
    public readonly List<AudioPlayer> listAudio = new();
    public readonly AudioResourceManager audioResource = new();

    public string NameLabel => nameLabel;
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float FadeInSec { get => fadeInSec; set => fadeInSec = value; }
    public float FadeOutSec { get => fadeOutSec; set => fadeOutSec = value; }
    /// <summary>While set, the pool refuses new sounds; those playing go on until stopped.</summary>
    public bool Mute { get; set; }
    public AudioResourceManager AudioResource => audioResource;

    public void Init() => Init(channelCount, resourcesRoot);

    /// <summary>
    /// Can be called again: old channels are stopped and destroyed with both their sources before
    /// the new ones are added. Clips already cached stay, since only the cache's folder is set.
    /// </summary>
    public void Init(int count, string root)
    {
        foreach (var p in listAudio)
        {
            if (!p.IsAlive) continue;
            p.Release();
            SceneObject.Destroy(p.audioMain);
            SceneObject.Destroy(p.audioSub);
            SceneObject.Destroy(p);
        }
        listAudio.Clear();
        audioResource.Init(root);
        for (int i = 0; i < count; i++)
        {
            var p = Object.AddComponent<AudioPlayer>();
            p.Init(audioResource, asyncLoadEnable);
            listAudio.Add(p);
        }
    }

    public AudioPlayer? Play(string fileName, string label, bool loop, bool forcePlay, float delay, Action? finished)
    {
        if (Mute) return null;
        var player = Choose(forcePlay);
        if (player == null)
        {
            Debug.LogWarning("No empty audio. name=" + fileName + " force=" + (forcePlay ? "True" : "False"));
            return null;
        }
        // Has to come before the play: outside a cross-fade it makes a pending start current, so
        // the new sound replaces the latest one and not the one before it.
        player.Volume = volume;
        player.Play(AudioResourceManager.StripExtension(fileName), label, fadeInSec, fadeOutSec, loop, crossFadeEnable, delay);
        // A loop does not end by itself, so its callback is dropped.
        if (finished != null && !loop) StartRoutine(WaitFinish(player, finished));
        return player;
    }

    public AudioPlayer? PlayIndex(int index, string label, bool loop, bool forcePlay, float delay, Action? finished)
    {
        if (Mute) return null;
        var player = Choose(forcePlay);
        if (player == null)
        {
            Debug.LogWarning("No empty audio. name=" + Object.Name + " force=" + (forcePlay ? "True" : "False"));
            return null;
        }
        // An index counts the cached clips in the order they were added. Nothing is loaded here,
        // so a clip must be cached before it can be played this way.
        if (audioResource.GetClip(index) == null)
        {
            Debug.LogWarning("No audioResource index= " + index + " label=" + label);
            return null;
        }
        player.Volume = volume;
        player.PlayIndex(index, label, fadeInSec, fadeOutSec, loop, crossFadeEnable, delay);
        // A forced play can take over a sounding channel; the wait for the old sound would then
        // call back at the end of the new one.
        StopRoutine(player.WaitCorutine);
        player.WaitCorutine = null;
        if (finished != null && !loop) player.WaitCorutine = StartRoutine(WaitFinish(player, finished));
        return player;
    }

    /// <summary>
    /// The first idle channel in list order, else with force the first one not loading, even if it
    /// sounds. Loading channels are passed over because they ignore a play.
    /// </summary>
    AudioPlayer? Choose(bool forcePlay)
    {
        foreach (var p in listAudio) if (!p.IsBusy) return p;
        if (forcePlay) foreach (var p in listAudio) if (!p.IsLoading) return p;
        return null;
    }

    /// <summary>
    /// Watches the channel and not the clip, so the callback also runs after a Stop or when no clip
    /// was found.
    /// </summary>
    static IEnumerator WaitFinish(AudioPlayer player, Action finished)
    {
        while (player.IsBusy) yield return null;
        finished();
    }

    /// <summary>
    /// A channel keeps its label after its sound ends, so the one returned may be idle.
    /// </summary>
    public AudioPlayer? GetPlayer(string label)
    {
        foreach (var p in listAudio) if (p.PlayLabel == label) return p;
        return null;
    }

    public AudioPlayer? GetPlayer(int index) => index >= 0 && index < listAudio.Count ? listAudio[index] : null;

    public void Stop(string label)
    {
        foreach (var p in listAudio) p.Stop(label, fadeOutSec);
    }

    public void StartDucking(string label)
    {
        foreach (var p in listAudio) p.StartDucking(label, duckingRate, fadeOutSec);
    }

    public void FinishDucking(string label)
    {
        foreach (var p in listAudio) p.FinishDucking(label, fadeInSec);
    }

    public void Release()
    {
        foreach (var p in listAudio) p.Release();
        audioResource.Release();
    }
}
