/*
 * Covers the theme holder, the widgets that follow it and a dark puzzle screen that survives a
 * relaunch. The first class uses a bare host with just the holder and the mode controller as
 * templates, and drives the colour, texture and language widgets through combinations of theme,
 * ranking and fever. Those tests set theme and mode before adding a widget, because they read its
 * look without running a frame. The second class runs the full game fixture twice over one
 * preferences object.
 */
using Engine;
using Engine.UI;
using Marvok;
using Theme = Marvok.DesignTheme.Theme;

namespace Game.Tests;

public class DesignThemeTests
{
    /// <summary>
    /// Widget sets are indexed by theme number, so Light goes at 0 for NORMAL and Dark at 1 for
    /// DARK.
    /// </summary>
    static readonly Color Light = Color.FromHex(0xFFFFFF), Dark = Color.FromHex(0x2F2A45);
    static readonly Color RankLight = Color.FromHex(0xFF7690), Fever = Color.FromHex(0x14102A);

    /// <summary>
    /// The statics are reset first so that no holder or game mode is carried over from an earlier
    /// test. Both templates have to be registered before a test asks for either Instance.
    /// </summary>
    static HeadlessHost Host()
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.Runtime.Templates.Register(DesignTheme.TemplatePath, o => o.AddComponent<DesignTheme>());
        host.Runtime.Templates.Register(GameModeController.TemplatePath, o => o.AddComponent<GameModeController>());
        return host;
    }

    /// <summary>
    /// Null means that no key is stored; 7 and -3 lie outside the known themes on either side and
    /// must read as NORMAL.
    /// </summary>
    [Theory]
    [InlineData(null, Theme.NORMAL)]
    [InlineData(1, Theme.DARK)]
    [InlineData(0, Theme.NORMAL)]
    [InlineData(7, Theme.NORMAL)]
    [InlineData(-3, Theme.NORMAL)]
    public void The_holder_starts_from_the_stored_theme_and_unknown_values_read_as_normal(int? stored, Theme expected)
    {
        using var host = Host();
        // Has to be written before Instance is first used, as the holder takes its starting theme
        // from the preferences.
        if (stored is { } s) Prefs.SetInt(DesignTheme.DESIGN_THEME_KEY, s);
        Assert.Equal(expected, DesignTheme.Instance!.CurrentTheme);
    }

    [Fact]
    public void ChangeTheme_calls_listeners_in_order_once_and_stores_only_when_asked()
    {
        using var host = Host();
        var theme = DesignTheme.Instance!;
        var calls = new List<string>();
        Action<Theme> a = t => calls.Add("a" + (int)t), b = t => calls.Add("b" + (int)t);
        theme.AddChangeAction(a);
        theme.AddChangeAction(b);
        // Adding a again has no effect: the expected list holds a1 once, ahead of b1, so a
        // listener is kept once and in its first place.
        theme.AddChangeAction(a);
        // NORMAL is already in force, so the call returns false, runs no listener and stores
        // nothing even though storing was asked for.
        Assert.False(theme.ChangeTheme(Theme.NORMAL, true));
        Assert.False(Prefs.HasKey(DesignTheme.DESIGN_THEME_KEY));
        Assert.True(theme.ChangeTheme(Theme.DARK, false));
        Assert.False(Prefs.HasKey(DesignTheme.DESIGN_THEME_KEY));
        // With b removed, the change back reaches only a, which is why the list ends in a0 with no
        // b0.
        theme.RemoveChangeAction(b);
        Assert.True(theme.ChangeTheme(Theme.NORMAL, true));
        // The default of -1 tells a missing key apart from a stored 0, which is NORMAL.
        Assert.Equal(0, Prefs.GetInt(DesignTheme.DESIGN_THEME_KEY, -1));
        Assert.Equal(new[] { "a1", "b1", "a0" }, calls);
    }

    /// <summary>
    /// DARK has index 1. With two colours it gets 0x222222, with one it is past the end and falls
    /// back to entry 0, 0x111111, and with none the result is white.
    /// </summary>
    [Theory]
    [InlineData(0, Theme.DARK, 0xFFFFFF)]
    [InlineData(1, Theme.DARK, 0x111111)]
    [InlineData(2, Theme.DARK, 0x222222)]
    [InlineData(1, Theme.NORMAL, 0x111111)]
    public void DefaultColor_is_the_themes_entry_else_the_first_else_white(int count, Theme theme, int hex)
    {
        using var host = Host();
        var holder = DesignTheme.Instance!;
        holder.defaultColors = new[] { Color.FromHex(0x111111), Color.FromHex(0x222222) }.Take(count).ToArray();
        holder.ChangeTheme(theme, false);
        Assert.Equal(Color.FromHex(hex), holder.DefaultColor);
    }

    // theme x ranking x fever, with a ranking set shorter than the theme index.
    [Theory]
    [InlineData(Theme.NORMAL, false, false, 0xFFFFFF, 0xFFFFFF)]
    [InlineData(Theme.DARK, false, false, 0x2F2A45, 0x2F2A45)]
    [InlineData(Theme.NORMAL, true, false, 0xFF7690, 0xFF7690)]
    [InlineData(Theme.DARK, true, false, 0xFFFFFF, 0xFFFFFF)]
    [InlineData(Theme.NORMAL, false, true, 0x14102A, 0xFFFFFF)]
    [InlineData(Theme.DARK, true, true, 0x14102A, 0xFFFFFF)]
    public void The_colour_widget_picks_fever_over_ranking_over_normal(Theme theme, bool ranking, bool fever, int shown, int current)
    {
        using var host = Host();
        DesignTheme.Instance!.ChangeTheme(theme, false);
        if (ranking) GameModeController.Instance!.StartRankingGame();
        var o = SceneObject.CreateUI("Panel");
        var image = o.AddComponent<Image>();
        var widget = o.AddComponent<DesignThemeColor>(w =>
        {
            w.colors = new[] { Light, Dark };
            // A single entry leaves DARK without a ranking colour. The result is then white, not
            // the dark 0x2F2A45 of the normal set.
            w.rankingColors = new[] { RankLight };
            w.feverColors = new[] { Fever, Fever };
        });
        // SetFever changes the image at once, but CurrentColor leaves fever out: with NORMAL the
        // image shows 0x14102A while CurrentColor stays 0xFFFFFF.
        if (fever) widget.SetFever(true);
        Assert.Equal(Color.FromHex(shown), image.Color);
        // Read by the pause's settings in a ranking game: never past the end of the set it uses.
        Assert.Equal(Color.FromHex(current), widget.CurrentColor);
    }

    [Fact]
    public void A_theme_change_recolours_live_widgets_keeps_alpha_when_asked_and_reapplies_fever()
    {
        using var host = Host();
        var holder = DesignTheme.Instance!;
        var o = SceneObject.CreateUI("Label");
        var text = o.AddComponent<Text>();
        // The half alpha is set before the widget is added, because the widget colours its target
        // on being added. With alphaIgnore on, the 0.5 has to survive that and the later theme
        // change.
        text.Color = Light with { A = 0.5f };
        o.AddComponent<DesignThemeColor>(w => { w.colors = new[] { Light, Dark }; w.alphaIgnore = true; });
        var f = SceneObject.CreateUI("Glow");
        var glow = f.AddComponent<Image>();
        var fw = f.AddComponent<DesignThemeColor>(w => { w.colors = new[] { Light, Dark }; w.feverColors = new[] { RankLight, Fever }; });
        var cam = new SceneObject("Camera");
        var bg = cam.AddComponent<CameraBackground>();
        cam.AddComponent<DesignThemeColor>(w => w.colors = new[] { Light, Dark });
        // Fever is on before the theme changes, so the change must pick the fever set's entry for
        // DARK, which is Fever, and not Dark from the normal set.
        fw.SetFever(true);
        holder.ChangeTheme(Theme.DARK, false);
        Assert.Equal(Dark with { A = 0.5f }, text.Color);
        Assert.Equal(Fever, glow.Color);
        Assert.Equal(Dark, bg.BackgroundColor);
        fw.SetFever(false);
        Assert.Equal(Dark, glow.Color);
        // A destroyed widget must no longer react. The text is still held by the local variable,
        // so its colour can be read: it stays dark through the next change while the living glow
        // turns light.
        SceneObject.Destroy(o);
        host.RunFrame();
        holder.ChangeTheme(Theme.NORMAL, false);
        Assert.Equal(Dark with { A = 0.5f }, text.Color);
        Assert.Equal(Light, glow.Color);
    }

    [Theory]
    [InlineData(Theme.NORMAL, false, false, "light")]
    [InlineData(Theme.DARK, false, false, "dark")]
    [InlineData(Theme.DARK, true, false, "rank")]
    [InlineData(Theme.NORMAL, true, true, "fever")]
    public void The_texture_widget_swaps_by_theme_ranking_and_fever_and_short_sets_keep_the_picture(Theme theme, bool ranking, bool fever, string expected)
    {
        using var host = Host();
        DesignTheme.Instance!.ChangeTheme(theme, false);
        if (ranking) GameModeController.Instance!.StartRankingGame();
        // The sprites share one white texture and are told apart by name alone.
        Sprite S(string n) => new(n, Texture.White);
        var original = S("original");
        var o = SceneObject.CreateUI("Logo");
        var image = o.AddComponent<Image>(i => i.Sprite = original);
        var widget = o.AddComponent<DesignThemeTexture>(w =>
        {
            w.sprites = new[] { S("light"), S("dark") };
            w.rankingSprites = new[] { S("rank"), S("rank") };
            w.feverSprites = new[] { S("fever"), S("fever") };
        });
        if (fever) widget.SetFever(true);
        Assert.Equal(expected, image.Sprite!.Name);

        var shortSet = SceneObject.CreateUI("Short");
        var kept = shortSet.AddComponent<Image>(i => i.Sprite = original);
        // One sprite covers only NORMAL, at index 0; under DARK the image keeps "original". The
        // last row has ranking on and still expects "only", so a widget without ranking sprites
        // falls back to its normal set.
        shortSet.AddComponent<DesignThemeTexture>(w => w.sprites = new[] { S("only") });
        Assert.Equal(theme == Theme.NORMAL ? "only" : "original", kept.Sprite!.Name);
    }

    [Theory]
    [InlineData(Theme.DARK, false, false, "_dm")]
    [InlineData(Theme.NORMAL, false, false, "")]
    [InlineData(Theme.DARK, true, false, "_ranking_dm")]
    [InlineData(Theme.NORMAL, true, true, "_fever")]
    public void LanguageResource_builds_its_path_from_language_theme_ranking_and_fever(Theme theme, bool ranking, bool fever, string suffix)
    {
        using var host = Host();
        DesignTheme.Instance!.ChangeTheme(theme, false);
        if (ranking) GameModeController.Instance!.StartRankingGame();
        var o = SceneObject.CreateUI("Pic");
        // The ranking mark comes before the dark one, giving "_ranking_dm". Fever replaces the
        // ranking mark: the last row has both on and expects just "_fever".
        var r = o.AddComponent<LanguageResource>(x => { x.filePath = "Title/logo"; x.themeEnable = true; x.rankingEnable = true; x.enable = false; });
        // The expected folder follows the machine's own language, so the test holds on Japanese
        // and other systems alike.
        var lang = LanguageText.IsSystemJapanese ? "JP" : "EN";
        Assert.Equal("Textures/" + lang + "/Title/logo" + suffix, r.GetPath(fever));
    }
}

public class DarkScreenTests
{
    static Color Colour(string name) => Scenes.FindObject(name)!.GetComponent<Engine.UI.Graphic>()!.Color;

    [Fact]
    public void The_dark_theme_recolours_the_puzzle_at_once_the_lanes_rest_on_it_and_a_relaunch_keeps_it()
    {
        // Both fixtures share this object, so the stored theme outlives the first host as a
        // device's preferences outlive one run of the app.
        var prefs = new MemoryPrefs();
        Color lightScore;
        using (var f = new GameMainFixture(prefs: prefs))
        {
            f.Host.RunFrames(3);
            lightScore = Colour("ScoreText");
            Assert.Equal(SceneUi.Ink, lightScore);
            Settings.ApplyTheme(true);
            // Read without running a frame, so the recolouring has to happen within ApplyTheme.
            Assert.Equal(ThemeDress.DarkText, Colour("ScoreText"));
            Assert.Equal(Engine.CameraBackground.Active!.BackgroundColor, ThemeDress.DarkBackground);
            f.Host.RunSeconds(1f);
        }
        using (var f = new GameMainFixture(prefs: prefs))
        {
            f.Host.RunFrames(3);
            // Nothing in this second run has set a theme yet, so DARK can only have come from the
            // shared preferences.
            Assert.Equal(DesignTheme.Theme.DARK, DesignTheme.Current);
            Assert.Equal(ThemeDress.DarkText, Colour("ScoreText"));
            Settings.ApplyTheme(false);
            Assert.Equal(lightScore, Colour("ScoreText"));
        }
    }
}
