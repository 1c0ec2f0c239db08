using Engine;

/// <summary>The game's logging front. Writes to the engine log only in development builds.</summary>
public static class Debug
{
    public static bool IsEnable => Runtime.HasCurrent && Runtime.Current.App.IsDevelopmentBuild;

    public static void Log(object? message, object? context = null)
    {
        if (IsEnable) EngineLog.Info(message?.ToString() ?? "null", context);
    }

    public static void LogWarning(object? message, object? context = null)
    {
        if (IsEnable) EngineLog.Warning(message?.ToString() ?? "null", context);
    }

    public static void LogError(object? message, object? context = null)
    {
        if (IsEnable) EngineLog.Error(message?.ToString() ?? "null", context);
    }

    public static void LogException(Exception exception, object? context = null)
    {
        if (IsEnable) EngineLog.Exception(exception, context);
    }

    /// <summary>Pauses the editor in a development build; there is no editor here, so it only notes the call.</summary>
    public static void Break()
    {
        if (IsEnable) EngineLog.Info("Debug.Break");
    }
}
