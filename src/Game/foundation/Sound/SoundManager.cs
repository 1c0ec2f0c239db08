/*
 * Routes each kind of sound to its own pool and lowers the music while voices play. OnCreate
 * prepares the pools, applies the mute settings and then starts SoundRequests, which looks this
 * manager up. Each play call returns the channel used, or null when the pool is absent, muted or
 * has no channel to give. Voice calls pass through Ducked, which lists the channel and lets one
 * routine bring the music back after the last voice.
 */
using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// The three pools, music, effects and voice, for the whole run. Game code plays by id through
/// <see cref="SoundRequests"/>; the settings and the adverts stop, resume and mute here.
/// </summary>
public class SoundManager : Component
{
    public const string TemplatePath = "SoundManager";
    static readonly ManagerSlot<SoundManager> instance = new();

    public AudioManager? audioBgm;
    public AudioManager? audioSe;
    public AudioManager? audioVoice;
    public bool autoDuckingBgm = true;
    /// <summary>
    /// Kept after the music stops, so that it can be started again on the same channel.
    /// </summary>
    public AudioPlayer? currentBgm;
    /// <summary>
    /// The voice channels holding the music down; it comes back once this list is empty.
    /// </summary>
    public readonly List<AudioPlayer> listDucking = new();

    public AudioManager? AudioBgm => audioBgm;
    public AudioManager? AudioSe => audioSe;
    public AudioManager? AudioVoice => audioVoice;
    public AudioPlayer? CurrentBgm => currentBgm;

    /// <summary>The live manager, else the stored template's own object (which never plays: no channels, no frames).</summary>
    public static SoundManager? Instance => ManagerLookup.Live(instance) ?? Templates.Data<SoundManager>(TemplatePath);

    protected override void OnCreate()
    {
        Object.KeepAcrossLoads();
        // Must precede the SoundRequests call below, which finds this manager through Instance. A
        // slot already filled keeps its holder.
        if (!instance.IsPresent) instance.Set(this);
        // The pools come before the preloads that SoundRequests may start, because those need the
        // cache folders set here.
        audioBgm?.Init();
        audioSe?.Init();
        audioVoice?.Init();
        SettingDataManager.Instance?.Init();
        if (audioBgm != null) audioBgm.Mute = !SettingDataManager.Bgm;
        if (audioSe != null) audioSe.Mute = !SettingDataManager.Se;
        // Muted music makes SoundRequests preload its clips even when its own preload switch is
        // off. With no music pool, true is passed.
        SoundRequests.Instance?.Init(audioBgm?.Mute ?? true);
    }

    /// <summary>
    /// Music loops and takes a channel by force, so a new piece replaces the old one. A refused
    /// play leaves currentBgm as it was.
    /// </summary>
    public AudioPlayer? PlayBgm(string fileName)
    {
        var p = audioBgm?.Play(fileName, fileName, true, true, 0, null);
        if (p != null) currentBgm = p;
        return p;
    }

    public AudioPlayer? PlayBgm(int index)
    {
        var p = audioBgm?.PlayIndex(index, "BGM", true, true, 0, null);
        if (p != null) currentBgm = p;
        return p;
    }

    /// <summary>The last music again from its start, when it has a clip and stands stopped.</summary>
    public void PlayBgm() => currentBgm?.Play();

    public void StopBgm() => audioBgm?.Stop("");
    public void StartDuckingBgm() => audioBgm?.StartDucking("");
    public void FinishDuckingBgm() => audioBgm?.FinishDucking("");

    /// <summary>
    /// Effects do not force a channel: when all are busy, the new one is dropped and null comes
    /// back.
    /// </summary>
    public AudioPlayer? PlaySe(string fileName, string label = "", float delay = 0, Action? finished = null) =>
        audioSe?.Play(fileName, label, false, false, delay, finished);

    public AudioPlayer? PlaySe(int index, string label = "", float delay = 0, Action? finished = null) =>
        audioSe?.PlayIndex(index, label, false, false, delay, finished);

    public void StopSe(string label = "") => audioSe?.Stop(label);

    public AudioPlayer? PlayVoice(string fileName, string label = "", float delay = 0, Action? finished = null) =>
        Ducked(audioVoice?.Play(fileName, label, false, false, delay, finished));

    public AudioPlayer? PlayVoice(int index, string label = "", float delay = 0, Action? finished = null) =>
        Ducked(audioVoice?.PlayIndex(index, label, false, false, delay, finished));

    public void StopVoice(string label = "") => audioVoice?.Stop(label);

    AudioPlayer? Ducked(AudioPlayer? voice)
    {
        if (voice == null || !autoDuckingBgm) return voice;
        if (!listDucking.Contains(voice)) listDucking.Add(voice);
        // Only the first voice lowers the music and starts the watcher. A second one makes the
        // count 2 and simply joins the list, so the music stays low until both are done.
        if (listDucking.Count == 1)
        {
            StartDuckingBgm();
            StartRoutine(WaitDucking());
        }
        return voice;
    }

    IEnumerator WaitDucking()
    {
        while (true)
        {
            // Channels that have gone idle or been destroyed are dropped, so a voice that was
            // stopped or whose clip was missing does not keep the music low.
            listDucking.RemoveAll(p => !p.IsAlive || !p.IsBusy);
            if (listDucking.Count == 0) break;
            yield return null;
        }
        FinishDuckingBgm();
    }

    /// <summary>
    /// Sets the levels for sounds started from now on; channels already playing keep theirs,
    /// because a pool passes its volume on only at a play.
    /// </summary>
    public void SetVolume(float bgm, float se, float voice)
    {
        if (audioBgm != null) audioBgm.Volume = bgm;
        if (audioSe != null) audioSe.Volume = se;
        if (audioVoice != null) audioVoice.Volume = voice;
    }

    /// <summary>
    /// Stops all channels and empties the caches, but keeps the channels. Playing by name loads
    /// again afterwards; playing by index finds nothing until clips are cached anew.
    /// </summary>
    public void Release()
    {
        audioBgm?.Release();
        audioSe?.Release();
        audioVoice?.Release();
    }
}
