using Engine;

namespace Marvok;

/// <summary>
/// The one saved-game slot of ranking games, enciphered like the stage slots. The leaderboard
/// manager takes these over when it exists.
/// </summary>
public static class RankingSuspendedGame
{
    public const string RDM_RANKING_GAME_SUSPEND_DATA_KEY = "RDM_RANKING_GAME_SUSPEND_DATA_KEY";

    public static bool isRankingGameSuspended => Prefs.HasKey(RDM_RANKING_GAME_SUSPEND_DATA_KEY);

    public static void SaveSuspendedGameData(string text)
    {
        var enc = SystemParamater.EncryptString(text);
        if (enc == null) return;
        Prefs.SetString(RDM_RANKING_GAME_SUSPEND_DATA_KEY, enc);
        Prefs.Save();
    }

    public static string? GetSuspendedGameData()
    {
        var stored = Prefs.GetString(RDM_RANKING_GAME_SUSPEND_DATA_KEY);
        return string.IsNullOrEmpty(stored) ? null : SystemParamater.DecryptString(stored);
    }

    public static void DeleteSuspendedGameData()
    {
        Prefs.DeleteKey(RDM_RANKING_GAME_SUSPEND_DATA_KEY);
        Prefs.Save();
    }
}
