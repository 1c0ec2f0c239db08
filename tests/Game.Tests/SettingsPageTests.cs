/*
 * Drives the settings page on a headless host and reads back live state, stored preferences,
 * colours and layout after a switch is flipped or the page is opened. Page builds the scene, wires
 * two audio pools into a sound manager and opens the page; Switch, Effect and Expected translate
 * one short key into a toggle, what it changed and what it should have changed. The tests share
 * static game state, so Page resets it both on construction and on Dispose, and each test holds it
 * in a using. Opening and closing take simulated time, which is why the host runs 0.3 seconds
 * after either.
 */
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class SettingsPageTests
{
    sealed class Page : IDisposable
    {
        public readonly OverlayFixture F;
        public readonly SoundManager Sound;
        public readonly Settings Settings;

        /// <summary>
        /// The order matters: statics are reset before anything is built, and vibration support is
        /// set before the page opens, because the vibration row depends on it. Both audio pools
        /// exist before the sound manager, whose setup callback takes them.
        /// </summary>
        public Page(bool canVibrate = true)
        {
            GameStatics.Reset();
            F = new OverlayFixture();
            VibrationAndroid.Device.IsSupported = canVibrate;
            new SceneObject("SettingDataManager").AddComponent<SettingDataManager>();
            var o = new SceneObject("SoundManager");
            var b = o.AddComponent<AudioManager>(p => p.nameLabel = "BGM");
            var s = o.AddComponent<AudioManager>(p => p.nameLabel = "SE");
            Sound = o.AddComponent<SoundManager>(m => { m.audioBgm = b; m.audioSe = s; });
            F.Host.RunFrame();
            Settings = Scenes.FindFirst<Settings>(true)!;
            Open();
        }

        /// <summary>
        /// Passes the header's current colours back in, so a test that cares about the caller's
        /// colours has to open the page itself. Can be called again after OnBack to test reopening.
        /// </summary>
        public void Open()
        {
            F.Ui.OpenSettingPage(F.Ui.HeaderColor, F.Ui.IconColor, null);
            F.Host.RunSeconds(0.3f);
        }

        public void Dispose()
        {
            F.Dispose();
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// The last arm catches whatever is not listed, so a misspelt key silently selects the skin
    /// switch instead of failing.
    /// </summary>
    static Toggle Switch(Settings s, string which) => which switch
    {
        "vib" => s.vib!, "bgm" => s.bgm!, "se" => s.se!, "dm" => s.dm!, _ => s.skin!,
    };

    // What each switch changes, read back: the live effect and the stored value.
    static (object live, object stored) Effect(Page p, string which) => which switch
    {
        "vib" => (SettingDataManager.Vib, Prefs.GetInt(SettingDataManager.KEY_VIB, -1)),
        "bgm" => ((SettingDataManager.Bgm, p.Sound.AudioBgm!.Mute), Prefs.GetInt(SettingDataManager.KEY_BGM, -1)),
        "se" => ((SettingDataManager.Se, p.Sound.AudioSe!.Mute), Prefs.GetInt(SettingDataManager.KEY_SE, -1)),
        "dm" => (DesignTheme.Current, Prefs.GetInt(DesignTheme.DESIGN_THEME_KEY, -1)),
        _ => (PazzleConfig.currentSkinId, Prefs.GetString(PazzleConfig.BLOCK_SKIN_ID_PREF_KEY, "")),
    };

    /// <summary>
    /// The two numbers are the stored values for on and off. The skin row carries them only to fit
    /// the signature, since Expected compares skin ids there. Effect reads integers with a default
    /// of -1, so a value that was never written cannot pass for a stored 0.
    /// </summary>
    [Theory]
    [InlineData("vib", true, 1, false, 0)]
    [InlineData("bgm", true, 1, false, 0)]
    [InlineData("se", true, 1, false, 0)]
    [InlineData("dm", true, 1, false, 0)]
    [InlineData("skin", true, 1, false, 0)]
    public void Each_switch_takes_effect_at_once_and_is_stored(string which, bool on, int onStored, bool off, int offStored)
    {
        using var p = new Page();
        var t = Switch(p.Settings, which);
        Assert.False(t.IsOn);
        t.IsOn = on;
        Assert.Equal(Expected(which, true, onStored), Effect(p, which));
        t.IsOn = off;
        Assert.Equal(Expected(which, false, offStored), Effect(p, which));
    }

    /// <summary>
    /// Builds the same shape as Effect so that the boxed pairs compare equal. For music and effects
    /// the live half holds the switch and the pool's mute, which are opposites: on gives ((true,
    /// false), 1) and off gives ((false, true), 0).
    /// </summary>
    static (object, object) Expected(string which, bool on, int stored) => which switch
    {
        "vib" => (on, stored),
        "bgm" or "se" => ((on, !on), stored),
        "dm" => (on ? DesignTheme.Theme.DARK : DesignTheme.Theme.NORMAL, stored),
        _ => (on ? PazzleConfig.SKIN_FRUIT : PazzleConfig.SKIN_DEFAULT, on ? PazzleConfig.SKIN_FRUIT : PazzleConfig.SKIN_DEFAULT),
    };

    [Fact]
    public void Opening_shows_the_stored_values_changes_nothing_and_reopening_adds_no_second_handler()
    {
        using var p = new Page();
        p.Settings.bgm!.IsOn = true;
        p.F.Ui.OnBack();
        p.F.Host.RunSeconds(0.3f);
        // With the key gone but the live switch still on, a write made while opening would bring
        // the key back and show up below.
        Prefs.DeleteKey(SettingDataManager.KEY_BGM);
        int saves = 0;
        // Counts change events through two reopenings and one real flip. A total of 1 means that
        // opening raised none and that this listener outlived both reopenings.
        p.Settings.bgm.OnValueChanged.AddListener(_ => saves++);
        p.Open();
        Assert.True(p.Settings.bgm.IsOn);
        Assert.False(Prefs.HasKey(SettingDataManager.KEY_BGM));
        p.F.Ui.OnBack();
        p.F.Host.RunSeconds(0.3f);
        p.Open();
        p.Settings.bgm.IsOn = false;
        Assert.Equal(1, saves);
        Assert.Equal(0, Prefs.GetInt(SettingDataManager.KEY_BGM, -1));
    }

    [Fact]
    public void Without_vibration_the_row_is_hidden_and_its_switch_has_no_handler()
    {
        using var p = new Page(canVibrate: false);
        Assert.False(p.Settings.vibItem!.ActiveSelf);
        // Flips the toggle directly, although its row is hidden; the missing key then shows that
        // nothing reacted to the change.
        p.Settings.vib!.IsOn = true;
        Assert.False(Prefs.HasKey(SettingDataManager.KEY_VIB));
    }

    [Fact]
    public void The_lever_slides_its_own_width_and_the_track_takes_the_on_colour()
    {
        using var p = new Page();
        var button = p.Settings.se!.Object.GetComponent<ToggleButton>()!;
        var lever = button.lever!;
        Assert.Equal(0f, lever.AnchoredPosition.X);
        p.Settings.se.IsOn = true;
        // No time has run since the flip, so the colour must change at once, while the lever is
        // checked only after half a second of sliding.
        Assert.Equal(button.OnColor, button.background!.Color);
        p.F.Host.RunSeconds(0.5f);
        Assert.Equal(lever.SizeDelta.X, lever.AnchoredPosition.X, 3);
    }

    [Theory]
    // the scene's own header colours (a clear header with white icons, a white one with dark icons): the theme's win
    [InlineData(false, 0f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    public void The_header_over_the_page_takes_the_themes_colours_and_follows_the_dark_switch(bool dark, float callerAlpha)
    {
        using var p = new Page();
        // Closes the page that the constructor opened, so that the theme and the caller's colours
        // below apply to a fresh opening.
        p.F.Ui.OnBack();
        p.F.Host.RunSeconds(0.3f);
        // Agreed, so no terms page brings its own icon colour over the header.
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        DesignTheme.Instance!.ChangeTheme(dark ? DesignTheme.Theme.DARK : DesignTheme.Theme.NORMAL, false);
        var ui = p.F.Ui;
        ui.OpenSettingPage(new Color(1, 1, 1, callerAlpha), callerAlpha == 0f ? Color.White : SceneUi.Ink, null);
        p.F.Host.RunSeconds(0.3f);
        (Color header, Color icon) light = (Color.White, SceneUi.Ink), night = (ThemeDress.DarkPanel, ThemeDress.DarkText);
        Assert.Equal(dark ? night : light, (ui.HeaderColor, ui.IconColor));
        Assert.All(ui.headerIcons, i => Assert.Equal(ui.IconColor, i.Color));
        // The dark switch on the page recolours the header under the player's finger.
        p.Settings.dm!.IsOn = !dark;
        // No frame runs between the flip and this check, so the header must be recoloured within
        // the change handler itself.
        Assert.Equal(dark ? light : night, (ui.HeaderColor, ui.IconColor));
    }
}
