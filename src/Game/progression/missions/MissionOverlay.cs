using Engine;
using Engine.Animation;

namespace Marvok;

/// <summary>What the missions ask of the overlay that sits above every scene: the clear banner, the cup's badge and the window.</summary>
public interface IMissionOverlay
{
    /// <summary>Shows the clear banner with the text and answers its animator (state "Play"), or none.</summary>
    Animator? PlayMissionClear(string text);
    void UpdateMissionCleardCount();
    void UpdateMissionButton();
    void OpenDailyMissionWindow(MissionDailyData data, MissionDailyDayData? current);
    bool IsOpenDailyMission { get; }
}

/// <summary>The overlay's mission part, found among the live objects.</summary>
public static class MissionOverlay
{
    public static IMissionOverlay? Instance => MissionCup.Instance;
}
