/*
 * Keeps a tile's digit, value and picture in step and carries the tile from cell to cell. Init
 * gives it a number and places it; SetPos then either places it at once or starts PlayMove. That
 * routine waits for the appearance pulse and any pause, slides the tile sideways through the fall
 * component's mover if asked, hands the drop to PazzleBlockFall and polls it until it is no longer
 * busy. While a move runs, posMoving is true and posY still holds the old row.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>One numbered tile of the board: its value, its cell and its moves.</summary>
public class PazzleBlock : Component
{
    /// <summary>
    /// Highest digit SetNumber lets through: 2UL &lt;&lt; 29 is 1073741824, which GetNumberString
    /// shows as 1G.
    /// </summary>
    public const int DIGIT_MAX = 29;
    static readonly string[] Units = { "K", "M", "G", "T", "P", "E", "Z", "Y" };

    public RectTransform? rectTrans;
    public int posX;
    public int posY;
    public int numberDigit;
    public int reservedDigitAdd;
    public ulong number;
    public PazzleBlockFall? fall;
    public bool posMoving;
    public bool posMovingFast;
    public bool EraseFlag;
    public PazzleBlockImage? blockImage;
    public Button? button;
    public CanvasGroup? canvas;
    /// <summary>Whether the block's button takes taps.</summary>
    public bool buttonEnabled = true;
    /// <summary>Alpha of the whole block.</summary>
    public float canvasAlpha = 1f;
    Routine? moveRoutine;
    Sequence? createSeq;
    public PazzleManager? manager;
    public PazzleController? controller;
    public PazzleLanes? lanes;
    public PazzleConfig? config;

    public RectTransform RectTrans => rectTrans ??= Object.RectTransform;
    public int PosX => posX;
    public int PosY => posY;
    public int NumberDigit => numberDigit;
    public int ReservedDigitAdd => reservedDigitAdd;
    public ulong Number => number;
    public PazzleBlockFall? Fall => fall;
    public PazzleBlockImage? BlockImage => blockImage;

    protected override void OnCreate()
    {
        rectTrans ??= Transform as RectTransform;
        fall ??= GetComponent<PazzleBlockFall>();
        blockImage ??= GetComponent<PazzleBlockImage>();
        button ??= GetComponent<Button>();
        canvas ??= GetComponent<CanvasGroup>();
        button?.OnClick.AddListener(OnSelect);
        manager ??= Scenes.FindFirst<PazzleManager>();
        controller ??= Scenes.FindFirst<PazzleController>();
        lanes ??= Scenes.FindFirst<PazzleLanes>();
        config ??= PazzleConfig.Instance;
    }

    float Height => rectTrans?.Size.Y ?? 0f;
    bool Paused => controller != null && controller.IsPause;

    /// <summary>
    /// With isFall the tile is set down above its cell, by its own height times BlockCreatePosY,
    /// although posX and posY already name the cell. It stays there until a later SetPos that is
    /// not immediate makes it drop.
    /// </summary>
    public void Init(int px, int py, int digit, bool isFall)
    {
        SetNumber(digit);
        var p = lanes?.GetBlockPos(px, py) ?? Vector2.Zero;
        if (isFall)
        {
            p.Y += Height * (config?.BlockCreatePosY ?? 0f);
            PlayCreateAnim();
        }
        SetPos(px, py, p.X, p.Y, true, false);
    }

    /// <summary>
    /// Clamps the digit first, then derives the value by shifting 2 left: digit 0 gives 2, digit 3
    /// gives 16. The manager hears the clamped digit on each call, even when it has not changed.
    /// </summary>
    public void SetNumber(int digit)
    {
        digit = Math.Clamp(digit, 0, DIGIT_MAX);
        numberDigit = digit;
        number = 2UL << digit;
        manager?.CheckLevelUp(digit);
        UpdateImage();
    }

    public void AddDigit(int n) => SetNumber(numberDigit + n);

    /// <summary>
    /// Applies the amount left by SetReservedDigitAdd and clears it, so a second call changes
    /// nothing. A new reservation replaces the earlier one and is not added to it.
    /// </summary>
    public void AddDigitReserved()
    {
        if (reservedDigitAdd <= 0) return;
        SetNumber(numberDigit + reservedDigitAdd);
        reservedDigitAdd = 0;
    }

    public void SetReservedDigitAdd(int n) => reservedDigitAdd = n;

    public void UpdateImage() => blockImage?.SetImage(numberDigit);

    /// <summary>The appearance pulse: from nothing up past full size and back.</summary>
    public void PlayCreateAnim()
    {
        createSeq?.Kill();
        Transform.LocalScale = new Vector3(0, 0, 1);
        // createSeq doubles as the flag behind IsPlayCreateAnim, so the finish callback has to
        // clear it; otherwise PlayMove would keep waiting.
        createSeq = Transform.PlayScale(config?.BlockCreateAnimScale ?? 1.2f, config?.BlockCreateAnimDuration ?? 0.5f, () => createSeq = null);
    }

    public bool IsPlayCreateAnim() => createSeq != null;

    /// <summary>The button's action: the target of an item being aimed.</summary>
    public void OnSelect()
    {
        if (posMoving) return;
        if (PazzleItem.Current is { Choosing: true } item) item.EffectiveItem(this);
    }

    public void SetPos(int px, int py, bool immediate, bool moveWidth)
    {
        var p = lanes?.GetBlockPos(px, py) ?? Vector2.Zero;
        SetPos(px, py, p.X, p.Y, immediate, moveWidth);
    }

    /// <summary>
    /// When not immediate, moveWidth picks the kind of move. False puts the tile in its new column
    /// at once and drops it at constant speed; true slides it there first, if the column differs,
    /// and drops it with gravity. A move already running is stopped, so the newer target replaces
    /// it.
    /// </summary>
    public void SetPos(int px, int py, float x, float y, bool immediate, bool moveWidth)
    {
        if (immediate)
        {
            posX = px;
            posY = py;
            Transform.LocalPosition = new Vector3(x, y, 0);
            posMoving = false;
            posMovingFast = false;
            return;
        }
        if (!moveWidth)
        {
            Transform.SetPosX(x);
            posX = px;
        }
        if (moveRoutine != null) { StopRoutine(moveRoutine); moveRoutine = null; }
        if (fall != null) fall.useGravity = moveWidth;
        posMoving = true;
        posMovingFast = moveWidth;
        moveRoutine = StartRoutine(PlayMove(px, py, x, y, moveWidth && px != posX, moveWidth));
    }

    IEnumerator PlayMove(int px, int py, float x, float y, bool slide, bool fast)
    {
        while (IsPlayCreateAnim() || Paused) yield return null;
        if (slide && fall != null)
        {
            // With the fall switched off, its fixed step cannot lower the tile while the mover
            // works on the same position.
            fall.activeFlag = false;
            var p = Transform.LocalPosition;
            fall.Move?.Play(new Vector3(x, p.Y, p.Z), config?.MoveWidthFrame ?? 30);
            while ((fall.Move?.IsPlay ?? false) || Paused) yield return null;
            posX = px;
        }
        if (fall != null)
        {
            // The bottom and the speed go in before activeFlag is raised, because the next fixed
            // step acts on them. The rate is the distance per step without gravity, and a factor
            // on the acceleration with it.
            fall.bottomY = y;
            fall.fallSpeedRate = fast ? config?.FallSpeedFast ?? 1f : config?.FallSpeed ?? 1f;
            fall.fallSpeed = 0;
            fall.boundFlag = false;
            fall.activeFlag = true;
            while (fall.IsBusy || Paused) yield return null;
        }
        else Transform.LocalPosition = new Vector3(x, y, 0);
        posMoving = false;
        posY = py;
        moveRoutine = null;
    }

    /// <summary>
    /// Shifts the transform alone; posY keeps its row.
    /// </summary>
    public void SetPosSuspended(int y) => Transform.SetPosY(y);

    /// <summary>
    /// Compares edges half a height from each position, and touching does not count: with heights
    /// of 100, a tile at 150 is not higher than one at 50 (100 against 100), but one at 151 is.
    /// </summary>
    public bool IsHigherPos(PazzleBlock target)
    {
        float ownBottom = Transform.LocalPosition.Y - Height / 2f;
        float otherTop = target.Transform.LocalPosition.Y + target.Height / 2f;
        return ownBottom > otherTop;
    }

    public bool IsFall() => posMoving;
    public bool IsFreeFall() => posMoving && !posMovingFast;

    public void SetButtonEnable(bool enable)
    {
        buttonEnabled = enable;
        canvasAlpha = enable ? 1f : 0.2f;
        if (button != null) button.Interactable = enable;
        if (canvas != null) canvas.Alpha = canvasAlpha;
    }

    public Color GetColor() => blockImage?.BlockColor ?? Color.White;

    /// <summary>
    /// Divides by 1024 and drops the remainder, so 3000 becomes 2K. The step after the loop catches
    /// results from 1024 to 2048: 1048576 leaves the loop as 1024 with K, then becomes 1M.
    /// </summary>
    public static string GetNumberString(ulong n)
    {
        if (n <= 2048) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int i = 0;
        while (n > 2048 && i < Units.Length) { n >>= 10; i++; }
        if (n >= 1024 && i < Units.Length) { n >>= 10; i++; }
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + Units[i - 1];
    }

    /// <summary>
    /// Inverse of 2 &lt;&lt; digit for powers of two: 8 goes to 4 and then 2, which gives digit 2.
    /// Zero, 1 and 2 give 0.
    /// </summary>
    public static int GetDigitFromNumber(int n)
    {
        uint u = unchecked((uint)n);
        int d = 0;
        while (u > 2) { u >>= 1; d++; }
        return d;
    }
}
