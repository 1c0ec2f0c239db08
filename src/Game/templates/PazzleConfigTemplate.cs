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
                HasSprite = false,
                HasNumber = true,
                HasOutline = true,
                blockColors = DefaultColors(),
            },
            new BlockSkinData
            {
                id = PazzleConfig.SKIN_FRUIT,
                HasSprite = true,
                HasNumber = true,
                HasOutline = true,
                blockColors = FruitColors(),
                // The fruit pictures come with the block art.
                sprites = new Sprite?[PazzleBlock.DIGIT_MAX + 1],
            },
        };
        c.numberSprites = new Sprite?[PazzleBlock.DIGIT_MAX + 1];
        c.blockItemSprites = new Sprite?[2];
    }

    static Color[] DefaultColors() => new[]
    {
        ExtensionMethods.HexToColor(0xF4C542, 255), // 2
        ExtensionMethods.HexToColor(0xF39A3C, 255), // 4
        ExtensionMethods.HexToColor(0xEE6B4D, 255), // 8
        ExtensionMethods.HexToColor(0xE84A7F, 255), // 16
        ExtensionMethods.HexToColor(0xB455C9, 255), // 32
        ExtensionMethods.HexToColor(0x7A64DB, 255), // 64
        ExtensionMethods.HexToColor(0x4A7FE0, 255), // 128
        ExtensionMethods.HexToColor(0x35A9D8, 255), // 256
        ExtensionMethods.HexToColor(0x2EBFA5, 255), // 512
        ExtensionMethods.HexToColor(0x5CC25A, 255), // 1024
        ExtensionMethods.HexToColor(0x9BC53D, 255), // 2048
        ExtensionMethods.HexToColor(0x8C6E54, 255), // 4K
    };

    static Color[] FruitColors() => new[]
    {
        ExtensionMethods.HexToColor(0xE5383B, 255), // cherry
        ExtensionMethods.HexToColor(0xF7A440, 255), // orange
        ExtensionMethods.HexToColor(0xFFD23F, 255), // lemon
        ExtensionMethods.HexToColor(0x8AC926, 255), // lime
        ExtensionMethods.HexToColor(0xB5179E, 255), // grape
        ExtensionMethods.HexToColor(0xFF7096, 255), // peach
        ExtensionMethods.HexToColor(0x7DCFB6, 255), // melon
        ExtensionMethods.HexToColor(0xC1121F, 255), // apple
        ExtensionMethods.HexToColor(0xF9C74F, 255), // pineapple
        ExtensionMethods.HexToColor(0x43AA8B, 255), // kiwi
        ExtensionMethods.HexToColor(0x6A4C93, 255), // plum
        ExtensionMethods.HexToColor(0x2A9D8F, 255), // watermelon
    };
}
