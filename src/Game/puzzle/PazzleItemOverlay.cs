using Engine;

namespace Marvok;

/// <summary>
/// What the items ask of the dialogs and effects over the puzzle: the shared reward-failure box and
/// the item effects. Until the puzzle's dialog host exists no box opens and the close action runs
/// at once, so the board never stays paused behind nothing; the effects play on the scene's own
/// item animations.
/// </summary>
public static class PazzleItemOverlay
{
    public static void OpenRewardFailure(Action onClose) => onClose();

    public static void PlayItemEffect(PazzleItem.ItemId id, Transform at, float scale) =>
        GameMainView.Current?.PlayItemEffect((int)id, at, scale);
}
