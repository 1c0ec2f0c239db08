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
        // Claimed items go to the items' lasting stock.
        MissionDailyDayData.AddItemReward ??= (id, add, save) => PazzleItemData.AddReward((PazzleItem.ItemId)id, add, save);
    }
}
