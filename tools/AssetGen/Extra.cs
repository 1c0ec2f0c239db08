/*
 * Draws item, digit, icon, UI, background and title images and hands each to an Output under a
 * path-like name. Put returns the canvas, and Build gathers these in lists so that contact sheets
 * can be made from them at the end. Canvases added to misc reach the caller through the list it
 * passed in, while the other lists live only for this call. One icon goes through a second Output
 * rooted a folder higher.
 */
namespace AssetGen;

public static class Extra
{
    /// <summary>
    /// Passed to Put for the five UI/button_ images, so one edit reaches them all. They share this
    /// one array, so its contents must not be changed by a user of it.
    /// </summary>
    static readonly int[] Pill = [64, 60, 64, 56];

    public static void Build(Output o, List<Canvas> misc)
    {
        misc.Add(o.Put("Items/bomb", Items.Bomb()));
        foreach (var ch in "0123456789")
        {
            // The flag picks the colour: false is stored as orange and true as pink, which makes
            // 20 images for the ten digits.
            misc.Add(o.Put($"Logbo/digit_orange_{ch}", Numbers.DayDigit(ch, false)));
            misc.Add(o.Put($"Logbo/digit_pink_{ch}", Numbers.DayDigit(ch, true)));
        }
        misc.Add(o.Put("Items/hammer", Items.Hammer()));
        ItemArt.Build(o, misc);

        var icons = new List<Canvas>(); var buttons = new List<Canvas>();
        // Each entry gives two images, a glyph from the name alone and a button that also takes
        // the colour, so an entry added to Icons.All needs no change here.
        foreach (var (name, col) in Icons.All)
        {
            icons.Add(o.Put($"Icons/{name}", Icons.Glyph(name)));
            buttons.Add(o.Put($"Icons/{name}_button", Icons.Button(name, col)));
        }
        // The entries run from top to bottom, so the images are put while the list is being built.
        var ui = new List<Canvas>
        {
            o.Put("UI/panel", Ui.Panel(), [32, 32, 32, 32]),
            o.Put("UI/panel_shadow", Ui.PanelShadow(), [48, 48, 48, 48]),
            o.Put("UI/button_primary", Ui.Button(Col.Hex("#FF7690")), Pill),
            o.Put("UI/button_secondary", Ui.Button(Col.Hex("#3FB8E8")), Pill),
            o.Put("UI/button_neutral", Ui.Button(Col.White, neutral: true), Pill),
            // Tinted by the message boxes to each button style's colour; the rim outlines the white ones.
            o.Put("UI/button_white", Ui.Button(Col.White, neutral: true, rim: false), Pill),
            o.Put("UI/button_rim", Ui.Rim(), Pill),
            o.Put("UI/choice_on", Ui.Choice(true), [40, 40, 40, 40]),
            o.Put("UI/choice_off", Ui.Choice(false), [40, 40, 40, 40]),
            o.Put("UI/gauge_frame", Ui.GaugeFrame(), [28, 28, 28, 28]),
            o.Put("UI/gauge_fill", Ui.GaugeFill(false), [28, 28, 28, 28]),
            o.Put("UI/gauge_fill_fever", Ui.GaugeFill(true), [28, 28, 28, 28]),
            o.Put("UI/lane", Ui.Lane(), [32, 32, 32, 32]),
            o.Put("UI/scroll_pill", Ui.ScrollPill(), [8, 8, 8, 8]),
            o.Put("UI/bubble", Ui.Bubble(), [44, 60, 44, 44]),
            o.Put("UI/dim", Ui.Dim(), [0, 0, 0, 0]),
            o.Put("UI/glow", Ui.Glow()),
            o.Put("UI/ring", Ui.Ring()),
            o.Put("UI/dot", Ui.Dot()),
            o.Put("UI/sparkle", Ui.Sparkle()),
            o.Put("UI/star_particle", Ui.StarParticle()),
            o.Put("UI/particle", Ui.Particle()),
        };
        var bgs = new List<Canvas>
        {
            o.Put("Backgrounds/bg_normal", Ui.BackgroundNormal()),
            o.Put("Backgrounds/bg_dark", Ui.BackgroundDark()),
            o.Put("Backgrounds/bg_fever", Ui.BackgroundFever()),
            o.Put("Backgrounds/fever_vignette", Ui.FeverVignette()),
        };
        var logo = o.Put("Title/logo", Ui.Logo());
        // The reward-failure box names its icon by this path.
        new Output(Path.Combine(o.Dir, "..")).Put("Textures/Icon/wifi_noreception_pink", Icons.Tinted("wifi_off", Col.Hex("#FF7690")));

        // Reads the process arguments itself, so the flag works without the caller passing it on.
        // The sheets reuse canvases drawn above, and their fixed /tmp paths expect a Unix-like
        // system.
        if (Environment.GetCommandLineArgs().Contains("--sheets"))
        {
            Sheet.Save("/tmp/sheet_icons.png", icons, 10, 140, Col.Hex("#C9A58A"));
            Sheet.Save("/tmp/sheet_buttons.png", buttons, 10, 170);
            Sheet.Save("/tmp/sheet_ui.png", ui, 6, 270, Col.Hex("#B89A88"));
            Sheet.Save("/tmp/sheet_bg.png", bgs, 4, 1940, null, 0.25f);
            Sheet.Save("/tmp/sheet_logo.png", [logo], 1, 920, Col.Hex("#FFEBD6"));
        }
    }
}
