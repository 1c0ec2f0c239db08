/*
 * Holds the values that blocks, falls and images read while they run, and changes two of them
 * during play: the fall speed and the skin id. The first live instance takes the shared slot in
 * OnCreate and reads the saved skin; later ones destroy themselves. The fall speed goes through
 * ResetFallSpeed, UpdateFallSpeed and SetFallSpeedZero. Skin questions pass through
 * GetCurrentSkinData, which repairs an unknown id, so colours, pictures and outlines come from the
 * same skin.
 */
using Engine;

namespace Marvok;

/// <summary>The puzzle's tuning: timings, fall speeds by level, the next-block lottery and the block skins.</summary>
public class PazzleConfig : Component
{
    public const string BLOCK_SKIN_ID_PREF_KEY = "BLOCK_SKIN_ID_PREF_KEY";
    public const string SKIN_DEFAULT = "Default";
    public const string SKIN_FRUIT = "Fruit_0001";
    public const string TemplatePath = "PazzleConfig";

    /// <summary>
    /// Static, so the choice is shared and does not belong to one config object. A change shows on
    /// a block when its image is next set.
    /// </summary>
    public static string currentSkinId = SKIN_DEFAULT;
    static readonly ManagerSlot<PazzleConfig> instance = new();

    /// <summary>
    /// Measured in block heights: 0.75 starts a falling block three quarters of its height above
    /// its cell.
    /// </summary>
    public float blockCreatePosY = 0.75f;
    public float blockCreateForcePosY = 0f;
    public float blockCreateAnimScale = 1.2f;
    public float blockCreateAnimDuration = 0.5f;
    public float eraseWaitSec = 0.3f;
    public int eraseBlockFrame = 30;
    public float mergeWaitSec = 0.2f;
    public float mergeAnimScale = 1.3f;
    public float mergeAnimDuration = 0.1f;
    public int moveWitdhFrame = 30;
    public int moveFallFrame = 60;
    public float laneColorAnimDuration = 0.5f;
    public float laneColorAlpha = 0.5f;
    public float fallSpeed = 1f;
    public float fallSpeedFast = 1f;
    /// <summary>
    /// First level at which UpdateFallSpeed moves past the first entry of fallSpeedArray.
    /// </summary>
    public int fallSpeedUpDigit = 8;
    public float[]? fallSpeedArray;
    public PazzleConfigLotBlock[]? lotArray;
    public int blockType = 0;
    public Sprite?[]? numberSprites;
    public BlockSkinData[] skinData = Array.Empty<BlockSkinData>();
    public Sprite? blockOutlineSprite;
    public Color blockItemColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Sprite?[]? blockItemSprites;
    public float blockFlashDuration = 0.1f;
    public float blockBoundScale = 1.5f;
    public float blockBoundScaleMin = 0.7f;
    public float blockScaleDuration = 0.2f;
    public float blockBoundDuration = 0.2f;
    public Engine.Tweening.Ease blockBoundEase = Engine.Tweening.Ease.OutElastic;
    public float continueAnimWaitSec = 1.5f;
    public float continueEraseWaitSec = 1.0f;
    public float continueAnimEffectScale = 1.5f;

    /// <summary>
    /// Can be null, so callers use ?. and carry their own fallback values.
    /// </summary>
    public static PazzleConfig? Instance => ManagerLookup.LiveOrCopy(instance, TemplatePath);

    protected override void OnCreate()
    {
        // A second config, for example from a newly loaded scene, removes itself before touching
        // the slot or the skin, so the first one keeps its current fall speed.
        if (instance.IsPresent && instance.Value != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance.Set(this);
        // Limited to a root object; under a parent, the config's lifetime is that of the parent.
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        ReadSkinPref();
    }

    /// <summary>
    /// Looks the saved id up in skinData, which must therefore be filled before OnCreate runs. With
    /// no saved id, currentSkinId stays as it is. An unknown id is replaced in memory, while the
    /// saved value is left alone.
    /// </summary>
    void ReadSkinPref()
    {
        if (!Prefs.HasKey(BLOCK_SKIN_ID_PREF_KEY)) return;
        var stored = Prefs.GetString(BLOCK_SKIN_ID_PREF_KEY);
        if (FindSkin(stored) != null) currentSkinId = stored;
        else
        {
            // A stale or damaged id must not leave every block without a skin.
            Debug.LogWarning("Unknown block skin id \"" + stored + "\"; using " + SKIN_DEFAULT + ".");
            currentSkinId = SKIN_DEFAULT;
        }
    }

    // ---- tuning reads ----

    public float BlockCreatePosY => blockCreateForcePosY > 0 ? blockCreateForcePosY : blockCreatePosY;
    public float BlockCreateForcePosY { get => blockCreateForcePosY; set => blockCreateForcePosY = value; }
    public float BlockCreateAnimScale => blockCreateAnimScale;
    public float BlockCreateAnimDuration => blockCreateAnimDuration;
    public float EraseWaitSec => eraseWaitSec;
    public int EraseBlockFrame => eraseBlockFrame;
    public float MergeWaitSec => mergeWaitSec;
    public float MergeAnimScale => mergeAnimScale;
    public float MergeAnimDuration => mergeAnimDuration;
    public int MoveWidthFrame => moveWitdhFrame;
    public int MoveFallFrame => moveFallFrame;
    public float LaneColorAnimDuration => laneColorAnimDuration;
    public float LaneColorAlpha => laneColorAlpha;
    public float FallSpeed => fallSpeed;
    public float FallSpeedFast => fallSpeedFast;
    public int FallSpeedUpDigit => fallSpeedUpDigit;
    public float[]? FallSpeedArray => fallSpeedArray;
    public PazzleConfigLotBlock[]? LotArray => lotArray;
    public int BlockType => blockType;
    public Sprite? BlockOutlineSprite => blockOutlineSprite;
    public Color BlockItemColor => blockItemColor;
    public float BlockFlashDuration => blockFlashDuration;
    public float BlockBoundScale => blockBoundScale;
    public float BlockBoundScaleMin => blockBoundScaleMin;
    public float BlockScaleDuration => blockScaleDuration;
    public float BlockBoundDuration => blockBoundDuration;
    public Engine.Tweening.Ease BlockBoundEase => blockBoundEase;
    public float ContinueAnimWaitSec => continueAnimWaitSec;
    public float ContinueEraseWaitSec => continueEraseWaitSec;
    public float ContinueAnimEffectScale => continueAnimEffectScale;

    // ---- fall speed ----

    public void Reset() => ResetFallSpeed();

    /// <summary>
    /// Without a table the speed is left unchanged, here and in UpdateFallSpeed.
    /// </summary>
    public void ResetFallSpeed()
    {
        if (fallSpeedArray is { Length: > 0 }) fallSpeed = fallSpeedArray[0];
    }

    /// <summary>
    /// With fallSpeedUpDigit 8, level 8 reads entry 1 and level 9 entry 2; levels past the end keep
    /// the last entry. Below 8 the current speed stays, unless it is zero or less, as after
    /// SetFallSpeedZero, when entry 0 brings it back.
    /// </summary>
    public void UpdateFallSpeed(int level)
    {
        if (fallSpeedArray is not { Length: > 0 } table) return;
        if (level >= fallSpeedUpDigit)
            fallSpeed = table[Math.Min(level - fallSpeedUpDigit + 1, table.Length - 1)];
        else if (fallSpeed <= 0)
            fallSpeed = table[0];
    }

    public void SetFallSpeedZero() => fallSpeed = 0;

    // ---- lottery ----

    public PazzleConfigLotBlock? GetBlockLot(int level)
    {
        if (lotArray is not { Length: > 0 }) return null;
        PazzleConfigLotBlock? hit = null;
        foreach (var row in lotArray)
            if (row.applyLevel <= level) hit = row;
        return hit;
    }

    // ---- skins ----

    BlockSkinData? FindSkin(string id)
    {
        foreach (var s in skinData)
            if (s.id == id) return s;
        return null;
    }

    /// <summary>The current skin; an unknown id falls back to the default skin.</summary>
    public BlockSkinData? GetCurrentSkinData()
    {
        var skin = FindSkin(currentSkinId);
        if (skin != null) return skin;
        Debug.LogError("skin is null. currentSkinId = " + currentSkinId);
        // Fall back once; the next read finds the default directly.
        currentSkinId = SKIN_DEFAULT;
        return FindSkin(SKIN_DEFAULT);
    }

    /// <summary>
    /// Digits past the end start over: with 12 colours, digit 13 takes colour 1. A missing list
    /// gives opaque black.
    /// </summary>
    public Color GetBlockColor(int digit)
    {
        var colors = GetCurrentSkinData()?.blockColors;
        if (colors is not { Length: > 0 }) return new Color(0, 0, 0, 1);
        return colors[Wrap(digit, colors.Length)];
    }

    public bool UseSprite() => GetCurrentSkinData()?.HasSprite ?? false;

    public Sprite? GetSprite(int digit)
    {
        var sprites = GetCurrentSkinData()?.sprites;
        if (sprites is not { Length: > 0 }) return null;
        return sprites[Wrap(digit, sprites.Length)];
    }

    public bool UseNumber() => GetCurrentSkinData()?.HasNumber ?? false;

    /// <summary>
    /// True from the first digit whose colour is a repeat, which is the digit equal to the number
    /// of colours.
    /// </summary>
    public bool UseOutline(int digit)
    {
        var skin = GetCurrentSkinData();
        return skin != null && skin.HasOutline && digit >= skin.blockColors.Length;
    }

    /// <summary>
    /// Clamps where colours and skin pictures wrap, because a number picture used again from the
    /// start would show a wrong value; high digits share the last picture.
    /// </summary>
    public Sprite? GetBlockNumber(int digit)
    {
        if (numberSprites is not { Length: > 0 }) return null;
        return numberSprites[Math.Clamp(digit, 0, numberSprites.Length - 1)];
    }

    public Sprite? GetBlockItemSprite(int id) =>
        blockItemSprites != null && id >= 0 && id < blockItemSprites.Length ? blockItemSprites[id] : null;

    public Sprite?[] GetNumberSprites() => numberSprites ?? Array.Empty<Sprite?>();

    static int Wrap(int digit, int count) => digit < 0 ? 0 : digit % count;

    /// <summary>
    /// Saves the id at once but redraws nothing; blocks pick up the new skin at their next
    /// SetImage.
    /// </summary>
    public static void ChangeSkinFruit(bool on)
    {
        currentSkinId = on ? SKIN_FRUIT : SKIN_DEFAULT;
        Prefs.SetString(BLOCK_SKIN_ID_PREF_KEY, currentSkinId);
        Prefs.Save();
    }

    public static bool IsSkinDefault() => currentSkinId == SKIN_DEFAULT;
}
