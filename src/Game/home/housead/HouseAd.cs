/*
 * Builds the list of promoted apps once in OnCreate, then keeps its corner button in step with the
 * overlay's pages. isAvailableHouseAdButton is the master switch: it is set only when an enabled
 * entry exists, and showing, hiding, opening and dismissing do nothing without it. isOpen tells
 * whether the corner button is showing, not whether the list is, and OnUpdate acts when it
 * disagrees with the overlay. The list opens and closes with a scale tween on the window, while
 * the dismiss button destroys the corner button and stores the time that InCoolDown reads.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>One entry of the cross-promotion list, authored in the home scene.</summary>
public class HouseAdItemData
{
    public bool enabled;
    public string title = "";
    public string description = "";
    public Sprite? iconSprite;
    public string storeUrlIOS = "";
    public string storeUrlAndroid = "";
    public string firebaseEventName = "";

    public bool Enabled => enabled;
    public string Title => title;
    public string Description => description;
    public Sprite? IconSprite => iconSprite;
    public string StoreUrlIOS => storeUrlIOS;
    public string StoreUrlAndroid => storeUrlAndroid;
    public string FirebaseEventName => firebaseEventName;
}

/// <summary>One row of the list: title, description, icon and a store button.</summary>
public class HouseAdItem : Component
{
    public Text? title;
    public Text? description;
    public Image? icon;
    public Button? storeButton;
    public HouseAdItemData? data;

    public void Init(HouseAdItemData item)
    {
        data = item;
        Object.SetActive(item.enabled);
        if (title != null) title.Content = item.title;
        if (description != null) description.Content = item.description;
        if (icon != null) icon.Sprite = item.iconSprite;
        storeButton?.OnClick.AddListener(OpenStoreUrl);
    }

    public void OpenStoreUrl()
    {
        if (data == null) return;
        // An entry without an event name still opens the store; it is just not logged.
        if (!string.IsNullOrEmpty(data.firebaseEventName)) FirebaseAnalyticsManager.LogEvent(data.firebaseEventName);
        WebLink.Open(data.storeUrlAndroid);
    }

    protected override void OnDestroy() => storeButton?.OnClick.RemoveAllListeners();
}

/// <summary>
/// The home screen's cross-promotion corner: a button opening a scrolling list of other apps.
/// Offered in Japanese only, and not within 24 hours of the last dismissal.
/// </summary>
public class HouseAd : Component
{
    public const string POP_LAST_CLOSE_TIME_KEY = "PopLastCloseTimeKey";

    public List<HouseAdItemData> itemDataList = new();
    public Template? itemOrigin;
    public Button? houseAdButton;
    public Animator? buttonAnim;
    public Button? closeHouseAdButton;
    public Button? closeButton;
    public RectTransform? content;
    public RectTransform? scrollRect;
    public RectTransform? window;
    public SceneObject? root;
    public float itemSize = 298;
    public float contentPadding = 56;
    public float maxScrollRectSize = 792;

    public float contentSize;
    public bool isAvailableHouseAdButton;
    public bool isOpen;
    /// <summary>
    /// The scale the window grows to and is put back to; it is taken from the window at each
    /// opening.
    /// </summary>
    public Vector3 originScale = Vector3.One;
    CommonUI? commonUi;

    // The close time follows every scene change of the run once the corner was offered; one subscription for the run.
    static readonly RuntimeLocal<Subscription> subscribed = new();
    sealed class Subscription { }

    public bool IsAvailable => isAvailableHouseAdButton;

    protected override void OnCreate()
    {
        commonUi = CommonUI.Instance;
        isAvailableHouseAdButton = false;
        isOpen = false;
        // The game's own language setting decides, and the system language stands in while there
        // is no LanguageText. Returning here leaves the corner unavailable with no listeners
        // attached.
        if (!(LanguageText.Instance?.IsJapanase ?? LanguageText.IsSystemJapanese) || InCoolDown())
        {
            houseAdButton?.Object.SetActive(false);
            return;
        }
        contentSize = 0;
        foreach (var item in itemDataList)
        {
            // A disabled entry adds nothing to contentSize, so it leaves no gap between the rows.
            if (!item.enabled) continue;
            isAvailableHouseAdButton = true;
            if (itemOrigin != null && content != null)
            {
                var row = itemOrigin.Instantiate(content);
                // Rows run downwards from 0. At 298 plus 56 per entry the second row sits at -354
                // and the third at -708.
                row.RectTransform.AnchoredPosition = new Vector2(0, -contentSize);
                row.GetComponent<HouseAdItem>()?.Init(item);
            }
            contentSize += itemSize;
            contentSize += contentPadding;
        }
        if (!isAvailableHouseAdButton) { houseAdButton?.Object.SetActive(false); return; }
        closeHouseAdButton?.Object.SetActive(true);
        RestartButtonAnimation();
        Grow(content, contentSize);
        // Two entries need 708 and are shown whole. Three need 1062, so the visible part stops at
        // 792 while content keeps its full height.
        var shown = Math.Min(maxScrollRectSize, contentSize);
        Grow(scrollRect, shown);
        Grow(window, shown);
        houseAdButton?.OnClick.AddListener(OpenHouseAd);
        closeHouseAdButton?.OnClick.AddListener(CloseHouseAdButton);
        closeButton?.OnClick.AddListener(CloseHouseAd);
        if (subscribed.Value == null)
        {
            subscribed.Value = new Subscription();
            // The handler is static and outlives this component. From the first offer on, each
            // scene load stores the close time again, so the 24 hours count from the latest load
            // and not only from a tap on the dismiss button.
            Runtime.Current.Scenes.Loaded += (_, _) => SaveCloseTime();
        }
        isOpen = true;
    }

    void RestartButtonAnimation()
    {
        if (buttonAnim == null) return;
        buttonAnim.Enabled = true;
        if (buttonAnim.DefaultState != null) buttonAnim.Play(buttonAnim.DefaultState, 0f);
    }

    /// <summary>
    /// Adds to the authored height instead of replacing it, so calling it twice on one rect would
    /// grow it twice.
    /// </summary>
    static void Grow(RectTransform? rt, float height)
    {
        if (rt != null) rt.SizeDelta += new Vector2(0, height);
    }

    static bool InCoolDown()
    {
        if (!Prefs.HasKey(POP_LAST_CLOSE_TIME_KEY)) return false;
        // A value that is no number, or lies outside the range DateTime accepts, counts as no
        // cool-down. The range test must come before the constructor below, which throws for such
        // ticks.
        if (!long.TryParse(Prefs.GetString(POP_LAST_CLOSE_TIME_KEY), out var ticks) || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        // 23.5 hours after the stored time the corner stays away; at exactly 24 it is offered
        // again.
        return (TimeManager.Now - new DateTime(ticks)).TotalHours < 24;
    }

    public static void SaveCloseTime()
    {
        Prefs.SetString(POP_LAST_CLOSE_TIME_KEY, TimeNict.DateNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    protected override void OnUpdate()
    {
        // The overlay may be built after the home scene; it is looked up until found.
        if (commonUi == null || !commonUi.IsAlive) commonUi = CommonUI.Instance;
        if (!isAvailableHouseAdButton || commonUi == null) return;
        // Acts only on a change: once isOpen matches the overlay's state, neither branch runs on
        // the following frames.
        if (isOpen && commonUi.IsOpenCurrentPage) HideHouseAdButton();
        else if (!isOpen && !commonUi.IsOpenCurrentPage) ShowHouseAdButton();
    }

    public void ShowHouseAdButton()
    {
        if (!isAvailableHouseAdButton) return;
        houseAdButton?.Object.SetActive(true);
        isOpen = true;
    }

    public void HideHouseAdButton()
    {
        if (!isAvailableHouseAdButton) return;
        // An open list goes away with the button, at once and without the tween. ShowHouseAdButton
        // later brings back the button alone, so the player has to open the list again.
        root?.SetActive(false);
        window?.Object.SetActive(false);
        houseAdButton?.Object.SetActive(false);
        MissionCup.Instance?.HideMissionButton(false, false);
        isOpen = false;
    }

    public void OpenHouseAd()
    {
        if (!isAvailableHouseAdButton) return;
        root?.SetActive(true);
        window?.Object.SetActive(true);
        MissionCup.Instance?.HideMissionButton(true, false);
        // The button's animation stands still while the list is open; Closed starts it again from
        // the beginning.
        if (buttonAnim != null) buttonAnim.Enabled = false;
        FirebaseAnalyticsManager.LogEvent("pop_tap");
        if (window != null)
        {
            // The scale has to be remembered before it is set to zero, as it is the tween's
            // target.
            originScale = window.LocalScale;
            window.LocalScale = Vector3.Zero;
            Tweens.Sequence().Append(window.Scale(originScale, 0.3f).SetEase(Ease.InOutCubic)).SetTarget(this);
        }
        UiSound.PlaySe("OPEN");
    }

    public void CloseHouseAd()
    {
        UiSound.PlaySe("CLOSE");
        // Without a window there is nothing to shrink, so the closing steps run directly instead
        // of at the end of the tween.
        if (window == null) { Closed(); return; }
        window.LocalScale = originScale;
        Tweens.Sequence().Append(window.Scale(0f, 0.3f).SetEase(Ease.InOutCubic)).OnComplete(Closed).SetTarget(this);
    }

    void Closed()
    {
        window?.Object.SetActive(false);
        root?.SetActive(false);
        // The tween ended at 0, and the next opening reads its target from the window. Left at 0,
        // the window would grow from 0 to 0 and stay invisible.
        if (window != null) window.LocalScale = originScale;
        MissionCup.Instance?.HideMissionButton(false, false);
        RestartButtonAnimation();
    }

    public void CloseHouseAdButton()
    {
        if (!isAvailableHouseAdButton) return;
        root?.SetActive(false);
        window?.Object.SetActive(false);
        RemoveHandlers();
        if (houseAdButton != null) SceneObject.Destroy(houseAdButton.Object);
        SaveCloseTime();
        // With the switch off, OnUpdate and ShowHouseAdButton return early and no longer touch the
        // destroyed button.
        isAvailableHouseAdButton = false;
    }

    void RemoveHandlers()
    {
        houseAdButton?.OnClick.RemoveAllListeners();
        closeHouseAdButton?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.RemoveAllListeners();
    }

    protected override void OnDestroy() => RemoveHandlers();
}
