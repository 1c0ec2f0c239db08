/*
 * Checks the current in-app messages, from the delivered data to the press of a button. A remote
 * list of ids opens messages, Init builds a layout for them, and CheckInAppMessage picks one for a
 * place in the game by version, display count, 24 hour limit and order, and can show it as a box
 * or a banner. The manager reaches its surroundings through static hooks for the remote text, the
 * popup, the banner and the picture; the Run fixture replaces the first three with recorders
 * before it creates the manager. Display counts live in preferences under the message id, so new
 * objects see the same state.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class InAppMessageTests
{
    /// <summary>
    /// The texts are keys made from the id, as in t_m and m_m. The constructor takes version before
    /// count and order, unlike this helper, so tests name the arguments they change.
    /// </summary>
    static InAppMessageNewData Msg(string id, string location = "BootHome", string type = "Popup", int count = 1, int order = 0,
        string version = "1.0.0", string buttons = "ok") =>
        new(id, location, type, version, count, order, "t_" + id, "m_" + id, buttons);

    /// <summary>
    /// The second value is the id that analytics reports, separate from the button's own id; after
    /// the text key come the design, the behaviour and the address.
    /// </summary>
    static InAppButtonDataSet Buttons() => new()
    {
        DataList = { new InAppButtonData("ok", "ok_log", "t_ok", "Yes", "Close", ""), new InAppButtonData("no", "no_log", "t_no", "No", "DontDisplayAgain", "") },
    };

    /// <summary>
    /// A count of 2 is used at hours 0 and 24, since 1 + 22 + 1 makes exactly a day, and nothing
    /// shows after that. A count of 0 never shows. A count of -1 has no limit, but the day between
    /// two displays still applies, so the check at 23 hours fails.
    /// </summary>
    [Theory]
    // hours after the previous check -> whether it may show; each true is then counted as a display
    [InlineData(2, new[] { 0, 1, 22, 1, 100, 48 }, new[] { true, false, false, true, false, false })]
    [InlineData(0, new[] { 0, 25 }, new[] { false, false })]
    [InlineData(-1, new[] { 0, 23, 1, 24, 24 }, new[] { true, false, true, true, true })]
    public void A_message_shows_once_per_24_hours_until_its_count_is_used(int count, int[] hours, bool[] expected)
    {
        using var host = new HeadlessHost();
        host.Clock.Set(new DateTime(2026, 5, 1, 12, 0, 0));
        var user = new UserInAppMessageData(Msg("m", count: count));
        for (int i = 0; i < hours.Length; i++)
        {
            host.Clock.Advance(TimeSpan.FromHours(hours[i]));
            Assert.True(expected[i] == user.CanDisplay(), "check " + i);
            if (expected[i]) user.Display();
        }
        // The state is kept under the id: a new reader sees the same count.
        Assert.Equal(user.leftDisplayCount, new UserInAppMessageData(Msg("m", count: count)).leftDisplayCount);
    }

    [Fact]
    public void Clearing_restores_the_authored_count_and_shows_at_once_and_unreadable_counts_have_no_limit()
    {
        using var host = new HeadlessHost();
        var user = new UserInAppMessageData(Msg("m", count: 1));
        user.Display();
        Assert.False(user.CanDisplay());
        user.DataClear();
        Assert.Equal(1, user.leftDisplayCount);
        Assert.True(user.CanDisplay());
        // Clearing removes the stored key instead of writing the authored count into it, so the
        // count comes from the message data again.
        Assert.False(Prefs.HasKey("InAppMessage_DisplayCount@m"));

        Prefs.SetString("InAppMessage_DisplayCount@x", "many");
        Prefs.SetString("InAppMessage_LastDisplayTime@x", "not ticks");
        var odd = new UserInAppMessageData(Msg("x", count: 1));
        // An unreadable stored count goes before the authored 1 and reads as -1, which means no
        // limit; the unreadable time does not hold the message back either.
        Assert.Equal(-1, odd.leftDisplayCount);
        Assert.True(odd.CanDisplay());
    }

    /// <summary>
    /// The empty part after a closing at sign is kept and reads as BootHome, so that place appears
    /// twice. A number is read as the enum's value, which makes 1 BootPuzzle.
    /// </summary>
    [Theory]
    [InlineData("BootHome@PuzzleResult", new[] { InAppDisplayLocation.BootHome, InAppDisplayLocation.PuzzleResult })]
    [InlineData("BootHome@", new[] { InAppDisplayLocation.BootHome, InAppDisplayLocation.BootHome })]
    [InlineData("1", new[] { InAppDisplayLocation.BootPuzzle })]
    public void Locations_split_at_every_at_sign(string text, InAppDisplayLocation[] expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, Msg("m", location: text).DisplayLocation);
    }

    /// <summary>
    /// An empty text gives null and not an empty list. Spaces stay part of an id, so " m2" will not
    /// match a message called m2, and two commas in a row leave an empty id between them.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("m1,m2", new[] { "m1", "m2" })]
    [InlineData("m1, m2", new[] { "m1", " m2" })]
    [InlineData("m1,,m2", new[] { "m1", "", "m2" })]
    public void The_remote_id_list_splits_at_commas_without_trimming(string text, string[]? expected) =>
        Assert.Equal(expected?.ToList(), MsgOpenTimeSelector.ExchangeIdList(text));

    /// <summary>
    /// A manager on its own host whose popup and banner calls are recorded instead of drawn. Tests
    /// create it with their messages, call Init with the remote id list and then ask for or show
    /// messages.
    /// </summary>
    sealed class Run : IDisposable
    {
        /// <summary>
        /// Created by its initialiser, before the constructor body adds the manager's scene object
        /// to the running host.
        /// </summary>
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// The hook reads this field at every call, so a test can change the remote list while the
        /// manager exists.
        /// </summary>
        public string Remote = "";
        public readonly InAppMessageManager Manager;
        public readonly List<string> Shown = new();
        /// <summary>
        /// Makes the banner hook answer false and record nothing, as when a banner cannot be shown.
        /// </summary>
        public bool RefuseBanner;

        public Run(params InAppMessageNewData[] messages)
        {
            // Messages asking for version 1.0.0 are open to this app, those asking for 1.3.0 are
            // not.
            Host.App.Version = "1.2.0";
            MsgOpenTimeSelector.RemoteText = key => key == "inapp_open_id_list" ? Remote : null;
            // Reports the box as opened but never calls closed, so the manager goes on treating it
            // as displayed for the rest of the test.
            InAppMessageManager.OpenPopup = (layout, closed) => { Shown.Add("box:" + layout.Id); return true; };
            InAppMessageManager.ShowBanner = (t, m, hidden) => { if (RefuseBanner) return false; Shown.Add("banner:" + t); return true; };
            Manager = new SceneObject("InAppMessageManager").AddComponent<InAppMessageManager>();
            Manager.SetMessageData(new InAppMessageNewDataSet { DataList = messages.ToList() });
            Manager.SetButtonData(Buttons());
        }

        public void Init(string remote)
        {
            Remote = remote;
            // The flag is cleared first because the wait below would otherwise end at once on a
            // second Init and the test would look at the old lists.
            Manager.isInitialized = false;
            Manager.Init();
            Assert.True(Host.RunUntil(() => Manager.isInitialized, 10));
        }

        /// <summary>
        /// The false argument asks for the choice without showing it, so a check uses up no
        /// display. Passing true shows the chosen message and counts it.
        /// </summary>
        public string? Check(InAppDisplayLocation at) => Manager.CheckInAppMessage(at, false)?.Id;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // remote list, location -> chosen id
    [InlineData("m2,m1", InAppDisplayLocation.BootHome, "m1")]          // equal orders: data order, not remote order
    [InlineData("m2, m1", InAppDisplayLocation.BootHome, "m2")]         // " m1" names nothing
    [InlineData("m1,m2,late", InAppDisplayLocation.PuzzleResult, "late")] // "res" is not listed
    [InlineData("m1,m2,res,late", InAppDisplayLocation.PuzzleResult, "res")] // lowest order wins
    [InlineData("m1,newer", InAppDisplayLocation.BootPuzzle, null)]     // a later app version is needed
    [InlineData("", InAppDisplayLocation.BootHome, null)]
    public void The_message_for_a_place_is_the_open_displayable_one_of_lowest_order(string remote, InAppDisplayLocation at, string? expected)
    {
        // m1 and m2 share order 5 so that their place in the data decides. For the puzzle result,
        // res with order 1 goes before late with order 9, but only while the remote list names it.
        using var run = new Run(Msg("m1", order: 5), Msg("m2", order: 5), Msg("late", "PuzzleResult", order: 9), Msg("res", "PuzzleResult", order: 1),
            Msg("newer", "BootPuzzle", version: "1.3.0"));
        run.Init(remote);
        Assert.Equal(expected, run.Check(at));
    }

    [Fact]
    public void Launch_messages_end_with_the_launch_phase_and_a_result_message_still_shows()
    {
        using var run = new Run(Msg("home"), Msg("res", "PuzzleResult", count: -1));
        run.Init("home,res");
        Assert.Equal("home", run.Check(InAppDisplayLocation.BootHome));
        // Ending the launch phase closes BootHome, although the message itself still has its
        // count; PuzzleResult does not depend on that phase.
        run.Manager.SetBootEnd();
        Assert.Null(run.Check(InAppDisplayLocation.BootHome));
        Assert.Equal("res", run.Check(InAppDisplayLocation.PuzzleResult));
    }

    [Fact]
    public void A_shown_box_is_counted_when_it_opens_and_not_offered_again()
    {
        using var run = new Run(Msg("m", count: 1));
        run.Init("m");
        Assert.Equal("m", run.Manager.CheckInAppMessage(InAppDisplayLocation.BootHome, true)?.Id);
        Assert.Equal(new[] { "box:m" }, run.Shown);
        // The recorded box is never closed in this test, so a stored 0 shows that the count was
        // taken at opening.
        Assert.Equal("0", Prefs.GetString("InAppMessage_DisplayCount@m"));
        Assert.True(run.Manager.IsPopupDisplaying);
        Assert.Null(run.Check(InAppDisplayLocation.BootHome));
    }

    [Fact]
    public void A_refused_banner_is_not_counted_but_the_caller_goes_on()
    {
        using var run = new Run(Msg("b", type: "Banner", count: 1, buttons: ""));
        run.Init("b");
        run.RefuseBanner = true;
        bool called = false;
        Assert.False(run.Manager.DisplayMessage(run.Manager.GetLayout("b")!, () => called = true));
        // The callback runs although nothing was shown, so a caller that waits for the message to
        // finish is not left waiting.
        Assert.True(called);
        // The single display is still there after the refusal; the successful try below uses it up
        // and the message is no longer chosen.
        Assert.Equal("b", run.Check(InAppDisplayLocation.BootHome));
        run.RefuseBanner = false;
        Assert.True(run.Manager.DisplayMessage(run.Manager.GetLayout("b")!, null));
        Assert.True(run.Manager.IsBannerDisplaying);
        Assert.Null(run.Check(InAppDisplayLocation.BootHome));
    }

    [Fact]
    public void An_id_opened_after_initialisation_is_skipped_and_a_second_init_rebuilds_the_lists()
    {
        using var run = new Run(Msg("old", order: 5), Msg("live", order: 1));
        run.Init("old");
        run.Remote = "old,live";
        // The message live has the lower order and would win if it were considered. It was not on
        // the list when Init ran and so has no layout yet, and old is chosen.
        Assert.Equal("old", run.Check(InAppDisplayLocation.BootHome));
        run.Init("old,live");
        // Two entries in data order show that the lists are built anew: appending would have left
        // old in them twice.
        Assert.Equal(new[] { "old", "live" }, run.Manager.Layouts.Select(l => l.Id));
        Assert.Equal("live", run.Check(InAppDisplayLocation.BootHome));
    }

    [Fact]
    public void The_first_move_between_two_scenes_after_the_title_ends_the_launch_phase()
    {
        using var host = new HeadlessHost();
        InAppMessageManager.RegisterTemplate();
        foreach (var name in new[] { "Title", "A", "B" }) host.Runtime.Scenes.Register(name, _ => { });
        host.LoadScene("Title");
        var manager = InAppMessageManager.GetInstance()!;
        // Going from the title to the first scene keeps the launch phase, and so does loading A
        // again from A. The move from A to B ends it.
        SceneManagerExt.LoadScene("A");
        Assert.True(manager.isBoot);
        SceneManagerExt.LoadScene("A");
        Assert.True(manager.isBoot);
        SceneManagerExt.LoadScene("B");
        Assert.False(manager.isBoot);
    }

    /// <summary>
    /// Joins the button ids with at signs, the form in which a message names its buttons, and
    /// supplies the same buttons as the data set in which they are looked up.
    /// </summary>
    static InAppMessageLayout Layout(params InAppButtonData[] buttons) =>
        new(Msg("m", buttons: string.Join("@", buttons.Select(b => b.buttonId))), new InAppButtonDataSet { DataList = buttons.ToList() });

    [Theory]
    // button designs and behaviours -> whether a box is built and the colours of its buttons (pink = Yes preset);
    // the delivered text "Invalid" or a number outside the kinds is the unknown kind
    [InlineData(new[] { "Yes", "No" }, new[] { "Close", "DontDisplayAgain" }, true, new[] { true, false })]
    [InlineData(new[] { "No" }, new[] { "JumpUrlAndClose" }, true, new[] { false })]
    [InlineData(new[] { "Yes", "Invalid" }, new[] { "Close", "Close" }, false, new bool[0])]
    [InlineData(new[] { "7" }, new[] { "Close" }, false, new bool[0])]
    [InlineData(new[] { "Yes" }, new[] { "9" }, false, new bool[0])]
    [InlineData(new[] { "Yes", "No" }, new[] { "Close", "Invalid" }, false, new bool[0])]
    public void A_box_is_built_from_preset_buttons_only_when_every_design_and_behaviour_is_known(string[] designs, string[] behaviours, bool built, bool[] pink)
    {
        using var host = new HeadlessHost();
        // The addresses are empty, yet a button that jumps to one still gets its box: only the
        // design and the behaviour decide whether the box is built.
        var buttons = designs.Select((d, i) => new InAppButtonData("b" + i, "log" + i, "t" + i, d, behaviours[i], "")).ToArray();
        var box = Layout(buttons).PopupLayout;
        Assert.Equal(built, box != null);
        if (box == null) return;
        Assert.Equal(pink, box.buttons!.Select(b => b.buttonColor.Equals(PopupButtonLayout.PinkButton)));
        // Closing the popup is part of each button, whatever its behaviour is.
        Assert.All(box.buttons!, b => Assert.True(b.buttonData!.closePopup));
    }

    [Fact]
    public void A_message_without_found_buttons_has_no_box_and_does_not_open_or_count()
    {
        // The id names no button in the data set. The layout then exists without a box, so
        // DisplayMessage returns false before it reaches the popup hook, and no count is stored.
        using var run = new Run(Msg("m", buttons: "missing"));
        run.Init("m");
        var layout = run.Manager.GetLayout("m")!;
        Assert.Null(layout.PopupLayout);
        Assert.False(run.Manager.DisplayMessage(layout, null));
        Assert.Empty(run.Shown);
        Assert.False(Prefs.HasKey("InAppMessage_DisplayCount@m"));
    }

    [Theory]
    // behaviour, address -> display count left after the press, the address handed to the opener
    [InlineData("Close", "https://example.org/a", 2, null)]
    [InlineData("DontDisplayAgain", "https://example.org/a", 0, null)]
    [InlineData("JumpUrlAndClose", "https://example.org/a?b=1", 2, "https://example.org/a?b=1")]
    [InlineData("JumpUrlAndDontDisplayAgain", "http://example.org/", 0, "http://example.org/")]
    [InlineData("JumpUrlAndClose", "market://details?id=x", 2, null)]
    [InlineData("JumpUrlAndDontDisplayAgain", "javascript:alert(1)", 0, null)]
    [InlineData("JumpUrlAndClose", "file:///etc/passwd", 2, null)]
    [InlineData("JumpUrlAndClose", "/relative/page", 2, null)]
    public void A_button_press_logs_the_reply_then_acts_by_its_behaviour(string behaviour, string url, int left, string? opened)
    {
        using var run = new Run(Msg("m", count: 2, buttons: "x"));
        // The button data is replaced before Init, because Init builds the layouts, and with them
        // the boxes, from it.
        run.Manager.SetButtonData(new InAppButtonDataSet { DataList = { new InAppButtonData("x", "x_log", "t_x", "Yes", behaviour, url) } });
        new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
        run.Init("m");
        var box = run.Manager.GetLayout("m")!.PopupLayout!;
        // Presses without showing the box first, so the count is still 2 beforehand: 2 afterwards
        // means untouched and 0 means no further displays.
        box.buttons![0].buttonData!.onClickAction!();

        // A new reader takes the count from the preferences, which shows that the press saved it
        // and did not just change the object in memory.
        Assert.Equal(left, new UserInAppMessageData(Msg("m", count: 2)).leftDisplayCount);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, run.Host.App.OpenedUrls);
        var reply = Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE).Last(r => r.Name == "in_app_message_replied");
        Assert.Equal("m", reply["message_id"]);
        // Analytics receives the button's log id, x_log, and not its id x.
        Assert.Equal("x_log", reply["button_id"]);
    }

    /// <summary>
    /// The scheme is compared without regard to case, and it has to be http or https with a host
    /// behind it: a text without a scheme and an address with an empty host are both turned down.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/x", true)]
    [InlineData("HTTP://Example.org", true)]
    [InlineData("market://details?id=x", false)]
    [InlineData("javascript:", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("", false)]
    [InlineData("example.org", false)]
    [InlineData("https:///nohost", false)]
    public void Only_absolute_web_addresses_from_delivered_data_are_opened(string url, bool opens)
    {
        using var host = new HeadlessHost();
        // The return value tells the caller whether the address was handed to the opener, and the
        // recorded list must agree with it.
        Assert.Equal(opens, WebLink.Open(url));
        Assert.Equal(opens ? 1 : 0, host.App.OpenedUrls.Count);
    }

    [Fact]
    public void A_delivered_box_opens_on_the_overlay_with_its_texts_and_counts_as_a_game_popup_until_closed()
    {
        using var f = new OverlayFixture();
        MsgOpenTimeSelector.RemoteText = key => key == "inapp_open_id_list" ? "m" : null;
        // Sends the box to the real overlay instead of a recorder. Without an overlay the hook
        // answers false, which the manager takes as not opened.
        InAppMessageManager.OpenPopup = (layout, closed) => CommonUI.Instance?.OpenInAppMessage(layout, closed) ?? false;
        var manager = new SceneObject("InAppMessageManager").AddComponent<InAppMessageManager>();
        manager.SetMessageData(new InAppMessageNewDataSet { DataList = { Msg("m", buttons: "ok@no") } });
        manager.SetButtonData(Buttons());
        manager.Init();
        Assert.True(f.Host.RunUntil(() => manager.isInitialized, 10));
        Assert.False(f.Ui.IsOpenGamePopup);

        bool closed = false;
        Assert.True(manager.DisplayMessage(manager.GetLayout("m")!, () => closed = true));
        f.Host.RunFrames(30);
        var box = Scenes.FindAll<Popup>().Single();
        Assert.Equal(2, box.Object.GetComponentsInChildren<PopupButton>().Count);
        // The overlay counts the box as an open game popup until it is closed, and the manager's
        // own flag falls together with it.
        Assert.True(f.Ui.IsOpenGamePopup);

        box.Close();
        // The closed callback is waited for over some frames because Close does not have to finish
        // within the call.
        Assert.True(f.Host.RunUntil(() => closed, 120));
        Assert.False(manager.IsPopupDisplaying);
        Assert.False(f.Ui.IsOpenGamePopup);
    }

    [Theory]
    // frames until the delivered picture answers (-1: never), whether it answers one -> icon size, frames until initialised at least
    [InlineData(3, true, 8f, 3)]
    [InlineData(0, false, 0f, 0)]
    [InlineData(-1, false, 0f, 59)]
    public void A_box_takes_its_picture_from_the_delivered_bundle_and_goes_on_without_one_that_does_not_come(int after, bool answers, float width, int minFrames)
    {
        var withPicture = Msg("pic");
        withPicture.image = "Assets/DataSets/InAppMessage/pic.png";
        using var run = new Run(withPicture);
        // The longest time Init waits for a picture. In the case that never answers, this one
        // second is what makes at least 59 frames pass before the manager is ready.
        run.Manager.pictureWaitSec = 1f;
        var asked = new List<string>();
        InAppMessageManager.LoadPicture = (path, done) =>
        {
            asked.Add(path);
            // Leaves without calling done, so nothing but the time limit can let Init go on.
            if (after < 0) return;
            int frames = 0;
            run.Manager.StartRoutine(Later());
            // Waits the given number of frames and then answers. With 3 it yields three times and
            // delivers a picture 8 wide; with 0 it answers null without waiting.
            System.Collections.IEnumerator Later()
            {
                while (frames++ < after) yield return null;
                done(answers ? new Texture("pic", 8, 6) : null);
            }
        };
        run.Remote = "pic";
        // Calls the manager directly, since the fixture's Init allows a limit of 10, too short for
        // the case that waits out the full second.
        run.Manager.Init();
        int n = 0;
        // Counts the frames until the manager is ready, and the bound of 200 keeps a manager that
        // never finishes from hanging the test.
        while (!run.Manager.isInitialized && n < 200) { run.Host.RunFrame(); n++; }
        Assert.True(run.Manager.isInitialized);
        Assert.True(n >= minFrames, "initialised after " + n + " frames");
        Assert.Equal(new[] { withPicture.image }, asked);
        var icon = run.Manager.GetLayout("pic")!.PopupLayout!.icon;
        // The box exists in all three cases. A missing icon counts as width 0, so a picture that
        // fails or never comes costs the message its image and nothing else.
        Assert.Equal(width, icon?.Width ?? 0f);
    }
}
