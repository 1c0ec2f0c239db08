/*
 * Checks the authored in-app messages and buttons against each other, the language table and the
 * remote configuration, all read from the repository's content folder. The test first compares the
 * kinds in use with the enum values, then walks the messages and buttons to confirm that their ids
 * resolve. A new display type, location or behaviour therefore needs delivered content before the
 * test passes.
 */
using Marvok;
using TestSupport;

namespace Game.Tests;

/// <summary>The delivered in-app messages and buttons as authored in content/.</summary>
public class DeliveredInAppContentTests
{
    /// <summary>
    /// The name serves as folder and file alike: "InAppButtonDataSet" is read from
    /// datasets/InAppButtonDataSet/InAppButtonDataSet.json.
    /// </summary>
    static T Read<T>(string identity) =>
        Engine.Json.FromJson<T>(File.ReadAllText(Path.Combine(RepoContent.Dir, "datasets", identity, identity + ".json")))!;

    [Fact]
    public void Every_kind_place_design_and_behaviour_is_delivered_with_texts_in_both_languages()
    {
        using var host = new Engine.HeadlessHost();
        var messages = Read<InAppMessageNewDataSet>("InAppMessageNewDataSet").DataList;
        var buttons = Read<InAppButtonDataSet>("InAppButtonDataSet").DataList;
        // ToDictionary throws on a repeated key, so a duplicated text id already fails here.
        var rows = ContentServer.LanguageTable.ReadRows(RepoContent.Dir).ToDictionary(r => r.id);

        Assert.Equal(Enum.GetValues<InAppDisplayType>(), messages.Select(m => m.DisplayType).Distinct().Order());
        Assert.Equal(Enum.GetValues<InAppDisplayLocation>(), messages.SelectMany(m => m.DisplayLocation).Distinct().Order());
        Assert.Equal(new[] { InAppButtonDesignType.Yes, InAppButtonDesignType.No }, buttons.Select(b => b.DesignType).Distinct().Order());
        Assert.Equal(Enum.GetValues<InAppButtonBehaviorType>().Where(b => b != InAppButtonBehaviorType.Invalid),
            buttons.Select(b => b.BehaviorType).Distinct().Order());
        Assert.Contains(messages, m => m.DisplayType == InAppDisplayType.Popup && m.image.Length > 0);

        var open = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoContent.Dir, "remote-config.json")))
            .RootElement.GetProperty("parameters").GetProperty(InAppMessageManager.INAPP_OPEN_ID_LIST).GetString()!.Split(',');
        // Sorting ignores the order of the list but keeps duplicates, so an id listed twice fails
        // just as a missing one does. The split does not trim, so a space after a comma would fail
        // too.
        Assert.Equal(messages.Select(m => m.id).Order(), open.Order());

        foreach (var m in messages)
        {
            foreach (var id in new[] { m.titleTextId, m.mainTextId })
                Assert.True(rows.TryGetValue(id, out var r) && r.jp.Length > 0 && r.en.Length > 0, m.id + ": " + id);
            // A box needs buttons that exist; a banner has none.
            var ids = m.ButtonIds ?? Array.Empty<string>();
            // Comparing two booleans checks both directions: a popup without buttons fails, and so
            // does any other type that has some.
            Assert.Equal(m.DisplayType == InAppDisplayType.Popup, ids.Length > 0);
            Assert.All(ids, id => Assert.Contains(buttons, b => b.buttonId == id));
        }
        foreach (var b in buttons)
        {
            Assert.True(rows.TryGetValue(b.textId, out var r) && r.jp.Length > 0 && r.en.Length > 0, b.buttonId);
            bool jumps = b.BehaviorType is InAppButtonBehaviorType.JumpUrlAndClose or InAppButtonBehaviorType.JumpUrlAndDontDisplayAgain;
            // Works both ways as well: a jumping button needs a web address, and one that only
            // closes must not carry one.
            Assert.Equal(jumps, WebLink.IsWebAddress(b.jumpUrl));
        }
    }
}
