using Engine;

namespace Marvok;

/// <summary>The stored templates "MissionManager" and "MissionResource".</summary>
public static class MissionTemplates
{
    /// <summary>The picture of each mission kind, by the kind's value (the block kinds show a block instead).</summary>
    public static readonly string[] ThumbPaths =
    {
        "Missions/thumb_play", "Missions/thumb_score", "Missions/thumb_continue", "Missions/thumb_bomb", "Missions/thumb_hammer",
        "", "Missions/thumb_chain", "Missions/thumb_display", "", "",
    };

    public static void Register()
    {
        Templates.Register(MissionManager.TEMPLATE_PATH, o => o.AddComponent<MissionManager>());
        Templates.Register(MissionResource.TEMPLATE_PATH, o => o.AddComponent<MissionResource>(r =>
        {
            r.thumbDefault = SceneUi.Sprite("Missions/thumb_default");
            r.thumbLock = SceneUi.Sprite("Missions/thumb_lock");
            r.thumbSprites = ThumbPaths.Select(p => p.Length == 0 ? null : SceneUi.Sprite(p)).ToArray();
        }));
        // Claimed items go to the lasting item stock, under the stock's own keys.
        MissionDailyDayData.AddItemReward ??= ItemStock.AddReward;
    }
}

/// <summary>The lasting item stock as claims add to it: one count per item, kept within 0..999.</summary>
public static class ItemStock
{
    public const string PREF_REWARD_PREFIX = "ItemRewardCount_";
    public const int ITEM_COUNT_MAX = 999;

    static string Key(int itemId) => PREF_REWARD_PREFIX + (itemId == 0 ? "BOMB" : "HAMMER");

    public static int GetReward(int itemId) => Prefs.GetInt(Key(itemId), 0);

    public static void AddReward(int itemId, int add, bool save)
    {
        long v = (long)GetReward(itemId) + add;
        Prefs.SetInt(Key(itemId), (int)Math.Clamp(v, 0, ITEM_COUNT_MAX));
        if (save) Prefs.Save();
    }
}
