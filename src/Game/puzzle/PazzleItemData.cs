/*
 * Keeps the state of one item button and decides how each use is paid. Reset prepares the counts
 * for a new or restored game, UseItem pays and calls back to begin aiming, and ShowCount shows the
 * badge for the payment that comes next. Stock and advert uses are kept in Prefs under a key per
 * item, while useCount lives here and is saved with the game by PazzleItem. UseItem and ShowCount
 * test the payments in the same order, so a change to one must be made in the other.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// One item button: its pictures and badges, its uses in the current game, its lasting stock and the
/// advert uses left, and the payment of a use (free, stock, then a rewarded advert).
/// </summary>
public class PazzleItemData
{
    public static int ITEM_COUNT_MAX = 999;
    public static string PREF_REWARD_PREFIX = "ItemRewardCount_";
    public static string PREF_AD_PREFIX = "ItemAdCount_";

    public PazzleItem.ItemId id = PazzleItem.ItemId.HAMMER;
    public SceneObject? root;
    public Image? buttonImage;
    public Image? adImage;
    public Image? adFreeImage;
    public Image? countImage;
    public Sprite?[] activeSprites = Array.Empty<Sprite?>();
    public Sprite?[] disableSprites = Array.Empty<Sprite?>();
    public Sprite?[] rankingSprites = Array.Empty<Sprite?>();
    public Sprite?[] adImageSprites = Array.Empty<Sprite?>();
    /// <summary>
    /// Free uses per game; useCount is compared with it, and it is not counted down.
    /// </summary>
    public int defaultCount;
    public int adLimit;
    public int useCount;
    /// <summary>
    /// A copy of the stored stock, refreshed by Reset, UpdateReward and a stock payment.
    /// </summary>
    public int rewardCount;
    public int adCount;
    public bool adFree;

    /// <summary>Whether the button takes presses (also readable without a button component).</summary>
    public bool enabled;
    /// <summary>
    /// Remembered so that later calls to UpdateColor(int) still choose the fever picture.
    /// </summary>
    bool fever;

    public int UseCount => useCount;
    public int RewardCount => rewardCount;
    public string IdName => id.ToString();

    static bool Ranking => GameModeController.Instance?.CurrentGameMode == GameMode.Ranking;
    static int Theme => 0;
    Button? ButtonComponent => root?.GetComponent<Button>() ?? root?.GetComponentInChildren<Button>(true);

    // ---- stored counts ----

    static string RewardKey(PazzleItem.ItemId id) => PREF_REWARD_PREFIX + id;
    static string AdKey(PazzleItem.ItemId id) => PREF_AD_PREFIX + id;

    /// <summary>Adds to the lasting stock, kept within 0..999; returns the new stock.</summary>
    public static int AddReward(PazzleItem.ItemId id, int add, bool save)
    {
        // Added as long so a large sum cannot overflow before the clamp: 998 + 5 gives 999, and 0
        // - 1 gives 0.
        long v = (long)GetReward(id) + add;
        int stock = (int)Math.Clamp(v, 0, ITEM_COUNT_MAX);
        Prefs.SetInt(RewardKey(id), stock);
        if (save) Prefs.Save();
        return stock;
    }

    public static int GetReward(PazzleItem.ItemId id) => Prefs.GetInt(RewardKey(id), 0);

    /// <summary>
    /// Returns -1 when nothing was stored, which Reset must tell apart from a stored 0, meaning all
    /// advert uses are spent.
    /// </summary>
    public static int GetAdCount(PazzleItem.ItemId id) => Prefs.HasKey(AdKey(id)) ? Prefs.GetInt(AdKey(id), -1) : -1;

    public static void SaveAdCount(PazzleItem.ItemId id, int count, bool save)
    {
        Prefs.SetInt(AdKey(id), count);
        if (save) Prefs.Save();
    }

    // ---- per game ----

    public void Reset(int use, bool save)
    {
        defaultCount = Math.Max(defaultCount, 0);
        adLimit = Math.Max(adLimit, 0);
        // A positive count means a game in progress, so its remaining advert uses are read back;
        // zero starts again from the limit.
        if (use > 0)
        {
            int stored = GetAdCount(id);
            adCount = stored >= 0 ? stored : adLimit;
        }
        else
        {
            adCount = adLimit;
            // The ranking mode keeps no advert uses of its own.
            if (save && !Ranking) SaveAdCount(id, adCount, true);
        }
        useCount = use;
        rewardCount = GetReward(id);
        // Leaves the button off and its badges hidden until a later SetEnable, such as the one
        // from PazzleItem.UpdateButtonState.
        SetEnable(false, true);
    }

    public void UpdateReward() => rewardCount = GetReward(id);

    /// <summary>
    /// Pays one use. <paramref name="use"/> begins aiming once the use is paid (later, for an advert);
    /// <paramref name="buttonUpdate"/> runs when an advert ends without a use.
    /// </summary>
    /// <summary>A rewarded advert for this item is on screen, or its failure notice.</summary>
    public bool Paying { get; private set; }

    /// <summary>
    /// Tries the free uses, then the stock, then adverts. With defaultCount 1, a stock of 1 and
    /// adCount 2, the first use is free, the second takes the stock, the next two need an advert
    /// and a fifth returns false.
    /// </summary>
    public bool UseItem(Action use, Action buttonUpdate)
    {
        if (useCount < defaultCount)
        {
            use();
            useCount++;
            return true;
        }
        if (rewardCount > 0)
        {
            use();
            rewardCount = AddReward(id, -1, true);
            useCount++;
            PazzleItem.SendEvent(FirebaseEvent.RewardItemUse, ("reward_id", IdName), ("game_id", PazzleItem.GameId()));
            return true;
        }
        if (adCount <= 0) return false;
        var ads = AdvertManager.Current;
        if (ads == null)
        {
            // With no advert manager the use is granted at once, yet still takes one from the
            // advert uses.
            PaidByAdvert(use);
            return true;
        }
        var controller = PazzleController.Current;
        controller?.SetPause(true, true, false);
        // Shared ending for an advert that paid nothing: it clears Paying, lifts the pause set
        // above and lets the buttons be checked again.
        void Resume()
        {
            Paying = false;
            controller?.SetPause(false, true, false);
            buttonUpdate();
        }
        Paying = true;
        bool taken = AdvertManager.ShowReward(
            () => { Paying = false; PaidByAdvert(use); },
            Resume,
            () => PazzleItemOverlay.OpenRewardFailure(Resume));
        if (taken) return true;
        // The request was not taken up, so the notice opens here; Paying and the pause last until
        // it is closed and Resume runs.
        PazzleItemOverlay.OpenRewardFailure(Resume);
        return false;
    }

    void PaidByAdvert(Action use)
    {
        use();
        adCount--;
        // Saved with each use, so restoring the game does not give spent advert uses back.
        SaveAdCount(id, adCount, true);
        useCount++;
    }

    // ---- look and badges ----

    public void SetEnable(bool enable, bool showCount)
    {
        // Ranking mode overrides the request: the button stays off with its own picture and no
        // badges.
        if (Ranking)
        {
            enabled = false;
            SetInteractable(false);
            UpdateColorForRanking(Theme);
            HideBadges();
            return;
        }
        enabled = enable;
        SetInteractable(enable);
        UpdateColor(Theme);
        if (!showCount) return;
        // ShowCount can switch the button off again when no payment is left, so enabling is a
        // request and not a guarantee.
        if (enable) ShowCount();
        else HideBadges();
    }

    void SetInteractable(bool on)
    {
        var b = ButtonComponent;
        if (b != null) b.Interactable = on;
    }

    /// <summary>The count number the badge shows: stock plus the free uses left, within 0..999.</summary>
    public int ShownCount
    {
        get
        {
            int free = defaultCount - useCount;
            // Once stock or adverts have paid, free is negative and is ignored: defaultCount 1,
            // useCount 3 and a stock of 5 show 5, not 3. With defaultCount 2 and useCount 1 the
            // same stock shows 6.
            long n = free >= 0 ? (long)rewardCount + free : rewardCount;
            return (int)Math.Clamp(n, 0, ITEM_COUNT_MAX);
        }
    }

    public void ShowCount()
    {
        if (Ranking)
        {
            HideBadges();
            enabled = false;
            SetInteractable(false);
            return;
        }
        if (useCount < defaultCount || rewardCount > 0)
        {
            ShowBadge(countImage, true, "× " + ShownCount.ToString(CultureInfo.InvariantCulture));
            ShowBadge(adImage, false, null);
            ShowBadge(adFreeImage, false, null);
            return;
        }
        if (adCount > 0)
        {
            ShowBadge(countImage, false, null);
            ShowBadge(adImage, !adFree, null);
            // An advert-free player sees the remaining uses as a number in place of the advert
            // badge, which also makes IsAdActive false.
            ShowBadge(adFreeImage, adFree, adFree ? "× " + adCount.ToString(CultureInfo.InvariantCulture) : null);
            return;
        }
        // Nothing is left to pay with, so the button goes off. The other branches do not switch it
        // on; that is left to SetEnable.
        HideBadges();
        enabled = false;
        SetInteractable(false);
        UpdateColor(Theme);
    }

    void HideBadges()
    {
        ShowBadge(countImage, false, null);
        ShowBadge(adImage, false, null);
        ShowBadge(adFreeImage, false, null);
    }

    static void ShowBadge(Image? badge, bool show, string? text)
    {
        if (badge == null || !badge.IsAlive) return;
        badge.Object.SetActive(show);
        // A null text keeps the badge's previous content.
        if (text != null && badge.Object.GetComponentInChildren<Text>(true) is { } t) t.Content = text;
    }

    /// <summary>The count badge's text, or null when it is hidden.</summary>
    public string? CountText => BadgeText(countImage);
    public string? AdFreeText => BadgeText(adFreeImage);

    static string? BadgeText(Image? badge) =>
        badge != null && badge.IsAlive && badge.Object.ActiveSelf ? badge.Object.GetComponentInChildren<Text>(true)?.Content : null;

    /// <summary>The advert badge is shown (the next use needs an advert).</summary>
    public bool IsAdActive() => adImage != null && adImage.IsAlive && adImage.Object.ActiveSelf;

    public void SetAdImageReady(bool ready)
    {
        // Picture 0 is for a ready advert and 1 for waiting; a missing picture leaves the present
        // one.
        int i = ready ? 0 : 1;
        if (adImage != null && adImage.IsAlive && i < adImageSprites.Length && adImageSprites[i] != null) adImage.Sprite = adImageSprites[i];
    }

    /// <summary>
    /// Returns whether the setting changed, so PazzleItem can skip its advert check otherwise.
    /// </summary>
    public bool SetAdFree(bool free)
    {
        if (adFree == free) return false;
        adFree = free;
        ShowCount();
        return true;
    }

    public void UpdateColor(bool feverOn)
    {
        fever = feverOn;
        if (!Ranking) UpdateColor(Theme);
    }

    public void UpdateColor(int theme)
    {
        if (buttonImage == null || !buttonImage.IsAlive) return;
        int last = activeSprites.Length - 1;
        // The last active picture serves as the fever look. With three pictures and theme 0, fever
        // shows index 2; with a single picture, last equals the theme and the normal choice below
        // applies.
        if (enabled && fever && last >= 0 && theme != last)
        {
            buttonImage.Sprite = activeSprites[last];
            return;
        }
        if (theme < 0 || theme >= activeSprites.Length || theme >= disableSprites.Length) return;
        buttonImage.Sprite = enabled ? activeSprites[theme] : disableSprites[theme];
    }

    public void UpdateColorForRanking(int theme)
    {
        if (buttonImage != null && buttonImage.IsAlive && theme >= 0 && theme < rankingSprites.Length) buttonImage.Sprite = rankingSprites[theme];
    }
}
