/*
 * Checks the popup boxes through OverlayFixture, which supplies a UI, a host that advances frames,
 * a tap helper and a record of sounds. A test passes a PopupLayout to OpenPopup, runs frames, then
 * inspects the live box, its buttons and their screen rectangles. Taps and Close act at once on
 * the button's action but need further frames before the box is gone, so the order of tapping,
 * running and asserting matters. The preset layouts are also checked on their own, without opening
 * a box.
 */
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class PopupTests
{
    /// <summary>
    /// Expected texts go through the same lookup as the layouts, so the tests compare text ids and
    /// do not depend on the wording of a language.
    /// </summary>
    static string T(string id) => LanguageText.Get(id);

    /// <summary>
    /// Each row holds the PopupLayout property name, title id (null for no title), message id,
    /// whether an icon is expected, and the buttons in order. A button is a two-character style
    /// prefix, Y: for white on pink or N: for pink on white, followed by its label id.
    /// </summary>
    public static IEnumerable<object?[]> Presets() => new[]
    {
        new object?[] { "REWARD_OPEN_FAILURE", "MSG_REWARD_OPEN_FAILURE_TITLE", "MSG_REWARD_OPEN_FAILURE_NEW", true, new[] { "Y:CLOSE" } },
        new object?[] { "CACHE_CLEAR", null, "MSG_CACHE_NEW", false, new[] { "Y:CLOSE" } },
        new object?[] { "EVALUATE", "MSG_EVALUATE_TITLE", "MSG_EVALUATE_NEW", false, new[] { "Y:MSG_EVAL_REVIEW", "N:CANCEL", "N:MSG_EVAL_MAIL" } },
        new object?[] { "APP_UPDATE_JP", null, "APP_UPDATE_NEW", false, new[] { "Y:GOTO_STORE" } },
        // Without a button the English box could never be left.
        new object?[] { "APP_UPDATE_EN", null, "APP_UPDATE_NEW", false, new[] { "Y:GOTO_STORE" } },
    };

    /// <summary>
    /// The preset is found by reflection from its name, so renaming a PopupLayout property breaks
    /// this test at run time and not at compile time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_carry_their_texts_icon_and_button_styles_and_each_access_is_a_new_layout(string preset, string? titleId, string messageId, bool icon, string[] buttons)
    {
        using var f = new OverlayFixture();
        var prop = typeof(PopupLayout).GetProperty(preset)!;
        var layout = (PopupLayout)prop.GetValue(null)!;
        // Reading the property twice must give two objects. Other tests overwrite buttonData on a
        // layout they were handed, and a shared instance would carry such a change into the next
        // popup.
        Assert.NotSame(layout, prop.GetValue(null));
        Assert.Equal(titleId == null ? null : T(titleId), layout.titleText);
        Assert.Equal(T(messageId), layout.messageText);
        Assert.Equal(icon, layout.icon != null);
        Assert.Equal(PopupLayout.DefaultBackground, layout.backgroundColor);
        Assert.Equal((64, 48), (layout.titleFontSize, layout.messageFontSize));
        // The colour pair is turned back into the prefix used in the rows. A pair matching neither
        // style becomes ?: and so fails the comparison below.
        var shown = layout.buttons!.Select(b =>
            (b.buttonColor == PopupButtonLayout.PinkButton && b.labelTextColor == Color.White ? "Y:" :
             b.buttonColor == Color.White && b.labelTextColor == PopupButtonLayout.PinkButton ? "N:" : "?:") + b.labelText).ToArray();
        // The prefix is kept and only the rest is looked up, so Y:CLOSE becomes Y: plus the text
        // of CLOSE. Comparing whole arrays checks count and order too.
        Assert.Equal(buttons.Select(b => b[..2] + T(b[2..])).ToArray(), shown);
        Assert.All(layout.buttons!, b => Assert.True(b.buttonData is { closePopup: true, isActive: true, onClickAction: null }));
    }

    [Fact]
    public void A_box_without_title_or_icon_shows_the_message_and_its_buttons_in_order()
    {
        using var f = new OverlayFixture();
        var layout = new PopupLayout("Body", "Textures/Icon/none_such", "", new[]
        {
            PopupButtonLayout.GetYesButtonDefault("one", null),
            PopupButtonLayout.GetNoButtonDefault("two", null),
            PopupButtonLayout.GetInactiveButtonDefault("three", null),
        });
        var box = f.Ui.OpenPopup(layout)!;
        f.Host.RunSeconds(0.4f);
        // The title and icon objects still exist on the box; they are switched off, which is why
        // the fields are dereferenced before the check.
        Assert.False(box.title!.Object.ActiveSelf);
        Assert.False(box.icon!.Object.ActiveSelf);
        Assert.True(box.message!.Object.ActiveInHierarchy);
        Assert.Equal("Body", box.message.Content);
        var labels = box.buttonsParent!.Children.Select(c => c.Object.GetComponent<PopupButton>()!.label!.Content).ToArray();
        Assert.Equal(new[] { "one", "two", "three" }, labels);
        // Stacked from the top, each inside the card.
        var rects = box.buttonsParent.Children.Select(c => UISystem.GetScreenRect(c.Object.RectTransform)).ToArray();
        // Screen Y grows upwards here, so the first button has the largest Y, and Y and YMax are a
        // rectangle's lower and upper edges.
        Assert.True(rects[0].Y > rects[1].Y && rects[1].Y > rects[2].Y);
        var card = UISystem.GetScreenRect(box.boxImage!.RectTransform);
        Assert.All(rects, r => Assert.True(r.Y >= card.Y && r.YMax <= card.YMax));
        // Each label is drawn on its own button.
        foreach (var c in box.buttonsParent.Children)
        {
            var b = UISystem.GetScreenRect(c.Object.RectTransform);
            var label = UISystem.GetScreenRect(c.Object.GetComponent<PopupButton>()!.label!.RectTransform);
            Assert.True(b.Contains(label.Center), $"label at {label.Center} outside its button {b}");
        }
        // The message's lower edge must lie above the top button's upper edge, so text and buttons
        // cannot overlap.
        Assert.True(UISystem.GetScreenRect(box.message.RectTransform).Y > rects[0].YMax);
    }

    [Fact]
    public void An_inactive_button_shows_its_style_but_a_tap_does_nothing()
    {
        using var f = new OverlayFixture();
        int ran = 0;
        var b = PopupButtonLayout.GetInactiveButtonDefault("off", null);
        // The arguments are the action, closePopup and isActive. The action and closePopup are
        // both set, so only isActive being false can account for the tap doing nothing.
        b.buttonData = new PopupButtonData(() => ran++, true, false);
        var box = f.Ui.OpenPopup(new PopupLayout("m", (Sprite?)null, null, new[] { b }))!;
        f.Host.RunSeconds(0.4f);
        var button = box.buttonsParent!.Children[0].Object.GetComponent<PopupButton>()!;
        Assert.Equal(PopupButtonLayout.GreyButton, button.buttonImage!.Color);
        f.Tap(button);
        // The wait is longer than the 0.4 seconds in which a closing box disappears in the
        // double-tap test, so a close wrongly started by the tap would show up in IsAlive.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(0, ran);
        Assert.True(box.IsAlive && box.IsOpen);
    }

    [Fact]
    public void A_double_tap_runs_the_action_once_and_the_box_closes_once_leaving_no_copy()
    {
        using var f = new OverlayFixture();
        int ran = 0, closed = 0;
        var b = PopupButtonLayout.CLOSE;
        b.buttonData = new PopupButtonData(() => ran++, true, true);
        var box = f.Ui.OpenPopup(new PopupLayout("m", (Sprite?)null, "t", new[] { b }))!;
        box.SetCloseCallback(() => closed++);
        f.Host.RunSeconds(0.4f);
        // Opening a box that is already open is refused with false and adds no second OPEN sound.
        Assert.False(box.Open());
        Assert.Equal(new[] { "OPEN" }, f.Sounds);
        var button = box.buttonsParent!.Children[0].Object.GetComponent<PopupButton>()!;
        // Three requests to close arrive before a frame runs: two taps and a direct Close. The
        // action has already run once by then, while the close callback waits for the frames that
        // follow.
        f.Tap(button);
        f.Tap(button);
        box.Close();
        Assert.Equal(1, ran);
        Assert.Equal(0, closed);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(1, closed);
        Assert.Equal(new[] { "OPEN", "CLOSE" }, f.Sounds);
        Assert.False(box.IsAlive);
        Assert.Equal(0, f.PopupCount);
        // The object must have left the scene, not merely be hidden.
        Assert.Null(Scenes.FindObject("PopupOverlay"));
    }

    /// <summary>
    /// With closePopup false, both taps run the action, giving 2, and the box stays. With null data
    /// there is no action to run, giving 0, and the tap closes the box.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_that_does_not_close_keeps_the_box_and_missing_data_falls_back_to_closing(bool nullData, bool staysOpen)
    {
        using var f = new OverlayFixture();
        int ran = 0;
        var b = PopupButtonLayout.YES;
        b.buttonData = nullData ? null : new PopupButtonData(() => ran++, false, true);
        var box = f.Ui.OpenPopup(new PopupLayout("m", (Sprite?)null, null, new[] { b }))!;
        f.Host.RunSeconds(0.4f);
        var button = box.buttonsParent!.Children[0].Object.GetComponent<PopupButton>()!;
        f.Tap(button);
        f.Tap(button);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(staysOpen, box.IsAlive);
        Assert.Equal(nullData ? 0 : 2, ran);
    }

    [Fact]
    public void The_dim_covers_the_whole_screen_under_the_card()
    {
        using var f = new OverlayFixture();
        var box = f.Ui.OpenPopup(PopupLayout.CACHE_CLEAR)!;
        f.Host.RunSeconds(0.4f);
        // The rectangle must reach or pass all four screen edges; its text is the failure message.
        // The dim must also be enabled and at least half opaque, since a transparent one would
        // pass the size check alone.
        var dim = OverlayFixture.ScreenRect(box.mask!);
        Assert.True(dim.XMin <= 0 && dim.YMin <= 0 && dim.XMax >= f.Host.Screen.Width && dim.YMax >= f.Host.Screen.Height, dim.ToString());
        Assert.True(box.mask!.Enabled && box.mask.Color.A >= 0.5f);
    }

    [Fact]
    public void Several_boxes_are_each_their_own_copy()
    {
        using var f = new OverlayFixture();
        var a = f.Ui.OpenPopup(PopupLayout.CACHE_CLEAR)!;
        var b = f.Ui.OpenPopup(PopupLayout.REWARD_OPEN_FAILURE)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, f.PopupCount);
        // Boxes hang directly under the UI's transform and carry the plain name PopupOverlay, so a
        // name search cannot tell two open boxes apart.
        Assert.Same(f.Ui.Transform, a.Transform.Parent);
        Assert.Equal("PopupOverlay", a.Object.Name);
        // Closing the first box must lower the count by one and leave the second open, which shows
        // that they share no open or closed state.
        a.Close();
        f.Host.RunSeconds(0.4f);
        Assert.Equal(1, f.PopupCount);
        Assert.True(b.IsOpen);
    }
}
