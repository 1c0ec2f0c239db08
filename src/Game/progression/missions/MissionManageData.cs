/*
 * Holds one mission's progress in memory and in Prefs under keys built from the mission id,
 * changing both together, so a record rebuilt by MissionManager picks up where the last one
 * stopped.
 */
using Engine;

namespace Marvok;

/// <summary>One mission of the current day at run time: its progress count and whether its clear still waits to be shown.</summary>
public class MissionManageData
{
    public const string MATCH_SUFFIX = "_Match";
    public const string SHOW_CLEARD_SUFFIX = "_ShowCleard";

    public MissionData data;
    public int matchCount;
    public bool showCleard;

    public MissionManageData(MissionData data)
    {
        this.data = data;
        matchCount = Prefs.HasKey(data.id + MATCH_SUFFIX) ? Prefs.GetInt(data.id + MATCH_SUFFIX) : 0;
        showCleard = Prefs.HasKey(data.id + SHOW_CLEARD_SUFFIX) && Prefs.GetInt(data.id + SHOW_CLEARD_SUFFIX) > 0;
    }

    /// <summary>
    /// Returns true once the needed count is reached but does not clear the mission;
    /// MissionManager.Count does that. The count is not capped.
    /// </summary>
    public bool AddMatchCount(int add, bool save)
    {
        matchCount += add;
        Prefs.SetInt(data.id + MATCH_SUFFIX, matchCount);
        if (save) Prefs.Save();
        return matchCount >= GetMatchNeedCount();
    }

    /// <summary>
    /// Block and chain kinds keep their condition in parameter 0 and the repeat count in parameter
    /// 1: BlockMake with 64 and 3 needs three blocks of 64.
    /// </summary>
    public int GetMatchNeedCount() => data.Type switch
    {
        MissionType.GamePlay or MissionType.Continue or MissionType.UseBomb or MissionType.UseHammer => data.GetParam(0),
        MissionType.BlockMake or MissionType.BlockChain or MissionType.BlockMergeCount => data.GetParam(1),
        _ => 1,
    };

    public void SetCleard(bool save)
    {
        showCleard = true;
        Prefs.SetInt(data.id + SHOW_CLEARD_SUFFIX, 1);
        data.SetCleard(save);
    }

    public bool Cleard() => data.Cleard();

    public string GetContentsText() => data.GetContentsText();

    /// <summary>Consumes the pending presentation of the clear; true when there was one.</summary>
    public bool TakeShowCleard(bool save)
    {
        if (!showCleard) return false;
        // Deleting the key keeps a rebuilt record from presenting the same clear again.
        Prefs.DeleteKey(data.id + SHOW_CLEARD_SUFFIX);
        if (save) Prefs.Save();
        showCleard = false;
        return true;
    }
}
