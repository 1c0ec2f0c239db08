/*
 * Ties five switches to stored settings while the page is enabled. OnEnable shows each stored
 * value through Bind and then attaches its handler; OnDisable detaches the handlers again. A
 * handler stores the new value and applies it to the running game at once, so there is no separate
 * save step. ApplyTheme is static and can be called without this page.
 */
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>The settings page: vibration, music, sound effects, dark theme and fruit skin, each applied at once and stored.</summary>
public class Settings : Component
{
    public Toggle? vib, bgm, se, dm, skin;
    public SceneObject? vibItem;
    public readonly Action<bool>[] actions;

    public Settings()
    {
        // OnEnable and OnDisable pick handlers by index, so this order must match theirs: 0
        // vibration, 1 music, 2 sound effects, 3 dark theme, 4 skin.
        actions = new Action<bool>[] { OnVib, OnBgm, OnSe, OnDarkMode, OnSkin };
    }

    bool CanVibrate => VibrationManager.IsSupport();

    protected override void OnEnable()
    {
        // Without vibration support the row is hidden and its handler is not attached; OnDisable
        // makes the same check.
        if (CanVibrate)
        {
            Bind(vib, SettingDataManager.Vib, actions[0]);
            vibItem?.SetActive(true);
        }
        else vibItem?.SetActive(false);
        Bind(bgm, SettingDataManager.Bgm, actions[1]);
        Bind(se, SettingDataManager.Se, actions[2]);
        Bind(dm, DesignTheme.Current == DesignTheme.Theme.DARK, actions[3]);
        // The switch is on for the non-default skin, hence the negation.
        Bind(skin, !PazzleConfig.IsSkinDefault(), actions[4]);
    }

    protected override void OnDisable()
    {
        if (CanVibrate) Unbind(vib, actions[0]);
        Unbind(bgm, actions[1]);
        Unbind(se, actions[2]);
        Unbind(dm, actions[3]);
        Unbind(skin, actions[4]);
    }

    // The switch shows the stored value before its handler is added, so opening the page changes nothing.
    static void Bind(Toggle? t, bool value, Action<bool> handler)
    {
        if (t == null) return;
        t.SetIsOnWithoutNotify(value);
        // Removing first keeps the handler attached once, even if the page is enabled again
        // without an Unbind between.
        t.OnValueChanged.RemoveListener(handler);
        t.OnValueChanged.AddListener(handler);
        // The silent set above does not call SlideLever, so the switch would keep its old look.
        // Turning the component off and on runs its OnEnable, which snaps lever and colour to the
        // new value.
        if (t.Object.GetComponent<ToggleButton>() is { } b) { b.Enabled = false; b.Enabled = true; }
    }

    static void Unbind(Toggle? t, Action<bool> handler)
    {
        if (t == null) return;
        t.OnValueChanged.RemoveListener(handler);
        if (t.Object.GetComponent<ToggleButton>() is { } b) b.Enabled = false;
    }

    void OnVib(bool isOn)
    {
        SettingDataManager.Vib = isOn;
        // Turning vibration on gives a short sample of it; turning it off stays still.
        if (isOn) VibrationManager.PlayLightShortVibration();
    }

    void OnBgm(bool isOn)
    {
        SettingDataManager.Bgm = isOn;
        var sound = SoundManager.Instance;
        if (sound?.AudioBgm != null) sound.AudioBgm.Mute = !isOn;
        if (isOn)
        {
            SoundRequests.Instance?.PlayBgm();
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapBgmOn);
        }
        else
        {
            sound?.StopBgm();
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapBgmOff);
        }
    }

    void OnSe(bool isOn)
    {
        SettingDataManager.Se = isOn;
        var sound = SoundManager.Instance;
        // Unmuted before the sample sound below is requested, so that it can be heard.
        if (sound?.AudioSe != null) sound.AudioSe.Mute = !isOn;
        if (isOn)
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapSeOn);
            SoundRequests.Instance?.PlaySe("DECIDE");
        }
        else
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapSeOff);
            sound?.StopSe();
        }
    }

    void OnDarkMode(bool isOn) => ApplyTheme(isOn);

    /// <summary>The theme chosen on this page or in the dark-mode notice: stored, and the fade takes its colour.</summary>
    public static void ApplyTheme(bool dark)
    {
        var theme = DesignTheme.Instance;
        if (theme == null) return;
        theme.ChangeTheme(dark ? DesignTheme.Theme.DARK : DesignTheme.Theme.NORMAL, true);
        // Read after ChangeTheme, so the fade takes the new theme's colour and not the old one's.
        var c = theme.DefaultColor;
        FadeManager.Instance?.SetColor(c.R, c.G, c.B, c.A);
    }

    void OnSkin(bool isOn)
    {
        PazzleConfig.ChangeSkinFruit(isOn);
        // Redraws the blocks already on the board; where there is no PazzleManager, only the
        // setting changes.
        Scenes.FindFirst<PazzleManager>()?.RefreshAllBlockImage();
        FirebaseAnalyticsManager.LogEvent(isOn ? FirebaseEvent.TapFruitModeOn : FirebaseEvent.TapFruitModeOff);
    }
}
