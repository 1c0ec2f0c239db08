using Engine;
using Engine.Audio;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The sound test scene: three fields name a music, an effect and a voice (stepped through the
/// clips shipped in the Audio folders with the arrows), buttons play and stop each pool, and a
/// fourth field holds a volume percentage for the music. The sound manager is not in this build
/// yet, so its three pools are engine audio sources made here.
/// </summary>
public sealed class SoundTestScene : Component
{
    public const string SceneName = "SoundTest";
    public const string BGM = "Audio/BGM/", SE = "Audio/SE/", VOICE = "Audio/Voice/";

    public Text bgmField = null!, seField = null!, voiceField = null!, volumeField = null!;
    public AudioSource bgmPool = null!, sePool = null!, voicePool = null!;
    /// <summary>The music player started last.</summary>
    public AudioSource? lastBgmPlayer;
    public float bgmPoolVolume = 1;

    protected override void OnCreate()
    {
        // Takes the sound pools at creation, as it would take the sound manager.
        bgmPool = Object.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Loop = true; });
        sePool = Object.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        voicePool = Object.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
    }

    public void PlayBgm()
    {
        var clip = Resources.Load<AudioClip>(BGM + bgmField.Content);
        if (clip == null) { Debug.Log("no music named " + bgmField.Content); return; }
        bgmPool.Clip = clip;
        bgmPool.Volume = bgmPoolVolume;
        bgmPool.Play();
        lastBgmPlayer = bgmPool;
    }

    public void PlaySe()
    {
        var clip = Resources.Load<AudioClip>(SE + seField.Content);
        if (clip == null) { Debug.Log("no sound effect named " + seField.Content); return; }
        sePool.PlayOneShot(clip);
    }

    public void PlayVoice()
    {
        var clip = Resources.Load<AudioClip>(VOICE + voiceField.Content);
        if (clip == null) { Debug.Log("no voice named " + voiceField.Content); return; }
        voicePool.PlayOneShot(clip);
    }

    public void StopBgm() => bgmPool.Stop();
    public void StopSe() => sePool.Stop();
    public void StopVoice() => voicePool.Stop();

    /// <summary>The fourth field as a percentage: the music pool's volume (clamped) and the last music player's.</summary>
    public void ChangeVolume()
    {
        if (!int.TryParse(volumeField.Content, out var percent)) return;
        bgmPoolVolume = Math.Clamp(percent / 100f, 0, 1);
        bgmPool.Volume = bgmPoolVolume;
        if (lastBgmPlayer != null) lastBgmPlayer.Volume = percent / 100f;
    }

    /// <summary>The clip names of a folder of the shipped resources, sorted.</summary>
    public static string[] ClipNames(string folder)
    {
        var dir = Path.Combine(Runtime.Current.Resources.Root, folder);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).OfType<string>().OrderBy(n => n, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
    }

    public static void Build(Scene scene)
    {
        var canvas = SceneUi.Canvas("SoundTestCanvas", 0);
        var c = canvas.Transform;
        SceneUi.Image("Base", c, 540, 960, 1080, 1920, null, Color.FromHex(0xFFF4E4));
        SceneUi.Text("Title", c, 540, 120, 1000, 100, "Sound test", 64, SceneUi.Pink);
        var test = canvas.AddComponent<SoundTestScene>();

        test.bgmField = Field(c, "Music", 330, ClipNames(BGM), "MAIN");
        Row(c, 470, ("Play", test.PlayBgm), ("Stop", test.StopBgm));
        test.seField = Field(c, "Sound effect", 640, ClipNames(SE), "DECIDE");
        Row(c, 780, ("Play", test.PlaySe), ("Stop", test.StopSe));
        test.voiceField = Field(c, "Voice", 950, ClipNames(VOICE), "");
        Row(c, 1090, ("Play", test.PlayVoice), ("Stop", test.StopVoice));
        test.volumeField = Field(c, "Music volume %", 1260, Enumerable.Range(0, 11).Select(i => (i * 10).ToString()).ToArray(), "100");
        Row(c, 1400, ("Set volume", test.ChangeVolume));
        SceneUi.Text("Hint", c, 540, 1560, 960, 160,
            "The arrows step through the clips in the Audio folders; the voice folder is empty in this build.", 32, SceneUi.Ink, bold: false);
    }

    /// <summary>A labelled field whose text the arrows step through the given values.</summary>
    static Text Field(Transform parent, string label, float y, string[] values, string initial)
    {
        SceneUi.Text(label + "Label", parent, 540, y - 70, 900, 50, label, 36, SceneUi.Ink, bold: false);
        SceneUi.Image(label + "Box", parent, 540, y, 620, 96, "UI/panel", Color.White, sliced: true);
        var text = SceneUi.Text(label + "Field", parent, 540, y, 600, 96, initial, 44, SceneUi.Ink);
        int index = Math.Max(0, Array.IndexOf(values, initial));
        void Step(int d)
        {
            if (values.Length == 0) return;
            index = (index + d + values.Length) % values.Length;
            text.Content = values[index];
        }
        SceneUi.Button(label + "Prev", parent, 160, y, 120, 96, "UI/button_secondary", "<", 48, () => Step(-1));
        SceneUi.Button(label + "Next", parent, 920, y, 120, 96, "UI/button_secondary", ">", 48, () => Step(1));
        return text;
    }

    static void Row(Transform parent, float y, params (string label, Action act)[] buttons)
    {
        float w = 300, gap = 40, x = 540 - (buttons.Length * w + (buttons.Length - 1) * gap) / 2 + w / 2;
        foreach (var (label, act) in buttons)
        {
            SceneUi.Button(label.Replace(" ", "") + "Button" + y, parent, x, y, w, 100, "UI/button_primary", label, 40, act);
            x += w + gap;
        }
    }
}
