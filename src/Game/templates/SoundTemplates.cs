using Engine;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>
/// The installation's sound set-up: the three pools, the two sound tables and the network clock,
/// both as the live objects of the first scene and as the stored templates of the same names
/// (which answer a scene started without them, silently).
/// </summary>
public static class SoundTemplates
{
    public static void Register()
    {
        Templates.Register(SoundManager.TemplatePath, o => BuildSoundManager(o));
        Templates.Register(SoundRequests.TemplatePath, o => o.AddComponent<SoundRequests>(ConfigureRequests));
        Templates.Register(TimeNict.TemplatePath, o => o.AddComponent<TimeNict>());
    }

    /// <summary>
    /// The live managers, each made once: the settings before the sound manager (which reads the
    /// music and effect switches at its creation), the tables before it too (it initialises them).
    /// </summary>
    public static void CreateLive()
    {
        if (SettingDataManager.Instance == null)
            new SceneObject("SettingDataManager").AddComponent<SettingDataManager>(ConfigureSettings);
        if (Scenes.FindFirst<SoundRequests>() == null)
            new SceneObject("SoundRequests").AddComponent<SoundRequests>(ConfigureRequests);
        if (Scenes.FindFirst<SoundManager>() == null)
            BuildSoundManager(new SceneObject("SoundManager"));
        if (Scenes.FindFirst<TimeNict>() == null)
            new SceneObject("TimeNict").AddComponent<TimeNict>(t => t.ApplyInstallSettings(InstallSettings.Current));
    }

    /// <summary>First-run switches: music, effects and vibration on (the remote default of vibration is on too).</summary>
    public static void ConfigureSettings(SettingDataManager s)
    {
        s.bgm = true;
        s.se = true;
        s.vib = true;
    }

    static SoundManager BuildSoundManager(SceneObject o)
    {
        // Music: one channel that cross-fades. Effects: eight channels without fades (a fade-out
        // would hold every start back by its length). Voice: one channel, started at once too.
        var bgm = o.AddComponent<AudioManager>(p =>
        {
            p.nameLabel = "BGM"; p.resourcesRoot = "BGM"; p.channelCount = 1;
            p.fadeInSec = 0.5f; p.fadeOutSec = 0.5f; p.crossFadeEnable = true;
        });
        var se = o.AddComponent<AudioManager>(p =>
        {
            p.nameLabel = "SE"; p.resourcesRoot = "SE"; p.channelCount = 8;
            p.fadeInSec = 0f; p.fadeOutSec = 0f;
        });
        var voice = o.AddComponent<AudioManager>(p =>
        {
            p.nameLabel = "Voice"; p.resourcesRoot = "Voice"; p.channelCount = 1;
            p.fadeInSec = 0f; p.fadeOutSec = 0f;
        });
        return o.AddComponent<SoundManager>(m => { m.audioBgm = bgm; m.audioSe = se; m.audioVoice = voice; });
    }

    public static void ConfigureRequests(SoundRequests r)
    {
        // Music sits well below the effects so that merges are always heard.
        r.bgmList = new List<SoundNameData>
        {
            new("MAIN", "MAIN", 0.7f),
            new("MAP", "MAP", 0.7f),
            new("FEVER", "FEVER", 0.7f),
        };
        r.bgmPreload = true;
        r.seList = new List<SoundNameData>
        {
            new("DECIDE", "DECIDE"),
            new("SELECT", "SELECT"),
            new("OPEN", "OPEN", 0.9f),
            new("CLOSE", "CLOSE", 0.9f),
            new("BACK", "BACK"),
            new("MERGE_0", "MERGE_0"),
            new("MERGE_1", "MERGE_1"),
            new("MERGE_2", "MERGE_2"),
            new("MERGE_3", "MERGE_3"),
            new("MERGE_FEVER_0", "MERGE_FEVER_0"),
            new("MERGE_FEVER_1", "MERGE_FEVER_1"),
            new("MERGE_FEVER_2", "MERGE_FEVER_2"),
            new("MERGE_FEVER_3", "MERGE_FEVER_3"),
            new("DROP", "DROP", 0.8f),
            new("LEVEL_UP", "LEVEL_UP"),
            new("ITEM_HAMMER", "ITEM"),
            new("ITEM_BOMB", "BOMB"),
            new("ITEM_FLASH", "ITEM_FLASH", 0.8f),
            new("RANK_MEDAL", "RANK_MEDAL", 0.8f),
            new("SCORE_ADD", "COUNT", 0.6f),
            new("HI_SCORE", "HI_SCORE"),
            new("RESULT_FINISH", "RESULT"),
            new("RESULT_FINISH_CLEAR", "RESULT_FINISH_CLEAR"),
            new("GAUGE_GLOW", "GAUGE_GLOW", 0.6f),
            new("HEART_ON", "HEART_ON"),
            new("HEART_OFF", "HEART_OFF"),
            new("MAP_CLEAR", "MAP_CLEAR"),
            new("MAP_ALL_CLEAR", "MAP_ALL_CLEAR"),
            new("MISSION_CLEARD_IN", "MISSION_CLEARD_IN"),
            new("MISSION_CONTENTS_CLEAR", "MISSION_CONTENTS_CLEAR"),
            new("MISSION_ALL_CLEAR", "MISSION_ALL_CLEAR"),
            new("MISSION_ARROW", "MISSION_ARROW", 0.8f),
            new("MISSION_REWARD_GET", "MISSION_REWARD_GET"),
            new("MISSION_REWARD_GOT", "MISSION_REWARD_GOT"),
            new("LOGBO_NUMBER", "LOGBO_NUMBER"),
            new("LOGBO_BAR", "LOGBO_BAR", 0.8f),
            new("LOGBO_ACHIEVE", "LOGBO_ACHIEVE"),
            new("LOGBO_REWARD", "LOGBO_REWARD"),
            new("LOGBO_RESTORE", "LOGBO_RESTORE"),
        };
        r.sePreload = true;
    }
}
