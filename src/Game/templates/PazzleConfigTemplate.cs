using Engine;

namespace Marvok;

/// <summary>The stored template "PazzleConfig": the tuning values and the two block skins.</summary>
public static class PazzleConfigTemplate
{
    public static void Register() => Templates.Register(PazzleConfig.TemplatePath, Build);

    public static void Build(SceneObject o) => o.AddComponent<PazzleConfig>(Configure);

    public static void Configure(PazzleConfig c)
    {
        // Speeds are board units per fixed step (1/60 s); a row is one block height (200 units).
        // Entry 0 (levels 0-7) is 2: about 1.7 s a row and some 11 s from the spawn height to an
        // empty floor, time enough for a new player to aim every block. From level 8 (512) each
        // new highest digit adds 10-15 %, so 2048 (level 10) falls at 1.3 s a row, 1M (level 19)
        // at 0.6 s, and the cap at level 21 (8, 0.4 s a row) is still slower than a release drop.
        c.fallSpeedArray = new[] { 2.0f, 2.3f, 2.6f, 2.9f, 3.2f, 3.6f, 4.0f, 4.5f, 5.0f, 5.5f, 6.0f, 6.6f, 7.2f, 8.0f };
        c.fallSpeed = c.fallSpeedArray[0];
        c.fallSpeedFast = 2f;
        c.fallSpeedUpDigit = 8;

        // Next-block lottery, digits digitMin..digitMax-1 from the highest digit reached on. At the
        // start only 2, 4 and 8 come, so nearly every block finds a partner; each widening follows
        // a milestone (64, 256, 1024 ...) the player has just shown they can build on. The span
        // stays at six digits at most so equal neighbours remain common, and the lowest digit rises
        // with the level so small blocks do not bury a board of large ones.
        c.lotArray = new[]
        {
            new PazzleConfigLotBlock(0, 3, 0),
            new PazzleConfigLotBlock(0, 4, 5),
            new PazzleConfigLotBlock(0, 5, 7),
            new PazzleConfigLotBlock(1, 6, 9),
            new PazzleConfigLotBlock(1, 7, 11),
            new PazzleConfigLotBlock(2, 8, 14),
            new PazzleConfigLotBlock(3, 9, 17),
            new PazzleConfigLotBlock(4, 10, 20),
        };

        c.skinData = new[]
        {
            new BlockSkinData
            {
                id = PazzleConfig.SKIN_DEFAULT,
                HasSprite = true,
                HasNumber = true,
                HasOutline = true,
                blockColors = Hues(),
                sprites = Sprites.LoadNumbered("Sprites/Blocks/Default/block_", PazzleBlock.DIGIT_MAX + 1),
            },
            new BlockSkinData
            {
                id = PazzleConfig.SKIN_FRUIT,
                HasSprite = true,
                HasNumber = true,
                HasOutline = true,
                blockColors = Hues(),
                sprites = Sprites.LoadNumbered("Sprites/Blocks/Fruit_0001/block_", PazzleBlock.DIGIT_MAX + 1),
                // The number sits small in the badge at the bottom of the fruit tile.
                numberScale = 0.38f,
                numberOffsetY = -0.325f,
            },
        };
        c.numberSprites = Sprites.LoadNumbered("Sprites/Numbers/number_", PazzleBlock.DIGIT_MAX + 1);
        c.blockOutlineSprite = Sprites.Load("Sprites/Blocks/outline");
        c.blockItemSprites = new[] { Sprites.Load("Sprites/Items/bomb"), Sprites.Load("Sprites/Items/hammer") };
    }

    /// <summary>The ten tile hues, digit modulo 10; the tiers above repeat them.</summary>
    public static Color[] Hues() => new[]
    {
        ExtensionMethods.HexToColor(0xF7C948, 255), // yellow
        ExtensionMethods.HexToColor(0xF59E3A, 255), // orange
        ExtensionMethods.HexToColor(0xEF6351, 255), // coral
        ExtensionMethods.HexToColor(0xE8508E, 255), // pink
        ExtensionMethods.HexToColor(0xB25FD8, 255), // violet
        ExtensionMethods.HexToColor(0x6C70E2, 255), // indigo
        ExtensionMethods.HexToColor(0x3FA8E8, 255), // sky
        ExtensionMethods.HexToColor(0x2EC4B6, 255), // teal
        ExtensionMethods.HexToColor(0x5CC65C, 255), // green
        ExtensionMethods.HexToColor(0xA3CC3A, 255), // lime
    };
}
