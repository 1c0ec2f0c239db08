/*
 * Mirrors one stage's stored progress in memory and writes changes back under keys that end in the
 * stage id. The constructor loads the flags, so a stage's data must be known before any key is
 * built. Clearing a stage opens the next one, and that step also carries a suspended game over to
 * it. Scores are kept as invariant text and read from the store on each call, while the suspended,
 * cleared and opened flags are answered from the fields.
 */
using System.Globalization;
using Engine;

namespace Marvok;

/// <summary>One stage's progress in the preference store: flags, cumulative score and the suspended game.</summary>
public class StageInfo
{
    public const string OPENED_KEYPRE = "Opened_";
    public const string SUSPENDED_KEY = "Suspended";
    public const string SUSPENDED_DATA_KEY = "SuspendedData";
    public const string CUMULATIVE_SCORE_KEYPRE = "CumulativeScoreKey_";
    public const string MAP_SCORE_KEYPRE = "MapScoreKey_";
    public const string HI_SCORE_KEYPRE = "HiScoreKey_";
    public const string FIRST_PLAYED_KEY = "IsFirstPlayed";
    public const string FIRST_PLAYED_AFTER_CLEAR_KEY = "IsFirstPlayedAfterClear";

    public StageData stageData;
    public bool suspended;
    public bool cleard;
    public bool opened;

    public StageData Data => stageData;
    public bool Suspended => suspended;
    public bool Cleard => cleard;
    public bool Opened => opened;

    string Id => stageData.GetId();
    string SuspendedKey => SUSPENDED_KEY + "_" + Id;
    string SuspendedDataKey => SUSPENDED_DATA_KEY + "_" + Id;
    string CumulativeKey => CUMULATIVE_SCORE_KEYPRE + Id;
    string MapScoreKey => MAP_SCORE_KEYPRE + Id;
    string OpenedKey => OPENED_KEYPRE + Id;
    // One best score for all normal games, whatever the stage.
    static string HiScoreKey => HI_SCORE_KEYPRE + StageDataManager.FIRST_STAGE_ID;

    public StageInfo(StageData stageData, bool open)
    {
        // Comes first because every key below takes its id from stageData; null data is replaced
        // by an empty stage.
        this.stageData = stageData ?? new StageData();
        suspended = CheckSuspended();
        cleard = Prefs.GetInt(StageCleard.GetClearKey(this.stageData)) == 1;
        // The caller can force a stage open without a stored key, as StageDataManager does for the
        // first one.
        opened = open || Prefs.GetInt(OpenedKey) == 1;
    }

    /// <summary>The saved game counts while the stage's version is below the marker stored with it; else it is dropped.</summary>
    bool CheckSuspended()
    {
        // A marker of zero or less means no saved game.
        int v = Prefs.GetInt(SuspendedKey);
        if (v <= 0) return false;
        // The marker is the version at saving plus one: saved at version 3 it is 4, so 3 < 4 keeps
        // the game, and raising the stage to version 4 drops it.
        if (stageData.LocalVersion < v) return true;
        Prefs.DeleteKey(SuspendedKey);
        Prefs.DeleteKey(SuspendedDataKey);
        Prefs.Save();
        return false;
    }

    /// <summary>The deciphered saved game, or none when there is none or it cannot be read.</summary>
    public string? GetSuspendedData()
    {
        if (!Prefs.HasKey(SuspendedDataKey)) return null;
        var stored = Prefs.GetString(SuspendedDataKey);
        if (string.IsNullOrEmpty(stored)) return null;
        // A damaged slot reads as none (the cipher logs why) and a new game starts.
        return SystemParamater.DecryptString(stored);
    }

    public void SaveSuspendedData(string text)
    {
        var enc = SystemParamater.EncryptString(text);
        if (enc == null)
        {
            // Nothing usable to store: keep the earlier slot rather than an empty one.
            Debug.LogError("中断データを暗号化できません: " + Id);
            return;
        }
        // Set only after enciphering worked, so a failure leaves both the flag and the earlier
        // slot as they were.
        suspended = true;
        Prefs.SetInt(SuspendedKey, stageData.LocalVersion + 1);
        Prefs.SetString(SuspendedDataKey, enc);
        Prefs.Save();
    }

    public void DeleteSuspendedData()
    {
        suspended = false;
        Prefs.DeleteKey(SuspendedKey);
        Prefs.DeleteKey(SuspendedDataKey);
        Prefs.Save();
    }

    /// <summary>
    /// A missing key and a negative number both read as 0.
    /// </summary>
    static long ReadLong(string key) => Prefs.HasKey(key) ? Math.Max(0, Prefs.GetString(key).ParseLong()) : 0;

    public long GetCumulativeScore() => ReadLong(CumulativeKey);

    public void SaveCumulativeScore(long add)
    {
        Prefs.SetString(CumulativeKey, (GetCumulativeScore() + add).ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public long GetMapScore() => ReadLong(MapScoreKey);

    public void SaveMapScore(long value)
    {
        Prefs.SetString(MapScoreKey, value.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public int GetCleard()
    {
        // GetLevel subtracts from its argument, so it works on this local copy. With needs of 100
        // and 200, a map score of 150 gives 1 with 50 left over, and 300 gives 2.
        long s = GetMapScore();
        return stageData.GetLevel(ref s);
    }

    public void DeleteCumulativeScore()
    {
        if (Prefs.HasKey(CumulativeKey)) Prefs.DeleteKey(CumulativeKey);
        if (Prefs.HasKey(MapScoreKey)) Prefs.DeleteKey(MapScoreKey);
        Prefs.Save();
    }

    public long GetHiScore() => ReadLong(HiScoreKey);

    public bool SaveHiScore(long score)
    {
        // Equalling the best is not a new best, and nothing is written.
        if (score <= GetHiScore()) return false;
        Prefs.SetString(HiScoreKey, score.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        return true;
    }

    public void DeleteHiScore()
    {
        if (!Prefs.HasKey(HiScoreKey)) return;
        Prefs.DeleteKey(HiScoreKey);
        Prefs.Save();
        suspended = false;
    }

    /// <summary>
    /// With setKey false the clear and the opening last only in memory; with it true, one Save at
    /// the end covers both keys.
    /// </summary>
    public void StageClear(StageInfo? next, bool setKey)
    {
        StageCleard.Instance.CheckClear(stageData, true, setKey);
        cleard = true;
        next?.OpenStage(this, setKey, false);
        if (setKey) Prefs.Save();
    }

    public void OpenStage(StageInfo? current, bool setKey, bool save)
    {
        // A stage already open takes over no suspended game, so the current stage keeps its own.
        if (opened) return;
        if (current != null && current.suspended)
        {
            var text = current.GetSuspendedData();
            // Enciphered again under this stage's keys and version marker. An unreadable game is
            // not carried over, yet the old slot is deleted either way.
            if (text != null) SaveSuspendedData(text);
            current.DeleteSuspendedData();
        }
        opened = true;
        if (!setKey) return;
        Prefs.SetInt(OpenedKey, 1);
        if (save) Prefs.Save();
    }

    /// <summary>
    /// Undoes the flags and keys of StageClear for both stages; scores and suspended games stay
    /// where they are.
    /// </summary>
    public void RestoreStageClear(StageInfo? next)
    {
        cleard = false;
        Prefs.DeleteKey(StageCleard.GetClearKey(stageData));
        if (next != null)
        {
            next.opened = false;
            Prefs.DeleteKey(next.OpenedKey);
        }
        Prefs.Save();
    }

    public void RestoreOpenStage()
    {
        opened = false;
        Prefs.DeleteKey(OpenedKey);
        Prefs.Save();
    }

    /// <summary>Starts a normal game on this stage behind a short fade.</summary>
    public void OnSelectStage(Action? sceneLoaded)
    {
        var events = Engine.UI.EventSystem.Current;
        // Input stays off during the fade so that a second tap cannot start another game; Go turns
        // it back on.
        events.Enabled = false;
        void Go()
        {
            events.Enabled = true;
            // The mode is chosen before the game scene is requested.
            GameModeController.Instance?.StartNormalGame();
            SceneManagerExt.LoadScene(SceneManagerExt.SCENE_GAME_MAIN, LoadMode.Single);
            sceneLoaded?.Invoke();
        }
        var fade = FadeManager.Instance;
        // Without a fade manager Go runs at once, otherwise input would stay disabled and no game
        // would start.
        if (fade != null) fade.FadeOut(Go, 0.3f);
        else Go();
    }
}
