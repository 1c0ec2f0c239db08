using Sdk.Attribution;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>The attribution account's values; the tokens are installation settings.</summary>
public static class AdjustConstants
{
    static InstallSettings S => InstallSettings.Current;

    public static string AppToken => S.attributionAppToken;
    public static AttributionEnvironment Environment => AttributionEnvironment.Production;
    public static AttributionLogLevel LogLevel => AttributionLogLevel.Suppress;
    public static string SecessionAgreeEvent => S.attributionSecessionAgreeEvent;
    public static string SecessionTutorialEvent => S.attributionSecessionTutorialEvent;
    public static string ActivationNextdayEvent => S.attributionActivationNextdayEvent;

    /// <summary>First blocks of 256, 512, 1024 and 2048 (element digit - 7); a missing entry is an empty token.</summary>
    public static string[] AchievementEventArray
    {
        get
        {
            var a = new string[4];
            var set = S.attributionAchievementEvents ?? Array.Empty<string>();
            for (int i = 0; i < a.Length; i++) a[i] = i < set.Length ? set[i] ?? "" : "";
            return a;
        }
    }
}
