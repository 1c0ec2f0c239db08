using Engine;

namespace Marvok;

/// <summary>What the items ask of the puzzle's dialog host and effect manager: the shared reward-failure box and the item effects.</summary>
public static class PazzleItemOverlay
{
    /// <summary>The shared box; without the dialog host (a scene built without it) the close action runs at once, so the board never stays paused behind nothing.</summary>
    public static void OpenRewardFailure(Action onClose)
    {
        if (PazzleDialog.Instance is { } dialog && dialog.CanOpen()) dialog.OpenRewardFailure(onClose);
        else onClose();
    }

    public static void PlayItemEffect(PazzleItem.ItemId id, Transform at, float scale) =>
        PazzleEffectManager.Current?.PlayItemEffect((int)id, at, scale);
}
