/*
 * Checks how the managers are found and how long they live, then the level tables and block skins
 * of PazzleConfig. A scene manager goes away with its scene, an app manager survives scene loads,
 * and PazzleConfig is built from its registered template when no live copy exists. The managers
 * are reached through static access, so a new host must not be given an object of an earlier one.
 * The chosen skin id is static as well, and several tests set it before they build a config so
 * that they do not depend on the test that ran before.
 */
using System.Collections;
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>
/// Adds nothing to Singleton, so the tests that use it see the behaviour of the base class alone.
/// </summary>
public sealed class ProbeManager : Singleton<ProbeManager> { }

public class ManagerAccessTests
{
    [Fact]
    public void A_scene_manager_is_none_with_a_warning_until_its_scene_loads()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        host.Scenes.Register("Home", _ => new SceneObject("nothing"));
        host.Scenes.Register("Puzzle", _ => new SceneObject("Controller").AddComponent<PazzleController>());
        host.LoadScene("Home");
        Assert.Null(PazzleController.Instance);
        // Read twice on purpose: a failed lookup is not remembered, and each read writes its own
        // warning, which makes the count of 2 below.
        Assert.Null(PazzleController.Instance);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m == "No SceneSingleton GameObject"));
        host.LoadScene("Puzzle");
        var first = PazzleController.Instance;
        Assert.NotNull(first);
        // Loading the same scene again replaces its objects, so the access must move on to the new
        // controller and not hold on to the first.
        host.LoadScene("Puzzle");
        var second = PazzleController.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_missing_app_manager_warns_with_its_type_name_and_GetInstance_needs_a_path()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Null(ProbeManager.Instance);
        Assert.True(log.Contains(typeof(ProbeManager).FullName + "はHierarchy上に生成されていません"));
        int built = 0;
        host.Runtime.Templates.Register("ProbeManager", o => { built++; o.AddComponent<ProbeManager>(); });
        // An empty path builds nothing, even though a template with the type's own name is
        // registered: the path is not worked out from the type.
        Assert.Null(ProbeManager.GetInstance(""));
        Assert.Equal(0, built);
        var made = ProbeManager.GetInstance("ProbeManager");
        Assert.NotNull(made);
        Assert.Same(made, ProbeManager.Instance);
        host.Scenes.Register("Next", _ => new SceneObject("x"));
        // Unlike the scene manager above, this object must still be the same one and alive after
        // the load.
        host.LoadScene("Next");
        Assert.Same(made, ProbeManager.Instance);
        Assert.True(made!.IsAlive, "survives scene loads");
    }

    [Fact]
    public void PazzleConfig_falls_back_to_a_live_copy_and_the_first_copy_wins()
    {
        using var host = new HeadlessHost();
        PazzleConfigTemplate.Register();
        // No scene has placed a config, so this read makes a live copy from the template. The
        // prototype itself must not be handed out, as changes to it would reach later copies.
        var config = PazzleConfig.Instance;
        Assert.NotNull(config);
        Assert.False(config!.Object.IsPrototype);
        Assert.Equal(2f, config.FallSpeed);

        host.Scenes.Register("Second", _ => new SceneObject("Config").AddComponent<PazzleConfig>());
        host.LoadScene("Second");
        // The config of the second scene gives way to the one already there. The frame lets its
        // removal take effect before the copies are counted.
        host.RunFrame();
        Assert.Same(config, PazzleConfig.Instance);
        Assert.Single(host.Scenes.FindAll<PazzleConfig>());
    }

    [Fact]
    public void Template_data_is_answered_without_a_live_copy()
    {
        using var host = new HeadlessHost();
        PazzleConfigTemplate.Register();
        // A new slot is empty, so the lookup has to fall back to the template. It returns the
        // prototype for reading and leaves no copy in the scene, not even an inactive one.
        var slot = new ManagerSlot<PazzleConfig>();
        var data = ManagerLookup.LiveOrTemplate(slot, PazzleConfig.TemplatePath);
        Assert.NotNull(data);
        Assert.True(data!.Object.IsPrototype);
        Assert.Empty(host.Scenes.FindAll<PazzleConfig>(includeInactive: true));
    }

    [Fact]
    public void A_slot_from_an_earlier_host_counts_as_empty()
    {
        PazzleController? old;
        // The block ends the first host while the static access may still refer to its controller.
        // The second host must then see nothing, not the old object.
        using (var first = new HeadlessHost())
        {
            first.Scenes.Register("P", _ => new SceneObject("c").AddComponent<PazzleController>());
            first.LoadScene("P");
            old = PazzleController.Instance;
            Assert.NotNull(old);
        }
        using var second = new HeadlessHost();
        Assert.Null(PazzleController.Instance);
    }

    [Fact]
    public void Static_routines_run_on_the_host_across_scene_loads_and_need_it()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Without the component in a scene there is nothing to run the routine on, so the call
        // logs and returns null instead of throwing.
        Assert.Null(StaticCoroutine.StartCoroutineStatic(Count(new int[1])));
        Assert.True(log.Contains("StaticCoroutine"));

        host.Scenes.Register("Title", _ => new SceneObject("StaticCoroutine").AddComponent<StaticCoroutine>());
        host.Scenes.Register("Other", _ => new SceneObject("x"));
        host.LoadScene("Title");
        var counter = new int[1];
        var r = StaticCoroutine.StartCoroutineStatic(Count(counter));
        Assert.NotNull(r);
        host.LoadScene("Other");
        host.RunFrames(5);
        // The routine runs up to its first yield when it is started, which gives 1, and once in
        // each of the 5 frames, which gives 6. The scene load neither stops it nor adds a step.
        Assert.Equal(6, counter[0]);
        Assert.True(r!.IsRunning);
    }

    /// <summary>
    /// Never ends by itself, so IsRunning can turn false only if something stops it. The count sits
    /// in an array because an iterator cannot take a ref parameter.
    /// </summary>
    static IEnumerator Count(int[] c)
    {
        while (true) { c[0]++; yield return null; }
    }
}

public class PazzleConfigTests
{
    /// <summary>
    /// Fills a plain object with the shipped values, without a template or a live copy, for the
    /// tests that only read tables.
    /// </summary>
    static PazzleConfig Configured()
    {
        var c = new PazzleConfig();
        PazzleConfigTemplate.Configure(c);
        return c;
    }

    /// <summary>
    /// The rows start at levels 0, 8 and 12. Level 10 lies between two of them and takes 8, level
    /// 12 takes its own row because the start is inclusive, and -1 is below the first row and gets
    /// null.
    /// </summary>
    [Theory]
    [InlineData(10, 8)]
    [InlineData(6, 0)]
    [InlineData(12, 12)]
    [InlineData(-1, null)]
    public void The_last_lottery_row_at_or_below_the_level_applies(int level, int? applyLevel)
    {
        var c = new PazzleConfig
        {
            lotArray = new[] { new PazzleConfigLotBlock(0, 3, 0), new PazzleConfigLotBlock(1, 4, 8), new PazzleConfigLotBlock(2, 6, 12) },
        };
        Assert.Equal(applyLevel, c.GetBlockLot(level)?.applyLevel);
        // An empty table gives null as well, so callers have to allow for it.
        Assert.Null(new PazzleConfig().GetBlockLot(5));
    }

    /// <summary>
    /// Each level moves one entry on: 8 gives entry 1 and 9 gives entry 2. Level 20 would run past
    /// the five entries and is held at the last one, 4.
    /// </summary>
    [Theory]
    [InlineData(20, 4)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    public void Fall_speed_advances_from_the_up_digit(int level, int entry)
    {
        var c = new PazzleConfig { fallSpeedArray = new[] { 1f, 2f, 3f, 4f, 5f } };
        c.UpdateFallSpeed(level);
        Assert.Equal(c.fallSpeedArray[entry], c.fallSpeed);
    }

    [Fact]
    public void Below_the_up_digit_the_speed_is_only_restored_when_zero()
    {
        var c = new PazzleConfig { fallSpeedArray = new[] { 1f, 2f } };
        // The value 0.5 is not in the table, so finding it unchanged shows that a low level does
        // not overwrite a speed already set. Only zero is replaced, with entry 0.
        c.fallSpeed = 0.5f;
        c.UpdateFallSpeed(3);
        Assert.Equal(0.5f, c.fallSpeed);
        c.SetFallSpeedZero();
        c.UpdateFallSpeed(3);
        Assert.Equal(1f, c.fallSpeed);
    }

    [Fact]
    public void The_shipped_tables_rise_with_the_level()
    {
        var c = Configured();
        var speeds = c.fallSpeedArray!;
        // Pairs each speed with the next one, so a single equal or falling step in the table
        // fails.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second > p.First));
        Assert.True(speeds[^1] < 200f / 10, "the fastest normal fall still takes several steps a row");
        var rows = c.lotArray!;
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.Second.applyLevel > p.First.applyLevel
            && p.Second.digitMax >= p.First.digitMax && p.Second.digitMin >= p.First.digitMin));
        Assert.All(rows, r => Assert.InRange(r.digitMax - r.digitMin, 1, 6));
        // Level 0 must find a row, or a new game would have no digits to draw from; that row
        // starts at digit 0.
        Assert.Equal(0, c.GetBlockLot(0)!.digitMin);
    }

    [Fact]
    public void Skin_reads_wrap_clamp_and_show_outlines_for_high_digits()
    {
        using var host = new HeadlessHost();
        // The id is static and may hold the choice of an earlier test, so it is set before the
        // skin is read.
        PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
        var c = Configured();
        var colours = c.skinData[0].blockColors;
        Assert.Equal(10, colours.Length);
        // Colours wrap around: 29 with 10 colours gives 29 % 10 = 9. The outline, which starts at
        // 10, tells such a block from the one with digit 9. Number sprites do not wrap but stop at
        // the ends, so below 40 gives n29 and -3 gives n0.
        Assert.Equal(colours[9], c.GetBlockColor(29));
        Assert.True(c.UseOutline(29));
        Assert.True(c.UseOutline(10));
        Assert.False(c.UseOutline(9));
        c.numberSprites = Enumerable.Range(0, 30).Select(i => new Sprite("n" + i, Texture.White)).ToArray<Sprite?>();
        Assert.Equal("n29", c.GetBlockNumber(40)!.Name);
        Assert.Equal("n0", c.GetBlockNumber(-3)!.Name);
        Assert.Null(c.GetBlockItemSprite(5));
        // A config without skins answers with opaque black instead of throwing.
        Assert.Equal(new Color(0, 0, 0, 1), new PazzleConfig().GetBlockColor(3));
    }

    [Fact]
    public void An_unknown_skin_id_falls_back_to_the_default_with_a_log_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        PazzleConfig.currentSkinId = "Fruit_9999";
        var c = Configured();
        // The read itself replaces the unknown id by the default, and the later checks of the id
        // and the sprite follow that.
        Assert.Equal(PazzleConfig.SKIN_DEFAULT, c.GetCurrentSkinData()!.Id);
        Assert.True(log.Contains("skin is null. currentSkinId = Fruit_9999"));
        Assert.True(PazzleConfig.IsSkinDefault());
        Assert.Same(Sprites.Load("Sprites/Blocks/Default/block_00"), c.GetSprite(0));
    }

    [Fact]
    public void A_stored_unknown_skin_id_is_not_taken()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
        // The bad id is in the store before the config is created. Creating it reads the store,
        // refuses the id with a log line and keeps the current skin.
        Prefs.SetString(PazzleConfig.BLOCK_SKIN_ID_PREF_KEY, "Broken");
        PazzleConfigTemplate.Register();
        Assert.NotNull(PazzleConfig.Instance);
        Assert.Equal(PazzleConfig.SKIN_DEFAULT, PazzleConfig.currentSkinId);
        Assert.True(log.Contains("Broken"));
    }

    [Fact]
    public void Choosing_the_fruit_skin_is_stored_and_read_back()
    {
        using var host = new HeadlessHost();
        // The static id outlives the host, so it is put back even when a check fails; otherwise
        // later tests would start with the fruit skin.
        try
        {
            PazzleConfig.ChangeSkinFruit(true);
            Assert.Equal("Fruit_0001", Prefs.GetString(PazzleConfig.BLOCK_SKIN_ID_PREF_KEY));
            // Resets the id in memory, so the fruit skin can only come back from Prefs when the
            // config is created.
            PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
            PazzleConfigTemplate.Register();
            var c = PazzleConfig.Instance!;
            Assert.Equal(PazzleConfig.SKIN_FRUIT, PazzleConfig.currentSkinId);
            Assert.True(c.UseSprite());
        }
        finally { PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT; }
    }

    [Fact]
    public void A_block_look_follows_the_skin()
    {
        using var f = new BoardFixture();
        var b = f.Place(0, 29);
        var look = b.BlockImage!;
        Assert.False(look.bgVisible);
        Assert.True(look.skinVisible);
        Assert.Same(Sprites.Load("Sprites/Blocks/Default/block_29"), look.skinSprite);
        Assert.True(look.outlineVisible);
        Assert.Equal(f.Config.GetBlockColor(29), b.GetColor());
        PazzleConfig.ChangeSkinFruit(true);
        // Changing the skin does not redraw a block that already exists. UpdateImage fetches the
        // sprite for the same digit from the new skin.
        b.UpdateImage();
        Assert.False(look.bgVisible);
        Assert.True(look.skinVisible);
        Assert.Same(Sprites.Load("Sprites/Blocks/Fruit_0001/block_29"), look.skinSprite);
        Assert.NotNull(look.skinImage);
        Assert.Same(look.skinSprite, look.skinImage!.Sprite);
        Assert.True(look.skinImage.Enabled);
    }
}
