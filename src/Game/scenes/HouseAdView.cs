/*
 * Builds the promotion corner, its hidden list window and the template for the list's rows, then
 * hands them to a HouseAd component that is returned to the caller. Build is the entry point: it
 * makes the corner, the dim and the window in that order, adds an empty scroll list, and fills in
 * HouseAd's fields last. The rows are not made here; HouseAd gets the entries and a template whose
 * height comes from its own itemSize. No state is kept between calls, so each Build gives a
 * separate set of objects.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>The home screen's cross-promotion corner: its button at the lower right and its list window.</summary>
public static class HouseAdView
{
    /// <summary>
    /// The name given to the row template, which is built in code by RowTemplate.
    /// </summary>
    public const string RowTemplatePath = "HouseAdItem";
    /// <summary>
    /// The window's height without any list: 150 at the top for the title and 150 at the bottom for
    /// the close button.
    /// </summary>
    public const float WindowBaseHeight = 300f;
    public const float RowWidth = 860f;
    public const float CornerX = 960f, CornerY = 1665f;

    /// <summary>Our own apps, offered in the Japanese edition.</summary>
    public static List<HouseAdItemData> Entries() => new()
    {
        new HouseAdItemData
        {
            // Items are created anew on each call, so changing one returned list leaves the next
            // one as written here.
            enabled = true, title = "ことばブロック", description = "文字をつないで消す、ひと息パズル。",
            iconSprite = Sprite("Promo/app_words"), storeUrlAndroid = "https://marvok.example/apps/words",
            storeUrlIOS = "https://marvok.example/apps/words", firebaseEventName = "pop_words",
        },
        new HouseAdItemData
        {
            enabled = true, title = "ほしあつめ", description = "夜空の星を線でむすぶ、ゆったりパズル。",
            iconSprite = Sprite("Promo/app_stars"), storeUrlAndroid = "https://marvok.example/apps/stars",
            storeUrlIOS = "https://marvok.example/apps/stars", firebaseEventName = "pop_stars",
        },
        new HouseAdItemData
        {
            enabled = false, title = "準備中", description = "", storeUrlAndroid = "", firebaseEventName = "",
        },
    };

    /// <summary>
    /// Names both the clip and the animator state that plays it, so the two stay equal.
    /// </summary>
    public const string CornerState = "Wiggle";

    /// <summary>The corner's call for attention: a springy pop with a wiggle, then a rest, over and over.</summary>
    static AnimationClip CornerWiggle() => new AnimationClip(CornerState, 2.4f, loop: true)
        .Scale("", (0f, Vector3.One), (0.14f, new Vector3(1.12f, 1.12f, 1)), (0.3f, new Vector3(0.95f, 0.95f, 1)),
            (0.44f, new Vector3(1.04f, 1.04f, 1)), (0.6f, Vector3.One))
        .Rotation("", (0f, Vector3.Zero), (0.14f, new Vector3(0, 0, -9)), (0.3f, new Vector3(0, 0, 7)),
            (0.44f, new Vector3(0, 0, -3)), (0.6f, Vector3.Zero));

    /// <summary>
    /// The callback describes one row and captures itemSize. Texts and the store button sit at
    /// fixed distances from the row's top, and only the icon follows the height. The button's
    /// centre is 240 down and it is 76 tall, so a row lower than about 278 would let it hang over
    /// the edge.
    /// </summary>
    static Template RowTemplate(float itemSize) => new(RowTemplatePath, o =>
    {
        var rt = o.RectTransform;
        // Anchor and pivot are both at the top centre, so a row's position is that of its upper
        // edge and its height extends downwards.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(RowWidth, itemSize);
        o.AddComponent<Image>(i => { i.Sprite = Sprite("UI/panel"); i.Type = ImageType.Sliced; i.Color = Color.FromHex(0xFFF4E4); });
        // Half of 860 is 430, so the icon's centre is 300 left of the middle and halfway down the
        // row.
        var icon = Child(o, "Icon", new Vector2(-RowWidth / 2 + 130, -itemSize / 2), new Vector2(200, 200)).AddComponent<Image>();
        var title = Label(o, "Title", new Vector2(90, -70), new Vector2(560, 70), 44, Pink);
        title.Font = Bold;
        var desc = Label(o, "Description", new Vector2(90, -150), new Vector2(560, 90), 30, Ink);
        desc.Font = Regular;
        var storeObj = Child(o, "StoreButton", new Vector2(150, -240), new Vector2(300, 76));
        var img = storeObj.AddComponent<Image>(i => { i.Sprite = Sprite("UI/button_primary"); i.Type = ImageType.Sliced; i.RaycastTarget = true; });
        var store = storeObj.AddComponent<Button>(b => b.TargetGraphic = img);
        // Placed from the button's top, not the row's: 38 is half of the button's 76.
        var storeLabel = Label(storeObj, "StoreLabel", new Vector2(0, -38), new Vector2(280, 70), 32, Color.White);
        storeLabel.RectTransform.AnchorMin = storeLabel.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        storeLabel.Content = "ストアへ";
        storeLabel.Font = Bold;
        storeLabel.Alignment = TextAnchor.MiddleCenter;
        storeLabel.WordWrap = false;
        // Title, description and icon are left blank above; these references let HouseAdItem reach
        // them without searching by name.
        o.AddComponent<HouseAdItem>(r => { r.title = title; r.description = desc; r.icon = icon; r.storeButton = store; });
    });

    static SceneObject Child(SceneObject parent, string name, Vector2 fromTopCentre, Vector2 size)
    {
        // Anchored to the parent's top centre, so offsets go right with positive x and down with
        // negative y, unlike the page coordinates Build passes to Image and Text.
        var o = SceneObject.CreateUI(name, parent.Transform);
        o.RectTransform.AnchorMin = o.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        o.RectTransform.AnchoredPosition = fromTopCentre;
        o.RectTransform.SizeDelta = size;
        return o;
    }

    static Text Label(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, Color color) =>
        Child(parent, name, at, size).AddComponent<Text>(t => { t.FontSize = fontSize; t.Color = color; t.Alignment = TextAnchor.MiddleLeft; });

    /// <summary>Builds the corner and its window under <paramref name="canvas"/>; the entries decide whether it is offered.</summary>
    public static HouseAd Build(Transform canvas, List<HouseAdItemData> entries)
    {
        // Above the advert strip at the bottom and clear of the mode buttons.
        var corner = Image("HouseAdButton", canvas, CornerX, CornerY, 170, 170, "Promo/corner_apps", raycast: true);
        var cornerButton = corner.Object.AddComponent<Button>(b => b.TargetGraphic = corner);
        var cornerAnim = corner.Object.AddComponent<Animator>(a => a.AddState(CornerState, CornerWiggle()));
        // A child of the corner, so it pops and wiggles with it. Page y grows downwards, so +70
        // and -70 put it at the corner's upper right.
        var dismissImg = Image("CloseHouseAdButton", corner.Transform, CornerX + 70, CornerY - 70, 64, 64, "Icons/close_button", raycast: true);
        var dismiss = dismissImg.Object.AddComponent<Button>(b => b.TargetGraphic = dismissImg);
        // Starts hidden; HouseAd receives it as closeHouseAdButton.
        dismissImg.Object.SetActive(false);

        var root = Cover(Image("HouseAdRoot", canvas, 540, 960, 1080, 1920, null, new Color(0, 0, 0, 0.5f), raycast: true).Object);
        // The dim and the window are siblings, so hiding or showing one does not affect the other.
        // Both start inactive, and the window is made later so that it lies above the dim.
        root.SetActive(false);
        var window = Image("HouseAdWindow", canvas, 540, 960, 960, WindowBaseHeight, "UI/panel", sliced: true, raycast: true);
        // Offered only in the Japanese edition, so its own texts are Japanese.
        // The title keeps to the window's top and the close button to its bottom as the window grows with the list.
        var heading = Text("HouseAdTitle", window.Transform, 540, 960, 800, 80, "おすすめアプリ", 48, Pink).RectTransform;
        // Changing the anchor changes what the position is measured from, so the position has to
        // be set again afterwards: 75 below the window's top edge.
        heading.AnchorMin = heading.AnchorMax = new Vector2(0.5f, 1);
        heading.AnchoredPosition = new Vector2(0, -75);
        // The scroll view and its content start with no height, as the number of rows is not known
        // here.
        var scroll = Node("ScrollView", window.Transform, 540, 960, RowWidth, 0).RectTransform;
        var content = Node("Content", scroll, 540, 960, RowWidth, 0).RectTransform;
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        // With its pivot at the top the content grows downwards from the upper edge of the view,
        // so the first row stays in place as rows are added.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        // The rows scroll up and down inside the window once there are more than it shows.
        Picture(scroll.Object, null, new Color(1, 1, 1, 0), raycast: true);
        // The picture just added has alpha 0 and is there for its raycast, so a drag that starts
        // between rows still reaches the list.
        var list = scroll.Object.AddComponent<ScrollRect>(r => { r.Content = content; r.Horizontal = false; r.Vertical = true; });
        // Beside the list in the window's right margin; its ends follow the window as the list grows it.
        var bar = Scrollbar.AddVertical(list, window.Transform, Sprite("UI/scroll_pill"), Ink.WithAlpha(0.12f), Pink.WithAlpha(0.85f),
            edgeInset: 17, topInset: WindowBaseHeight / 2 + 8, bottomInset: WindowBaseHeight / 2 + 8);
        // The insets are 300 / 2 + 8 = 158 at each end. In a window 900 high that leaves a bar of
        // 584, 8 short of a 600 high list at both ends.
        bar.Object.AddComponent<ScrollbarInit>(i => i.firstValue = 1);
        var close = Button("HouseAdCloseButton", window.Transform, 540, 960, 300, 90, "UI/button_secondary", "", 40, () => { });
        close.Object.RectTransform.AnchorMin = close.Object.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        close.Object.RectTransform.AnchoredPosition = new Vector2(0, 75);
        Lang(close.GetComponentInChildren<Text>(true)!, "CLOSE");
        // Drops the empty handler that was passed to Button, so HouseAd receives the close button
        // without a listener.
        close.OnClick.RemoveAllListeners();
        window.Object.SetActive(false);

        // Put on the canvas object, not on the corner or the window, so the component stays active
        // while those are hidden.
        return canvas.Object.AddComponent<HouseAd>(h =>
        {
            h.itemDataList = entries;
            // Read from the new component itself, so the template's row height and HouseAd's
            // itemSize agree. Changing itemSize after this does not alter the template.
            h.itemOrigin = RowTemplate(h.itemSize);
            h.houseAdButton = cornerButton;
            h.buttonAnim = cornerAnim;
            h.closeHouseAdButton = dismiss;
            h.closeButton = close;
            h.content = content;
            h.scrollRect = scroll;
            h.window = window.RectTransform;
            h.root = root;
        });
    }

    static Text Lang(Text text, string id) => ModeSelectScene.Lang(text, id);
}
