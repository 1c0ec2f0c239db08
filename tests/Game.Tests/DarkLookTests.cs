/*
 * Runs whole game screens without a display, switches the design theme on them and compares the
 * sprite names and graphic colours of objects found by name. A test builds a fixture, gives it
 * time to build its screen, then reads the same objects before and after a change made through the
 * shared DesignTheme instance. The fixture has to exist first, since the helpers look up live
 * scene objects and a live theme holder. ChangeTheme passes false and so stores nothing; only the
 * result test works from stored preferences, which it fills before its host is created.
 */
using Engine;
using Engine.UI;
using Marvok;
using Theme = Marvok.DesignTheme.Theme;

namespace Game.Tests;

/// <summary>The theme's pictures and colours on the built screens, as the game swaps them.</summary>
public class DarkLookTests
{
    /// <summary>
    /// A missing object, component or sprite ends the test with a null reference exception here,
    /// not with a failed comparison.
    /// </summary>
    static string SpriteOf(string objectName) => Scenes.FindObject(objectName)!.GetComponent<Image>()!.Sprite!.Name;

    static Color Colour(string objectName) => Scenes.FindObject(objectName)!.GetComponent<Graphic>()!.Color;

    static void ChangeTheme(Theme t) => DesignTheme.Instance!.ChangeTheme(t, false);

    [Theory]
    [InlineData(Theme.NORMAL, GameMode.Normal, "bg_normal", "bg_fever", "gauge_frame")]
    [InlineData(Theme.DARK, GameMode.Normal, "bg_dark", "bg_fever_dm", "gauge_frame_dm")]
    [InlineData(Theme.NORMAL, GameMode.Ranking, "bg_ranking", "bg_fever", "gauge_frame")]
    [InlineData(Theme.DARK, GameMode.Ranking, "bg_ranking_dm", "bg_fever_dm", "gauge_frame_dm")]
    public void The_puzzles_pictures_follow_the_theme_and_the_mode_and_go_back_with_them(Theme theme, GameMode mode, string background, string fever, string frame)
    {
        using var f = new GameMainFixture(mode);
        f.Host.RunFrames(2);
        // Captured before the change so that the switch back can be compared with it. In the
        // NORMAL rows the theme asked for is already in force, so they check the resting pictures.
        var light = (SpriteOf("Background"), SpriteOf("BackgroundFever"), SpriteOf("GaugeFrame"));
        ChangeTheme(theme);
        f.Host.RunFrames(2);
        Assert.Equal((background, fever, frame), (SpriteOf("Background"), SpriteOf("BackgroundFever"), SpriteOf("GaugeFrame")));
        ChangeTheme(Theme.NORMAL);
        Assert.Equal(light, (SpriteOf("Background"), SpriteOf("BackgroundFever"), SpriteOf("GaugeFrame")));
        // The comparison above only shows that start and end agree; this ties both to a literal
        // name, which depends on the mode alone.
        Assert.Equal(mode == GameMode.Ranking ? "bg_ranking" : "bg_normal", light.Item1);
    }

    [Theory]
    [InlineData(Theme.NORMAL, "gauge_frame")]
    [InlineData(Theme.DARK, "gauge_frame_dm")]
    public void A_fever_dresses_the_gauge_frame_dark_keeps_it_through_a_theme_change_and_undresses_it_by_theme(Theme theme, string rest)
    {
        using var f = new GameMainFixture();
        f.Host.RunFrames(2);
        ChangeTheme(theme);
        Assert.Equal(rest, SpriteOf("GaugeFrame"));
        // Thirty points are enough for CheckFever to return true, and the frame is dark straight
        // after it with no frame run in between. Only the NORMAL row sees the picture change, as
        // the DARK row already rests on gauge_frame_dm.
        f.Fever.AddPoint(30);
        Assert.True(f.Fever.CheckFever());
        Assert.Equal("gauge_frame_dm", SpriteOf("GaugeFrame"));
        // A theme change in mid-fever re-applies the fever set, not the theme's resting one.
        ChangeTheme(theme == Theme.DARK ? Theme.NORMAL : Theme.DARK);
        // The second switch restores the row's own theme, because the picture left after the fever
        // follows the theme in force at that moment.
        ChangeTheme(theme);
        f.Host.RunFrames(2);
        Assert.Equal("gauge_frame_dm", SpriteOf("GaugeFrame"));
        f.Fever.FinishFever(true);
        Assert.Equal(rest, SpriteOf("GaugeFrame"));
    }

    [Fact]
    public void A_theme_changed_in_mid_game_stays_on_the_score_the_best_and_the_board_after_the_next_frames_and_after_a_fever()
    {
        using var f = new GameMainFixture();
        f.Host.RunFrames(3);
        // The dark check uses only the alpha of this colour; the whole colour is compared after
        // the switch back.
        var boardLight = Colour("Board");
        ChangeTheme(Theme.DARK);
        f.Host.RunFrames(3);
        Assert.Equal(ThemeDress.DarkText, Colour("ScoreText"));
        // The alpha comes from the live text itself, so only its red, green and blue are checked.
        // The board uses the alpha captured earlier, which also shows that recolouring leaves its
        // transparency alone.
        Assert.Equal(ThemeDress.DarkText.WithAlpha(Colour("BestText").A), Colour("BestText"));
        Assert.Equal(ThemeDress.DarkPanel.WithAlpha(boardLight.A), Colour("Board"));
        f.Fever.AddPoint(30);
        Assert.True(f.Fever.CheckFever());
        // A second inside the fever and another after it give code that writes colours while
        // running the chance to overwrite the theme's.
        f.Host.RunSeconds(1f);
        f.Fever.FinishFever(true);
        f.Host.RunSeconds(1f);
        Assert.Equal(ThemeDress.DarkText, Colour("ScoreText"));
        Assert.Equal(ThemeDress.DarkPanel.WithAlpha(boardLight.A), Colour("Board"));
        ChangeTheme(Theme.NORMAL);
        f.Host.RunFrames(3);
        Assert.Equal(SceneUi.Ink, Colour("ScoreText"));
        Assert.Equal(boardLight, Colour("Board"));
    }

    // A finished turn: a full board, the spawn cell taken.
    static string Finished(long score, int continues) =>
        DevResultScreen.FullBoardText(score).Replace("@0@0@3,9", $"@{continues}@0@3,9");

    [Theory]
    [InlineData(0, 0, "title_continue")]
    [InlineData(1, 0, "title_continue_dm")]
    [InlineData(0, 3, "title_gameover")]
    [InlineData(1, 3, "title_gameover_dm")]
    public void The_result_takes_the_title_picture_of_its_type_in_the_current_theme(int storedTheme, int continues, string expected)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(DesignTheme.DESIGN_THEME_KEY, storedTheme);
        prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
        using var f = new SavedGameFixture(Finished(500, continues), host: new HeadlessHost(prefs: prefs));
        // The result opens only after some running, so this waits for the flag and the active root
        // together; reaching the limit fails here and not at the sprite lookup.
        Assert.True(f.Host.RunUntil(() => f.Result.IsPlay && f.Result.root!.ActiveSelf, 900));
        Assert.Equal(expected, SpriteOf("TitleRibbon"));
    }

    [Theory]
    [InlineData(Theme.NORMAL)]
    [InlineData(Theme.DARK)]
    public void A_message_box_shows_the_dark_counterparts_of_its_light_colours_and_keeps_the_others(Theme theme)
    {
        using var f = new OverlayFixture();
        ChangeTheme(theme);
        var box = f.Ui.OpenPopup(PopupLayout.EVALUATE)!;
        f.Host.RunSeconds(0.5f);
        // The order of the children matters: index 0 has to be the pink button, and the slice from
        // 1 onwards the white ones.
        var buttons = box.buttonsParent!.Children.Select(c => c.Object.GetComponent<PopupButton>()!).ToArray();
        bool dark = theme == Theme.DARK;
        Assert.Equal(dark ? ThemeDress.DarkPanel : PopupLayout.DefaultBackground, box.boxImage!.Color);
        Assert.Equal(dark ? ThemeDress.DarkText : PopupLayout.DefaultTitleColor, box.title!.Color);
        Assert.Equal(dark ? ThemeDress.DarkSoftText : PopupLayout.DefaultMessageColor, box.message!.Color);
        // The pink button stays pink in both; the white ones turn into raised dark faces, their pink text kept.
        Assert.Equal(PopupButtonLayout.PinkButton, buttons[0].buttonImage!.Color);
        Assert.All(buttons[1..], b => Assert.Equal((dark ? ThemeDress.DarkButton : Color.White, PopupButtonLayout.PinkButton), (b.buttonImage!.Color, b.label!.Color)));
    }
}
