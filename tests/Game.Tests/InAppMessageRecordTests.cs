/*
 * Checks the message records that are read from a row of text columns. Row builds such a row, and
 * InAppMessageData turns it into fields, a release window and a list of buttons. Init then gives
 * the record its display state and, when its buttons are all known, a box layout; without buttons
 * it shows as a banner. The display state is saved in preferences under the message id, so the
 * tests set the host's clock and version first and then follow the count and the last display time
 * through showing, refusing, pressing and clearing.
 */
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The older table-row messages: reading a row, their release window, their display state and their box or banner.</summary>
public class InAppMessageRecordTests
{
    /// <summary>
    /// The defaults give a message that is released from version 1.0.0 on during May 2026 and may
    /// be shown twice. Tests that need it released set the host's version and clock to match.
    /// </summary>
    static string[] Row(string id = "old", string version = "1.0.0", string count = "2", string order = "3",
        string open = "202605010000", string close = "202606010000", string title = "T<nl>itle", string text = "a<nl>b",
        params string[] buttons)
    {
        // The ninth column is one the record does not use. The buttons start after it, in groups
        // of five: id, label, address, design and behaviour.
        var row = new List<string> { id, version, count, order, open, close, title, text, "ignored" };
        row.AddRange(buttons);
        while (row.Count < InAppMessageData.COLUMN_COUNT) row.Add("");
        return row.ToArray();
    }

    [Fact]
    public void A_row_gives_its_fields_line_breaks_and_the_buttons_whose_id_column_is_filled()
    {
        using var host = new HeadlessHost();
        // Three groups of five. The middle one has a label but an empty id, so it is dropped and
        // b3 moves up to index 1. In the first, design 0 reads as Yes and behaviour 2 as
        // JumpUrlAndClose; in the last, the unreadable behaviour x becomes Invalid without losing
        // the button.
        var d = new InAppMessageData(Row(buttons: new[] { "b1", "Yes!", "https://example.org", "0", "2", "", "skipped", "", "1", "1", "b3", "No", "", "1", "x" }), null);
        Assert.Equal(("old", "1.0.0", 2, 3), (d.id, d.version, d.displayCount, d.order));
        Assert.Equal("T\nitle", d.title);
        Assert.Equal("a\nb", d.text);
        Assert.Equal(new DateTime(2026, 5, 1), d.OpenDate);
        Assert.Equal(new DateTime(2026, 6, 1), d.CloseDate);
        Assert.Equal(new[] { "b1", "b3" }, d.buttonArray.Select(b => b.buttonId));
        Assert.Equal((InAppMessageButtonDesignType.Yes, InAppMessageButtonBehaviorType.JumpUrlAndClose, "Yes!", "https://example.org"),
            (d.buttonArray[0].designType, d.buttonArray[0].behaviorType, d.buttonArray[0].label, d.buttonArray[0].url));
        Assert.Equal((InAppMessageButtonDesignType.No, InAppMessageButtonBehaviorType.Invalid), (d.buttonArray[1].designType, d.buttonArray[1].behaviorType));

        // An empty id leaves the record empty; a short row reads its missing columns as empty instead of failing.
        var empty = new InAppMessageData(Row(id: ""), null);
        Assert.Equal(("", "", 0), (empty.id, empty.version, empty.buttonArray.Length));
        var shortRow = new InAppMessageData(new[] { "s", "1.0.0", "1" }, null);
        // The count is the last column present, so it reads as 1, while the missing order reads as
        // an empty text and becomes -1.
        Assert.Equal(("s", 1, -1, false), (shortRow.id, shortRow.displayCount, shortRow.order, shortRow.ExistButton));
        // Two records carry the id old. The lookup returns the first of them, the very instance d,
        // and not an equal copy.
        Assert.Same(d, InAppMessageDataSet.Create(new List<InAppMessageData> { empty, d, new(Row(), null) }).Get("old"));
    }

    [Theory]
    // app version, record version, now, open, close -> released
    [InlineData("1.2.0", "1.2.0", "202605150000", "202605010000", "202606010000", true)]
    [InlineData("1.3.0", "1.2.0", "202605150000", "202605010000", "202606010000", true)]
    [InlineData("1.1.9", "1.2.0", "202605150000", "202605010000", "202606010000", false)]
    [InlineData("1.2.0", "1.2.0", "202605010000", "202605010000", "202606010000", true)]  // the open minute is inside
    [InlineData("1.2.0", "1.2.0", "202606010000", "202605010000", "202606010000", false)] // the close minute is not
    [InlineData("1.2.0", "1.2.0", "202604302359", "202605010000", "202606010000", false)]
    [InlineData("1.2.0", "1.2.0", "202605150000", "2026-05-01", "202606010000", false)]   // unreadable open: never opens
    [InlineData("1.2.0", "1.2.0", "202605150000", "202605010000", "", false)]             // unreadable close: closed
    public void An_older_message_is_released_from_its_version_on_between_its_open_and_close_times(string app, string version, string now, string open, string close, bool released)
    {
        using var host = new HeadlessHost();
        host.App.Version = app;
        host.Clock.Set(DateTime.ParseExact(now, "yyyyMMddHHmm", null));
        // IsReleased compares with the host's version and clock, so both have to be set before it
        // is read.
        Assert.Equal(released, new InAppMessageData(Row(version: version, open: open, close: close), null).IsReleased);
    }

    [Theory]
    // authored count, hours after the previous check -> may show; each true is counted as a display
    [InlineData("2", new[] { 0, 1, 23, 100 }, new[] { true, false, true, false })]
    [InlineData("0", new[] { 0, 48 }, new[] { false, false })]
    [InlineData("-1", new[] { 0 }, new[] { false })]       // unlike the current messages, no count means never
    [InlineData("many", new[] { 0 }, new[] { false })]
    public void The_older_state_needs_a_count_above_zero_and_a_day_since_the_last_show(string count, int[] hours, bool[] expected)
    {
        using var host = new HeadlessHost();
        host.Clock.Set(new DateTime(2026, 5, 1, 12, 0, 0));
        var status = new InAppMessageStatus(new InAppMessageData(Row(count: count), null));
        // A message that was never shown has time zero as its last display, which is far more than
        // a day ago, so its first check passes.
        Assert.Equal(new DateTime(0), status.lastDisplayTime);
        for (int i = 0; i < hours.Length; i++)
        {
            // The hours add up. With a count of 2 the message shows at hour 0, is too early at
            // hour 1, shows at hour 24 exactly and has then used its count, so waiting another 100
            // hours does not help.
            host.Clock.Advance(TimeSpan.FromHours(hours[i]));
            Assert.True(expected[i] == status.CanDisplay(), "check " + i);
            // CanDisplay only answers; Display lowers the count and sets the time from which the
            // next day is measured.
            if (expected[i]) status.Display();
        }
    }

    [Fact]
    public void The_older_state_shares_the_current_keys_and_clearing_restores_the_authored_count()
    {
        using var host = new HeadlessHost();
        host.Clock.Set(new DateTime(2026, 5, 1, 12, 0, 0));
        var record = new InAppMessageData(Row(count: "3"), null);
        var status = new InAppMessageStatus(record);
        status.Display();
        // The keys are written out here because stored state depends on them: another name would
        // lose the counts already saved. The count is kept as text and the time as ticks.
        Assert.Equal("2", Prefs.GetString("InAppMessage_DisplayCount@old"));
        Assert.Equal(new DateTime(2026, 5, 1, 12, 0, 0).Ticks.ToString(), Prefs.GetString("InAppMessage_LastDisplayTime@old"));
        // The current message class is given the same id and an authored count of 3 but reads 2,
        // so a stored count goes before the authored one.
        Assert.Equal(2, new UserInAppMessageData(new InAppMessageNewData("old", "BootHome", "Popup", "1.0.0", 3, 0, "", "", "")).leftDisplayCount);
        status.DontDisplay();
        Assert.False(status.CanDisplay());
        status.DataClear();
        Assert.Equal((3, new DateTime(0)), (status.leftDisplayCount, status.lastDisplayTime));
        // The clock has not moved since Display, so this passes only because clearing also resets
        // the last display time.
        Assert.True(status.CanDisplay());
    }

    [Theory]
    // designs, behaviours -> a box is built
    [InlineData(new[] { "0", "1" }, new[] { "0", "3" }, true)]
    [InlineData(new[] { "0", "7" }, new[] { "0", "0" }, false)]
    [InlineData(new[] { "1" }, new[] { "9" }, false)]
    [InlineData(new[] { "x" }, new[] { "0" }, false)]
    public void Its_box_takes_the_preset_buttons_with_the_rows_labels_or_is_not_built(string[] designs, string[] behaviours, bool built)
    {
        using var host = new HeadlessHost();
        host.App.Version = "1.0.0";
        // Each button becomes five columns with an empty address, in the order the record reads
        // them.
        var buttons = designs.SelectMany((d, i) => new[] { "b" + i, "label" + i, "", d, behaviours[i] }).ToArray();
        var record = new InAppMessageData(Row(buttons: buttons), new Texture("pic", 4, 2));
        record.Init();
        // Init finishes even when no box can be built. One unknown design or behaviour is enough
        // to leave PopupLayout null, though the other button is valid: designs 0 and 7 give no box
        // at all.
        Assert.True(record.IsInitialized);
        Assert.Equal(built, record.PopupLayout != null);
        if (!built) return;
        var box = record.PopupLayout!;
        Assert.Equal(("T\nitle", "a\nb"), (box.titleText, box.messageText));
        Assert.Equal(new[] { "label0", "label1" }, box.buttons!.Select(b => b.labelText));
        // The design picks the colour preset, 0 for Yes and 1 for No, while the label comes from
        // the row.
        Assert.Equal(PopupButtonLayout.YES.buttonColor, box.buttons![0].buttonColor);
        Assert.Equal(PopupButtonLayout.NO.buttonColor, box.buttons![1].buttonColor);
        Assert.Equal((4f, 2f), (box.icon!.Width, box.icon.Height));
    }

    [Theory]
    // behaviour, address -> count left after the press, the address handed to the opener
    [InlineData("0", "https://example.org/a", 1, null)]
    [InlineData("1", "https://example.org/a", 0, null)]
    [InlineData("2", "https://example.org/a", 1, "https://example.org/a")]
    [InlineData("3", "https://example.org/a", 0, "https://example.org/a")]
    [InlineData("2", "market://details?id=x", 1, null)]
    public void A_button_logs_the_reply_with_its_id_then_acts_by_its_behaviour(string behaviour, string url, int left, string? opened)
    {
        using var host = new HeadlessHost();
        host.App.Version = "1.0.0";
        host.Clock.Set(new DateTime(2026, 5, 2));
        // The reply is read back from the analytics log at the end, so the manager has to be
        // running before the press.
        new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
        var record = new InAppMessageData(Row(count: "2", buttons: new[] { "rb", "go", url, "0", behaviour }), null);
        record.Init();
        // Showing takes the count from 2 to 1 first. After the press, 1 therefore means the button
        // left it alone and 0 means it stopped further displays.
        record.Status!.Display();
        record.PopupLayout!.buttons![0].buttonData!.onClickAction!();
        // Behaviours 1 and 3 end further displays, 2 and 3 open the address. A market address is
        // not handed on, but the press is still logged.
        Assert.Equal(left, record.Status.leftDisplayCount);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, host.App.OpenedUrls);
        var reply = Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE).Last(r => r.Name == "in_app_message_replied");
        Assert.Equal(("old", "rb"), (reply["message_id"], reply["button_id"]));
    }

    [Fact]
    public void Without_buttons_it_shows_as_the_banner_counts_only_when_shown_and_not_before_it_is_initialised()
    {
        using var host = new HeadlessHost();
        host.App.Version = "1.0.0";
        // This date and version lie inside the row's release window, so the first refusal below
        // comes from the missing Init and not from the release check.
        host.Clock.Set(new DateTime(2026, 5, 2));
        NotificationBannerTemplate.Register();
        var record = new InAppMessageData(Row(count: "2"), null);
        Assert.False(record.DisplayMessage(null));
        record.Init();
        int hidden = 0;
        Assert.True(record.DisplayMessage(() => hidden++));
        Assert.Equal("T\nitle", NotificationBanner.Instance!.title!.Content);
        Assert.Equal(1, record.Status!.leftDisplayCount);

        // Another message while the banner shows is refused and not counted.
        var other = new InAppMessageData(Row(id: "other"), null);
        other.Init();
        // A refusal costs nothing: this message keeps its full count of 2 for a later try.
        Assert.False(other.DisplayMessage(null));
        Assert.Equal(2, other.Status!.leftDisplayCount);
        // Six seconds outlast the banner, and its hidden callback has then run exactly once.
        host.RunSeconds(6);
        Assert.Equal(1, hidden);
        // Shown today: not again within 24 hours.
        Assert.False(record.DisplayMessage(null));
    }
}
