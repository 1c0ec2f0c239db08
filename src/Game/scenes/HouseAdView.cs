using System.Numerics;
using Engine;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>The home screen's cross-promotion corner: its button at the lower right and its list window.</summary>
public static class HouseAdView
{
    public const string RowTemplatePath = "HouseAdItem";
    public const float WindowBaseHeight = 260f;
    public const float RowWidth = 860f;

    /// <summary>Our own apps, offered in the Japanese edition.</summary>
    public static List<HouseAdItemData> Entries() => new()
    {
        new HouseAdItemData
        {
            enabled = true, title = "ことばブロック", description = "文字をつないで消す、ひと息パズル。",
            iconSprite = Sprite("Icons/crown"), storeUrlAndroid = "https://marvok.example/apps/words",
            storeUrlIOS = "https://marvok.example/apps/words", firebaseEventName = "pop_words",
        },
        new HouseAdItemData
        {
            enabled = true, title = "ほしあつめ", description = "夜空の星を線でむすぶ、ゆったりパズル。",
            iconSprite = Sprite("Icons/cup"), storeUrlAndroid = "https://marvok.example/apps/stars",
            storeUrlIOS = "https://marvok.example/apps/stars", firebaseEventName = "pop_stars",
        },
        new HouseAdItemData
        {
            enabled = false, title = "準備中", description = "", storeUrlAndroid = "", firebaseEventName = "",
        },
    };

    static Template RowTemplate(float itemSize) => new(RowTemplatePath, o =>
    {
        var rt = o.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(RowWidth, itemSize);
        o.AddComponent<Image>(i => { i.Sprite = Sprite("UI/panel"); i.Type = ImageType.Sliced; });
        var icon = Child(o, "Icon", new Vector2(-RowWidth / 2 + 130, -itemSize / 2), new Vector2(200, 200)).AddComponent<Image>();
        var title = Label(o, "Title", new Vector2(90, -70), new Vector2(560, 70), 44, Pink);
        var desc = Label(o, "Description", new Vector2(90, -150), new Vector2(560, 90), 30, Ink);
        var storeObj = Child(o, "StoreButton", new Vector2(150, -240), new Vector2(300, 76));
        var img = storeObj.AddComponent<Image>(i => { i.Sprite = Sprite("UI/button_primary"); i.Type = ImageType.Sliced; i.RaycastTarget = true; });
        var store = storeObj.AddComponent<Button>(b => b.TargetGraphic = img);
        var storeLabel = Label(storeObj, "StoreLabel", new Vector2(0, -38), new Vector2(280, 70), 32, Color.White);
        storeLabel.RectTransform.AnchorMin = storeLabel.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        storeLabel.Content = "ストアへ";
        o.AddComponent<HouseAdItem>(r => { r.title = title; r.description = desc; r.icon = icon; r.storeButton = store; });
    });

    static SceneObject Child(SceneObject parent, string name, Vector2 fromTopCentre, Vector2 size)
    {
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
        var corner = Image("HouseAdButton", canvas, 960, 1780, 170, 170, "Icons/gift_button", raycast: true);
        var cornerButton = corner.Object.AddComponent<Button>(b => b.TargetGraphic = corner);
        var dismissImg = Image("CloseHouseAdButton", corner.Transform, 1030, 1710, 64, 64, "Icons/close_button", raycast: true);
        var dismiss = dismissImg.Object.AddComponent<Button>(b => b.TargetGraphic = dismissImg);
        dismissImg.Object.SetActive(false);

        var root = Cover(Image("HouseAdRoot", canvas, 540, 960, 1080, 1920, null, new Color(0, 0, 0, 0.5f), raycast: true).Object);
        root.SetActive(false);
        var window = Image("HouseAdWindow", canvas, 540, 960, 960, WindowBaseHeight, "UI/panel", sliced: true, raycast: true);
        // Offered only in the Japanese edition, so its own texts are Japanese.
        Text("HouseAdTitle", window.Transform, 540, 960 - WindowBaseHeight / 2 + 10, 800, 80, "おすすめアプリ", 48, Pink);
        var scroll = Node("ScrollView", window.Transform, 540, 960 + 40, RowWidth, 0).RectTransform;
        var content = Node("Content", scroll, 540, 960 + 40, RowWidth, 0).RectTransform;
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var close = Button("HouseAdCloseButton", window.Transform, 540, 960 + WindowBaseHeight / 2 - 60, 300, 90, "UI/button_secondary", "", 40, () => { });
        Lang(close.GetComponentInChildren<Text>(true)!, "CLOSE");
        close.OnClick.RemoveAllListeners();
        window.Object.SetActive(false);

        return canvas.Object.AddComponent<HouseAd>(h =>
        {
            h.itemDataList = entries;
            h.itemOrigin = RowTemplate(h.itemSize);
            h.houseAdButton = cornerButton;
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
