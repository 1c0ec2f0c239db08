using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The sound test scene: three fields name a music, an effect and a voice (stepped through the
/// clips shipped in the Audio folders with the arrows), buttons play and stop each pool of the
/// sound manager, and a fourth field holds a volume percentage for the music.
/// </summary>
public sealed class SoundTestScene : Component
{
    public const string SceneName = "SoundTest";
    public const string BGM = "Audio/BGM/", SE = "Audio/SE/", VOICE = "Audio/Voice/";

    public Text bgmField = null!, seField = null!, voiceField = null!, volumeField = null!;
    public SoundManager? soundManager;
    /// <summary>The music player started last.</summary>
    public AudioPlayer? lastBgmPlayer;

    protected override void OnCreate() => soundManager = SoundManager.Instance;

    public void PlayBgm()
    {
        var p = soundManager?.PlayBgm(bgmField.Content);
        if (p != null) lastBgmPlayer = p;
    }

    public void PlaySe() => soundManager?.PlaySe(seField.Content);
    public void PlayVoice() => soundManager?.PlayVoice(voiceField.Content);
    public void StopBgm() => soundManager?.StopBgm();
    public void StopSe() => soundManager?.StopSe();
    public void StopVoice() => soundManager?.StopVoice();

    /// <summary>The fourth field as a percentage: the music pool's volume (clamped) and the last music player's.</summary>
    public void ChangeVolume()
    {
        if (!int.TryParse(volumeField.Content, out var percent)) return;
        if (soundManager?.AudioBgm is { } pool) pool.Volume = Math.Clamp(percent / 100f, 0, 1);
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
        SoundTemplates.CreateLive();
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
            "The arrows step through the clips in the Audio folders; there is no voice clip in this build.", 32, SceneUi.Ink, bold: false);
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
