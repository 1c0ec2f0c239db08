/*
 * Checks how hammer and bomb uses are paid for, shown, aimed, saved and locked. ItemFixture builds
 * a single item by hand for the payment and badge rules, with ScriptedAds standing in for the
 * advert service so that a test fires the outcome itself. The board and mode tests load a whole
 * puzzle scene from a saved text or a game mode and ask PazzleItem there. Preferences, the event
 * log and AdvertManager.Current are reached statically, so a host must exist before they are set
 * up, and ItemFixture resets the advert manager at both ends of its life.
 */
using Engine;
using Engine.UI;
using Marvok;
using Sdk;
using Sdk.Cloud;

namespace Game.Tests;

/// <summary>A rewarded advert whose outcome the test picks.</summary>
sealed class ScriptedAds : IAdvertManager
{
    /// <summary>
    /// Ready answers IsRewardReady; Accept is what ShowReward returns, where false means the advert
    /// did not start.
    /// </summary>
    public bool Ready = true, Accept = true;
    public Action? Success, Cancel, Failure;
    public void LoadReward() { }
    public bool IsRewardReady() => Ready;
    /// <summary>
    /// Only stores the callbacks, so nothing is granted, cancelled or failed until the test invokes
    /// one of them.
    /// </summary>
    public bool ShowReward(Action s, Action c, Action f) { Success = s; Cancel = c; Failure = f; return Accept; }
    public readonly List<string> Placements = new();
    /// <summary>
    /// Finishes at once and does not call started, so code waiting for the end of the advert goes
    /// on in the same call.
    /// </summary>
    public void ShowInterstitialAd(string placement, Action? started, Action? finished) { Placements.Add(placement); finished?.Invoke(); }
    public void PretendToShowNextInterstitial() { }
    public void EnableBanner(bool enable) { }
}

/// <summary>One item with its button and badges, a pause flag and the analytics sink, in a headless host.</summary>
sealed class ItemFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already there when the
    /// first SceneObject is made.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly PazzleController Controller;
    public readonly PazzleItemData Item;
    /// <summary>
    /// Aimed counts how often a use got as far as aiming; Updates counts the requests to refresh
    /// the buttons.
    /// </summary>
    public int Aimed, Updates;

    /// <summary>
    /// adLimit is the number of advert uses per game, and usedBefore presets the uses already made.
    /// Without an explicit id the item is the hammer.
    /// </summary>
    public ItemFixture(int defaultCount, int stock, int adLimit, int usedBefore = 0, PazzleItem.ItemId id = PazzleItem.ItemId.HAMMER)
    {
        AdvertManager.Current = null;
        EventLog.Current.Clear();
        new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
        Controller = new SceneObject("Controller").AddComponent<PazzleController>();
        var root = SceneObject.CreateUI("Button");
        var picture = root.AddComponent<Image>();
        root.AddComponent<Button>();
        Item = new PazzleItemData
        {
            id = id, root = root, buttonImage = picture, defaultCount = defaultCount, adLimit = adLimit,
            countImage = Badge(root, "Count"), adImage = Badge(root, "Ad"), adFreeImage = Badge(root, "AdFree"),
        };
        // The stock goes into the preferences before the item is reset and drawn, so the item
        // starts with it.
        PazzleItemData.AddReward(id, stock, false);
        Item.Reset(0, true);
        // Set after Reset, which is given a count of 0, so that the preset uses are not lost.
        Item.useCount = usedBefore;
        Item.SetEnable(true, true);
        Host.RunFrame();
    }

    static Image Badge(SceneObject parent, string name)
    {
        var b = SceneObject.CreateUI(name, parent.Transform);
        var text = SceneObject.CreateUI("Text", b.Transform).AddComponent<Text>();
        _ = text;
        return b.AddComponent<Image>();
    }

    /// <summary>
    /// The result tells whether the press was taken up, not whether the item was granted: with an
    /// advert, Aimed rises only after Success.
    /// </summary>
    public bool Use() => Item.UseItem(() => Aimed++, () => Updates++);

    public string[] Events => EventLog.Current.From(CloudAnalytics.SOURCE).Select(r => r.Name).ToArray();
    public EventRecord[] Records => EventLog.Current.From(CloudAnalytics.SOURCE).ToArray();
    /// <summary>
    /// The enum is joined by name, so the hammer's key ends in HAMMER.
    /// </summary>
    public string Key(string prefix) => prefix + Item.id;

    public void Dispose()
    {
        AdvertManager.Current = null;
        Host.Dispose();
    }
}

public class ItemPaymentTests
{
    /// <summary>
    /// The rows walk down the order of payment. With 0 free and 2 in stock, one use leaves 1 in
    /// stock and logs reward_use. With neither, an advert use is spent, from 2 to 1, on success or
    /// when there is no advert manager at all. Cancelled, failed and refused adverts leave it at 2,
    /// count no use and refresh the buttons once.
    /// </summary>
    [Theory]
    // free uses, stock, advert uses per game, advert outcome ->
    //   result, aimed, uses after, stock stored, advert uses stored, events, paused after, button updates
    [InlineData(1, 0, 1, "none", true, 1, 1, 0, 1, "", false, 0)]
    [InlineData(0, 2, 1, "none", true, 1, 1, 1, 1, "reward_use", false, 0)]
    [InlineData(0, 0, 2, "absent", true, 1, 1, 0, 1, "", false, 0)]
    [InlineData(0, 0, 0, "absent", false, 0, 0, 0, 0, "", false, 0)]
    [InlineData(0, 0, 2, "granted", true, 1, 1, 0, 1, "", true, 0)]
    [InlineData(0, 0, 2, "cancelled", true, 0, 0, 0, 2, "", false, 1)]
    [InlineData(0, 0, 2, "failed", true, 0, 0, 0, 2, "", false, 1)]
    [InlineData(0, 0, 2, "refused", false, 0, 0, 0, 2, "", false, 1)]
    public void A_use_is_paid_from_free_uses_then_stock_then_an_advert(int free, int stock, int adLimit, string advert,
        bool result, int aimed, int uses, int stockAfter, int adAfter, string events, bool paused, int updates)
    {
        using var f = new ItemFixture(free, stock, adLimit);
        // Both words give no manager: in the "none" rows an advert is not needed, in the "absent"
        // rows it is the only payment left.
        ScriptedAds? ads = advert is "none" or "absent" ? null : new ScriptedAds { Accept = advert != "refused" };
        AdvertManager.Current = ads;
        // A cancelled or failed advert still returns true here, since it was started; only a
        // refused one, or having nothing to pay with, returns false.
        Assert.Equal(result, f.Use());
        if (advert == "granted") ads!.Success!();
        if (advert == "cancelled") ads!.Cancel!();
        if (advert == "failed") ads!.Failure!();

        Assert.Equal(aimed, f.Aimed);
        Assert.Equal(uses, f.Item.UseCount);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(stockAfter, Prefs.GetInt(f.Key(PazzleItemData.PREF_REWARD_PREFIX), -1));
        Assert.Equal(stockAfter, f.Item.RewardCount);
        Assert.Equal(adAfter, Prefs.GetInt(f.Key(PazzleItemData.PREF_AD_PREFIX), -1));
        // An empty text splits into no entries, so those rows demand that no event was logged.
        Assert.Equal(events.Split(',', StringSplitOptions.RemoveEmptyEntries), f.Events);
        // The advert pauses the board; a granted advert leaves it to the aiming, any other outcome resumes it.
        Assert.Equal(paused, f.Controller.IsPause);
        Assert.Equal(updates, f.Updates);
    }

    /// <summary>
    /// The fixture leaves the advert manager null, so the fourth use takes the advert allowance
    /// without showing anything. The fifth finds 0 free, 0 in stock and 0 advert uses.
    /// </summary>
    [Fact]
    public void One_free_use_two_in_stock_and_one_advert_give_four_uses_then_the_button_locks()
    {
        using var f = new ItemFixture(1, 2, 1, id: PazzleItem.ItemId.BOMB);
        // ShowCount runs after every use because it redraws the badges and decides whether the
        // button stays enabled; ToArray makes the five uses run here, once.
        var results = Enumerable.Range(0, 5).Select(_ => { bool r = f.Use(); f.Item.ShowCount(); return r; }).ToArray();
        Assert.Equal(new[] { true, true, true, true, false }, results);
        Assert.Equal(4, f.Aimed);
        // Only the two uses paid from stock are logged, not the free one or the advert one.
        var uses = f.Records.Where(r => r.Name == "reward_use").ToArray();
        Assert.Equal(2, uses.Length);
        Assert.All(uses, r => Assert.Equal("BOMB", r["reward_id"]));
        Assert.False(f.Item.enabled);
        Assert.False(f.Item.root!.GetComponent<Button>()!.Interactable);
        Assert.Null(f.Item.CountText);
        Assert.False(f.Item.IsAdActive());
    }

    /// <summary>
    /// The count is the free uses left, not below 0, plus the stock, capped at 999. With 2 free, 1
    /// used and 3 in stock it shows 1 + 3 = 4; with 1 free and 3 used it shows the stock of 5, not
    /// 3; 1 + 999 shows 999. The advert badges appear only when that count is 0.
    /// </summary>
    [Theory]
    // free uses, uses, stock, advert uses, advert-free -> count badge, advert badge, advert-free badge, enabled
    [InlineData(1, 0, 0, 1, false, "× 1", false, null, true)]
    [InlineData(2, 1, 3, 1, false, "× 4", false, null, true)]
    [InlineData(1, 3, 5, 1, false, "× 5", false, null, true)]
    [InlineData(1, 0, 999, 0, false, "× 999", false, null, true)]
    [InlineData(0, 0, 0, 2, false, null, true, null, true)]
    [InlineData(0, 0, 0, 2, true, null, false, "× 2", true)]
    [InlineData(0, 0, 0, 0, false, null, false, null, false)]
    public void The_badges_show_the_count_within_999_or_the_advert(int free, int used, int stock, int adCount, bool adFree,
        string? count, bool ad, string? adFreeText, bool enabled)
    {
        using var f = new ItemFixture(free, stock, adCount, used);
        f.Item.adFree = adFree;
        f.Item.ShowCount();
        Assert.Equal(count, f.Item.CountText);
        Assert.Equal(ad, f.Item.IsAdActive());
        Assert.Equal(adFreeText, f.Item.AdFreeText);
        Assert.Equal(enabled, f.Item.enabled);
    }

    /// <summary>
    /// A negative amount takes from the stock and stops at 0. The second row adds int.MaxValue to
    /// 999, a sum too large for an int, and must still end at 999 rather than wrap to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(998, 5, 999)]
    [InlineData(999, int.MaxValue, 999)]
    [InlineData(0, -1, 0)]
    [InlineData(5, -1, 4)]
    public void The_stock_stays_within_0_and_999(int stored, int add, int expected)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("ItemRewardCount_HAMMER", stored);
        Assert.Equal(expected, PazzleItemData.AddReward(PazzleItem.ItemId.HAMMER, add, true));
        Assert.Equal(expected, PazzleItemData.GetReward(PazzleItem.ItemId.HAMMER));
    }
}

/// <summary>
/// These tests read the cells as lane, row, a position that grows by 190 per row, and digit, joined
/// by underscores.
/// </summary>
public class ItemBoardTests
{
    // Lanes 0..2 hold three rows each, lane 3 one row; lane 2 row 5 holds the falling block.
    static string Board(string falling = "0") =>
        "0@0@0@0@0@8,9," + falling
        + "|0_0_0_1|0_1_190_2|0_2_380_3|1_0_0_4|1_1_190_5|1_2_380_6|2_0_0_7|2_1_190_8|2_2_380_9|3_0_0_10"
        + ",0-0,0_0|0|0|0|_,,";

    /// <summary>
    /// Sorted by ordinal text, so the expected cells do not depend on the order in which the blocks
    /// are collected.
    /// </summary>
    static string Cells(IEnumerable<PazzleBlock> blocks) =>
        string.Join(" ", blocks.Select(b => b.PosX + ":" + b.PosY).OrderBy(s => s, StringComparer.Ordinal));

    /// <summary>
    /// The bomb takes the target and its four straight neighbours, not the diagonals. From 1:1 that
    /// makes five cells; from 2:2 only 1:2 and 2:1 join, since nothing lies above and lane 3 has no
    /// row 2. The hammer takes just the target.
    /// </summary>
    [Theory]
    [InlineData("BOMB", 0, 0, "0:0 0:1 1:0")]
    [InlineData("BOMB", 1, 0, "0:0 1:0 1:1 2:0")]
    [InlineData("BOMB", 1, 1, "0:1 1:0 1:1 1:2 2:1")]
    [InlineData("BOMB", 2, 2, "1:2 2:1 2:2")]
    [InlineData("BOMB", 3, 0, "2:0 3:0")]
    [InlineData("HAMMER", 1, 1, "1:1")]
    public void The_bomb_takes_the_neighbours_that_exist_at_corners_and_edges(string item, int x, int y, string cells)
    {
        using var f = new SavedGameFixture(Board());
        var items = Scenes.FindFirst<PazzleItem>()!;
        var target = f.Board.lanes[x].blocks.First(b => b.PosY == y);
        Assert.Equal(cells, Cells(items.TargetBlocks(Enum.Parse<PazzleItem.ItemId>(item), target)));
    }

    [Fact]
    public void A_bomb_under_the_falling_block_leaves_the_falling_block_alone()
    {
        // Lane 2 stacked up to row 4 with the falling block above it at the spawn row.
        string text = "0@0@0@0@0@8,9,2_5_1000_12|2_0_0_1|2_1_190_2|2_2_380_3|2_3_570_4|2_4_760_5,0-0,0_0|0|0|0|_,,";
        using var f = new SavedGameFixture(text);
        var items = Scenes.FindFirst<PazzleItem>()!;
        var falling = f.Board.MoveBlock!;
        // Proves that the falling block really is the upper neighbour of the target; otherwise its
        // absence from the list would show nothing.
        Assert.Equal((2, 5), (falling.PosX, falling.PosY));
        var top = f.Board.lanes[2].blocks.First(b => b.PosY == 4);
        var list = items.TargetBlocks(PazzleItem.ItemId.BOMB, top);
        Assert.DoesNotContain(falling, list);
        Assert.Equal("2:3 2:4", Cells(list));
    }

    [Theory]
    [InlineData("0@0@0@0@0@8,9,0|1_0_0_1,0-0,0_0|0|0|0|_,,", false)]
    [InlineData("0@0@0@0@0@8,9,0|1_0_0_1|3_0_0_2,0-0,0_0|0|0|0|_,,", true)]
    public void The_buttons_are_enabled_only_with_more_than_one_block(string text, bool enabled)
    {
        using var f = new SavedGameFixture(text);
        var items = Scenes.FindFirst<PazzleItem>()!;
        Assert.All(items.items, i => Assert.Equal(enabled, i.enabled));
    }

    /// <summary>
    /// Each state is forced onto a board that is already in free fall, so the one changed flag is
    /// the only reason for a refusal. "falling" changes nothing.
    /// </summary>
    [Theory]
    [InlineData("falling", true)]
    [InlineData("landed", false)]
    [InlineData("merging", false)]
    [InlineData("fast", false)]
    public void A_press_works_only_while_the_block_falls_freely(string state, bool accepted)
    {
        using var f = new SavedGameFixture(Board(), reserve: new[] { 20, 21, 22 });
        f.Manager.SetPauseTapActive(false);
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock is { } b && b.IsFreeFall() && f.Controller.touchEnable, 600));
        var move = f.Board.MoveBlock!;
        if (state == "landed") f.Board.blockSet = true;
        if (state == "merging") f.Board.mergeCheck = true;
        if (state == "fast") move.posMovingFast = true;
        var items = Scenes.FindFirst<PazzleItem>()!;
        Assert.Equal(accepted, items.UseItem((int)PazzleItem.ItemId.HAMMER));
        // A refused press must leave no trace: no choice is open and the board is not paused.
        Assert.Equal(accepted, items.Choosing);
        Assert.Equal(accepted, f.Controller.IsPause);
    }

    /// <summary>
    /// An item with 0 saved uses gets its full 2 advert uses back, while a used one keeps the
    /// stored number. So "0-3" lifts the hammer's stored 1 to 2 but leaves the bomb's 0. A field
    /// without the dash, such as "5", counts as no uses for both.
    /// </summary>
    [Theory]
    // saved item field, stored advert uses of the hammer -> hammer uses, bomb uses, hammer and bomb advert uses
    [InlineData("2-0", 0, 2, 0, 0, 2)]
    [InlineData("0-1", 0, 0, 1, 2, 0)]
    [InlineData("0-3", 1, 0, 3, 2, 0)]
    [InlineData("5", 1, 0, 0, 2, 2)]
    public void The_saved_item_field_restores_use_counts_and_keeps_advert_uses_of_used_items(string field, int storedAd,
        int hammer, int bomb, int hammerAd, int bombAd)
    {
        var host = new HeadlessHost();
        // Written before the fixture loads the text, because the restore reads these numbers.
        Prefs.SetInt("ItemAdCount_HAMMER", storedAd);
        Prefs.SetInt("ItemAdCount_BOMB", 0);
        using var f = new SavedGameFixture("0@0@0@0@0@8,9,0|1_0_0_1|3_0_0_2," + field + ",0_0|0|0|0|_,,", host: host);
        var items = Scenes.FindFirst<PazzleItem>()!;
        Assert.Equal(hammer, items.GetUseCount(PazzleItem.ItemId.HAMMER));
        Assert.Equal(bomb, items.GetUseCount(PazzleItem.ItemId.BOMB));
        Assert.Equal(hammerAd, items.Find(PazzleItem.ItemId.HAMMER)!.adCount);
        Assert.Equal(bombAd, items.Find(PazzleItem.ItemId.BOMB)!.adCount);
        // The restored counts must go back into the next suspend text in the same form.
        Assert.Contains("," + items.GetSuspended() + ",", f.Main.GetSuspended());
    }
}

public class ItemModeTests
{
    [Fact]
    public void In_ranking_mode_both_buttons_show_the_locked_look_and_every_press_is_refused()
    {
        using var f = new GameMainFixture(GameMode.Ranking);
        // Waits for a state in which a normal game would accept the press, so the refusals below
        // come from the mode.
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock is { } b && b.IsFreeFall() && f.Controller.touchEnable, 600));
        var items = Scenes.FindFirst<PazzleItem>()!;
        foreach (var i in items.items)
        {
            Assert.Same(i.rankingSprites[0], i.buttonImage!.Sprite);
            Assert.False(i.enabled);
            Assert.Null(i.CountText);
            Assert.False(items.UseItem((int)i.id));
        }
        Assert.False(items.Choosing);
        Assert.False(f.Controller.IsPause);
        Assert.Equal("0-0", items.GetSuspended());
    }

    /// <summary>
    /// The saved field 1-1 has spent the free use of each item, so an advert is the next payment
    /// and the lock depends on IsRewardReady.
    /// </summary>
    [Fact]
    public void Advert_badged_buttons_wait_locked_for_a_ready_advert_and_unlock_by_themselves()
    {
        var ads = new ScriptedAds { Ready = false };
        using var f = new SavedGameFixture("0@0@0@0@0@8,9,0|1_0_0_1|3_0_0_2,1-1,0_0|0|0|0|_,,");
        AdvertManager.Current = ads;
        var items = Scenes.FindFirst<PazzleItem>()!;
        items.UpdateButtonState();
        Assert.All(items.items, i =>
        {
            Assert.True(i.IsAdActive());
            Assert.False(i.enabled);
            Assert.Same(i.adImageSprites[1], i.adImage!.Sprite);
        });
        // Frames alone must not unlock the buttons while the advert is not ready.
        f.Host.RunFrames(5);
        Assert.All(items.items, i => Assert.False(i.enabled));
        ads.Ready = true;
        // Nothing calls UpdateButtonState this time; the running frames must notice the change.
        f.Host.RunFrames(2);
        Assert.All(items.items, i =>
        {
            Assert.True(i.enabled);
            Assert.Same(i.adImageSprites[0], i.adImage!.Sprite);
        });
    }
}
