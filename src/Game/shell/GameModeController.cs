/*
 * Holds the current play mode and saves its name under one preference key, from which
 * CheckSuspendGameMode tells which game to resume. The first controller created takes the shared
 * slot; once it is destroyed, destroyedIn marks the runtime and Instance returns null for as long
 * as that runtime is current. Starting or quitting a game saves at once, while the CurrentGameMode
 * setter leaves saving to the next pause, destruction or explicit call.
 */
using Engine;

namespace Marvok;

/// <summary>The current play mode, kept in the preference store so a suspended game resumes in it.</summary>
public class GameModeController : Component
{
    public const string SUSPEND_MODE_KEY = "GMC_SUSPEND_MODE_KEY";
    public const string TemplatePath = "GameModeController";

    static readonly ManagerSlot<GameModeController> instance = new();
    // Per runtime, so a fresh host starts with a controller that can be found again.
    static Runtime? destroyedIn;

    GameMode currentGameMode = GameMode.None;
    /// <summary>
    /// True only for the controller that took the slot, so a destroyed duplicate neither saves its
    /// own mode over the real one nor marks the runtime.
    /// </summary>
    bool isInstance;

    static bool isAlreadyDestroyed => destroyedIn != null && Runtime.HasCurrent && ReferenceEquals(destroyedIn, Runtime.Current);

    public GameMode CurrentGameMode
    {
        get => currentGameMode;
        set => currentGameMode = value;
    }

    public static GameModeController? Instance
    {
        get
        {
            if (isAlreadyDestroyed)
            {
                Debug.LogWarning("GameModeController : instance has already been destroyed.");
                return null;
            }
            return ManagerLookup.LiveOrTemplate(instance, TemplatePath);
        }
    }

    protected override void OnCreate()
    {
        if (isAlreadyDestroyed)
        {
            Debug.LogError("GameModeController : instance has already been destroyed.");
            return;
        }
        // The second test lets a controller already in the slot pass, instead of being destroyed
        // as its own duplicate.
        if (!instance.IsPresent || instance.Value == this)
        {
            instance.Set(this);
            isInstance = true;
            if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
            return;
        }
        Debug.LogError("GameModeController : exist instance already. Destroy this object.");
        SceneObject.Destroy(Object);
    }

    protected override void OnAppPause(bool paused)
    {
        // Saved on the way into the pause, because a suspended app can be ended without OnDestroy
        // running.
        if (paused) SaveSuspendGameMode();
    }

    protected override void OnDestroy()
    {
        if (isAlreadyDestroyed || !isInstance) return;
        SaveSuspendGameMode();
        destroyedIn = Runtime.Current;
    }

    public GameMode CheckSuspendGameMode()
    {
        // With no saved mode the current stage's suspended flag decides, and a missing manager or
        // stage gives None. QuitGame writes "None" rather than deleting the key, so this fallback
        // is not reached after a quit.
        if (!Prefs.HasKey(SUSPEND_MODE_KEY))
            return StageDataManager.Instance?.GetCurrentStage()?.Suspended == true ? GameMode.Normal : GameMode.None;
        // Matches exactly the names SaveSuspendGameMode writes; any other text gives None.
        return Prefs.GetString(SUSPEND_MODE_KEY) switch
        {
            "Normal" => GameMode.Normal,
            "Ranking" => GameMode.Ranking,
            _ => GameMode.None,
        };
    }

    public void StartNormalGame() { currentGameMode = GameMode.Normal; SaveSuspendGameMode(); }
    public void StartRankingGame() { currentGameMode = GameMode.Ranking; SaveSuspendGameMode(); }
    public void QuitGame() { currentGameMode = GameMode.None; SaveSuspendGameMode(); }

    public void SaveSuspendGameMode()
    {
        Prefs.SetString(SUSPEND_MODE_KEY, currentGameMode.ToString());
        Prefs.Save();
        Debug.Log("SaveGameMode = " + currentGameMode);
    }
}
