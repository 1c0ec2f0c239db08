namespace Marvok;

/// <summary>Game events to haptic patterns; each plays only when supported and switched on.</summary>
public static class VibrationManager
{
    public static bool isOutputDebugLog = true;

    public static bool IsSupport() => VibrationAndroid.IsSupport();

    static bool CanPlay => VibrationAndroid.IsSupport() && SettingDataManager.Vib;

    public static void PlayLightShortVibration() { if (CanPlay) VibrationAndroid.Vibrate(20); }
    public static void PlayShortVibration() { if (CanPlay) VibrationAndroid.Vibrate(35); }
    public static void PlayStrongShortVibration() { if (CanPlay) VibrationAndroid.Vibrate(50); }

    /// <summary>80 ms, then 20 ms more after 240 ms; the second pulse does not look at the switch again.</summary>
    public static void PlayNortificationVibration()
    {
        if (!CanPlay) return;
        VibrationAndroid.Vibrate(80);
        VibrationAndroid.VibrateDelay(20, 240);
    }

    public static void PlayLongVibration() { if (CanPlay) VibrationAndroid.Vibrate(200); }

    public static void PlayShortVibrationForMerge(int chainCount)
    {
        if (chainCount <= 0)
        {
            Debug.LogError("VibrationManager -- chainCount is less than 0 : count = " + chainCount);
            return;
        }
        if (chainCount == 1) PlayLightShortVibration();
        else if (chainCount == 2) PlayShortVibration();
        else PlayStrongShortVibration();
    }
}
