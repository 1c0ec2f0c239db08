/*
 * Builds the preference key that marks a stage as cleared and sets it to 1; StageInfo reads it
 * back when constructed.
 */
using Engine;

namespace Marvok;

/// <summary>The stage-cleared key.</summary>
public class StageCleard
{
    public const string STAGE_CLEAR_KEYPRE = "Clear_";

    static StageCleard? instance;
    public static StageCleard Instance => instance ??= new StageCleard();

    public static string GetClearKey(StageDataBase stage) => STAGE_CLEAR_KEYPRE + stage.GetId();

    public void CheckClear(StageDataBase stage, bool cleard, bool setKey)
    {
        // Saving is left to the caller.
        if (setKey) Prefs.SetInt(GetClearKey(stage), 1);
    }
}
