using System.Collections;
using Engine;

namespace Marvok;

/// <summary>One row of a sound table: a logical id, the clip it plays and the row's gain.</summary>
[Serializable]
public class SoundNameData
{
    public string id = "none";
    public string fileName = "";
    public float volume = 1f;

    public SoundNameData() { }
    public SoundNameData(string id, string fileName, float volume = 1f)
    {
        this.id = id;
        this.fileName = fileName;
        this.volume = volume;
    }
}

/// <summary>
/// Music and effects by logical id ("MAIN", "DECIDE"): two tables of rows on the scene object,
/// played through the sound manager's pools at row gain times pool volume. Remembers the current
/// music so that it can be resumed after an advert or when music is switched back on.
/// </summary>
public class SoundRequests : Component
{
    public const string TemplatePath = "SoundRequests";
    static readonly ManagerSlot<SoundRequests> instance = new();

    public List<SoundNameData> bgmList = new();
    public bool bgmPreload;
    public List<SoundNameData> seList = new();
    public bool sePreload;
    public SoundManager? sound;
    public AudioPlayer? bgmAudio;
    public SoundNameData? bgmCurrent;

    public static SoundRequests? Instance => ManagerLookup.Live(instance) ?? Templates.Data<SoundRequests>(TemplatePath);

    protected override void OnCreate() => Object.KeepAcrossLoads();

    public void Init(bool bgmMute)
    {
        if (sound != null) return;
        sound = SoundManager.Instance;
        if (sound == null) return;
        // Only a live object can run the preloads; the template's own object just answers requests.
        if (!IsAlive || !Object.ActiveInHierarchy) return;
        if ((bgmMute || bgmPreload) && sound.AudioBgm != null) StartRoutine(Preload(bgmList, sound.AudioBgm.AudioResource));
        if (sePreload && sound.AudioSe != null) StartRoutine(Preload(seList, sound.AudioSe.AudioResource));
    }

    static IEnumerator Preload(List<SoundNameData> rows, AudioResourceManager cache)
    {
        foreach (var row in rows.ToArray())
        {
            cache.LoadClipAsync(row.fileName);
            while (cache.IsLoadBusy(AudioResourceManager.StripExtension(row.fileName))) yield return null;
        }
    }

    public AudioPlayer? PlayBgm(string id, bool playIfSame = false)
    {
        var row = Find(bgmList, id);
        if (row == null) return null;
        if (!ReferenceEquals(row, bgmCurrent))
        {
            bgmAudio = null;
            bgmCurrent = row;
            return PlayBgmRow(row);
        }
        return playIfSame ? PlayBgmRow(row) : null;
    }

    AudioPlayer? PlayBgmRow(SoundNameData row)
    {
        if (sound == null) return null;
        LogRequest("music", row.id);
        var p = sound.PlayBgm(row.fileName);
        if (p != null)
        {
            p.Volume = row.volume * (sound.AudioBgm?.Volume ?? 1f);
            bgmAudio = p;
        }
        return p;
    }

    /// <summary>Resumes the current music: its channel when it stands stopped (not while muted), else the row anew.</summary>
    public AudioPlayer? PlayBgm()
    {
        if (bgmAudio != null)
        {
            if (!bgmAudio.IsPlaying && sound?.AudioBgm is { Mute: false }) bgmAudio.Play();
            return bgmAudio;
        }
        return bgmCurrent != null ? PlayBgmRow(bgmCurrent) : null;
    }

    public AudioPlayer? PlaySe(string id, float delay = 0)
    {
        if (sound == null) return null;
        var row = Find(seList, id);
        if (row == null) return null;
        LogRequest("effect", row.id);
        var p = sound.PlaySe(row.fileName, "", delay, null);
        if (p != null) p.Volume = row.volume * (sound.AudioSe?.Volume ?? 1f);
        return p;
    }

    static SoundNameData? Find(List<SoundNameData> rows, string id)
    {
        foreach (var r in rows) if (r.id == id) return r;
        return null;
    }

    // With the engine's sound log on, a request and the start it leads to can be lined up by frame.
    static void LogRequest(string kind, string id)
    {
        if (Runtime.Current.FindSystem<Engine.Audio.AudioSystem>() is { LogPlays: true })
            EngineLog.Info($"sound request {kind} {id} frame {Time.FrameCount}");
    }
}
