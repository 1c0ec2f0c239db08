using Engine;

namespace TarvishFramework;

/// <summary>
/// The framework's diagnostics. The framework cannot see the game's logging front, so it writes to
/// the engine log itself, with the same rule: development builds only.
/// </summary>
public static class FrameworkLog
{
    /// <summary>Set to force logging on or off; by default it follows the development-build flag.</summary>
    public static bool? Enabled { get; set; }

    static bool On => Enabled ?? (Runtime.HasCurrent && Runtime.Current.App.IsDevelopmentBuild);

    public static void Log(string message) { if (On) EngineLog.Info(message); }
    public static void Warning(string message) { if (On) EngineLog.Warning(message); }
    public static void Error(string message) { if (On) EngineLog.Error(message); }
    public static void Exception(Exception e) { if (On) EngineLog.Exception(e); }
}
