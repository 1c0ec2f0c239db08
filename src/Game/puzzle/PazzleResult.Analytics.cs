using System.Globalization;
using Engine;
using Sdk;

namespace Marvok;

/// <summary>The result screen's analytics: the turn events of every result and the game events of the final one.</summary>
public partial class PazzleResult
{
    /// <summary>The prefix and the smallest multiple of 10000 at or above the score (10000 .. 100000), else "max".</summary>
    public static string GetScoreEvnet(long score, string prefix)
    {
        if (score > 100000) return prefix + "max";
        long bucket = Math.Max(10000, (score + 9999) / 10000 * 10000);
        return prefix + bucket.ToString(CultureInfo.InvariantCulture);
    }

    static string GameIdText => StageDataManager.Instance?.GameId ?? "";
    static string MaxBlockText => PazzleBlock.GetNumberString(2UL << BlockDigitMax);
    static long TurnScoreValue => PazzleScore.Current?.TurnScore ?? 0;

    void LogTurn()
    {
        long s = GameScore, t = TurnScoreValue;
        var m = MaxBlockText;
        if (continueCount == 0)
        {
            FirebaseAnalyticsManager.LogEvent(GetScoreEvnet(t, FirebaseEvent.TurnScore));
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TurnGoal + m);
        }
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TurnEnd,
            EventParameter.Of("game_id", GameIdText),
            EventParameter.Of("continue_no", (long)continueCount),
            EventParameter.Of("score", t),
            EventParameter.Of("total_score", s),
            EventParameter.Of("max_block_size", m),
            EventParameter.Of("mode", "solo"));
        if (resultType == ResultType.GameClear)
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.Clear1G, EventParameter.Of("Continue", (long)continueCount));
    }

    /// <summary>Uses of the bomb and the hammer in the game; read before the game's end resets the items.</summary>
    (long bomb, long hammer) itemUses;

    void KeepItemUses()
    {
        var items = PazzleItem.Current;
        itemUses = (items?.GetUseCount(PazzleItem.ItemId.BOMB) ?? 0, items?.GetUseCount(PazzleItem.ItemId.HAMMER) ?? 0);
    }

    void LogGame(long s, long t) => LogGameEvents(s, t, continueCount, "solo", turnEnd: false, itemUses);

    /// <summary>
    /// The events of a finished game with score s and turn score t; the ranking result sends them
    /// too, in its own mode and with the last turn's end before the game's (items never work there).
    /// </summary>
    internal static void LogGameEvents(long s, long t, int continues, string mode, bool turnEnd, (long bomb, long hammer) itemUses = default)
    {
        var m = MaxBlockText;
        long pauses = Scenes.FindFirst<PazzleController>()?.PauseCount ?? 0;
        long chain = Scenes.FindFirst<PazzleLanes>()?.ChainMax ?? 0;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.CountPause, EventParameter.Of("Pause", pauses));
        FirebaseAnalyticsManager.LogEvent(GetScoreEvnet(s, FirebaseEvent.GameScore), EventParameter.Of("mode", mode));
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.GameGoal + m);
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.MaxChain, EventParameter.Of("Chain", chain));
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.CountBomb, EventParameter.Of("Count", itemUses.bomb));
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.CountHammer, EventParameter.Of("Count", itemUses.hammer));
        if (turnEnd)
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TurnEnd,
                EventParameter.Of("game_id", GameIdText),
                EventParameter.Of("continue_no", (long)continues),
                EventParameter.Of("score", t),
                EventParameter.Of("total_score", s),
                EventParameter.Of("max_block_size", m),
                EventParameter.Of("mode", mode));
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.GameEnd,
            EventParameter.Of("game_id", GameIdText),
            EventParameter.Of("continue_count", (long)continues),
            EventParameter.Of("score", t),
            EventParameter.Of("total_score", s),
            EventParameter.Of("max_block_size", m),
            EventParameter.Of("mode", mode));
    }

    internal static void LogScreen(string name) =>
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, EventParameter.Of("screen_name", name));
    int TapNumber => Math.Min(continueCount + 1, 3);
}
