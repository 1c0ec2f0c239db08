using Engine;
using Engine.Audio;
using Marvok;

namespace Game.Tests;

/// <summary>
/// A headless host over a small resource folder of silent clips of known length, with a live
/// sound manager whose pools the test configures. The null device tells what plays.
/// </summary>
sealed class SoundFixture : IDisposable
{
    // Clip name -> seconds. BGM: music; SE: effects; Voice: voices.
    static readonly (string path, float secs)[] Clips =
    {
        ("BGM/A", 3f), ("BGM/B", 3f), ("SE/S1", 0.5f), ("SE/S2", 0.5f), ("Voice/V1", 1f), ("Voice/V2", 1.5f),
    };

    readonly string root = Directory.CreateTempSubdirectory("sound-fixture-").FullName;
    public readonly HeadlessHost Host;
    public SoundManager Sound = null!;

    public SoundFixture(IPrefsStore? prefs = null)
    {
        foreach (var (path, secs) in Clips) WriteSilentWav(Path.Combine(root, "Resources", "Audio", path + ".wav"), secs);
        Host = new HeadlessHost(prefs: prefs, assetsRoot: root);
    }

    public NullAudioDevice Device => (NullAudioDevice)Runtime.Current.System<AudioSystem>().Device;

    /// <summary>Builds the sound manager (the settings and tables first, when given).</summary>
    public SoundManager Create(Action<AudioManager>? bgm = null, Action<AudioManager>? se = null, Action<AudioManager>? voice = null)
    {
        var o = new SceneObject("SoundManager");
        var b = o.AddComponent<AudioManager>(p => { p.nameLabel = "BGM"; p.resourcesRoot = "BGM"; bgm?.Invoke(p); });
        var s = o.AddComponent<AudioManager>(p => { p.nameLabel = "SE"; p.resourcesRoot = "SE"; p.channelCount = 4; se?.Invoke(p); });
        var v = o.AddComponent<AudioManager>(p => { p.nameLabel = "Voice"; p.resourcesRoot = "Voice"; voice?.Invoke(p); });
        Sound = o.AddComponent<SoundManager>(m => { m.audioBgm = b; m.audioSe = s; m.audioVoice = v; });
        // No settings manager here, so both switches read off: open the pools for the test.
        b.Mute = false;
        s.Mute = false;
        return Sound;
    }

    /// <summary>The volume a clip sounds at now, or none when it does not sound.</summary>
    public float? VolumeOf(string clip)
    {
        foreach (var v in Device.Voices) if (v.Clip == clip) return v.Volume;
        return null;
    }

    public string[] Sounding => Device.Voices.Select(v => v.Clip).ToArray();

    public void RunSeconds(float s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    public static void WriteSilentWav(string path, float secs, int rate = 8000)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int n = (int)(secs * rate), bytes = n * 2;
        using var f = new BinaryWriter(File.Create(path));
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(bytes);
        f.Write(new byte[bytes]);
    }
}
