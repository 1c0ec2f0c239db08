using Engine;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The news window: a dim over the screen and a card whose frame takes the item's colour, the
/// item's picture above its text, and a close button that shows the next due item or closes.
/// </summary>
public static class NewsView
{
    public const float CardWidth = 880f, CardHeight = 900f;

    public static NewsManager Build(Transform parent)
    {
        var root = Image("NewsRoot", parent, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", PopupTemplate.Dim, raycast: true).Object;
        var window = Node("NewsWindow", root.Transform, 540, 960, CardWidth, CardHeight);
        Image("Shadow", window.Transform, 540, 970, CardWidth + 40, CardHeight + 40, "UI/panel_shadow", sliced: true);
        var frame = Image("Frame", window.Transform, 540, 960, CardWidth, CardHeight, "UI/panel", sliced: true, raycast: true);
        Image("Inner", window.Transform, 540, 960, CardWidth - 48, CardHeight - 48, "UI/panel", sliced: true);
        var picture = Node("Picture", window.Transform, 540, 760, 720, 360).AddComponent<RawImage>();
        var text = Text("NewsText", window.Transform, 540, 1060, CardWidth - 140, 200, "", 40, Ink, bold: false);
        NewsManager? news = null;
        var close = Button("NewsCloseButton", window.Transform, 540, 1290, 420, 110, "UI/button_primary", "", 48, () => news?.Close());
        ModeSelectScene.Lang(close.GetComponentInChildren<Text>(true)!, "CLOSE");
        root.SetActive(false);
        news = root.AddComponent<NewsManager>(n =>
        {
            n.root = root;
            n.windowRoot = window.Transform;
            n.frameImage = frame;
            n.newsImage = picture;
            n.newsText = text;
            n.scaleDuration = 0.3f;
        });
        return news;
    }

    /// <summary>An item for looking at the window in the developer tools.</summary>
    public static NewsData Sample()
    {
        var item = new NewsData
        {
            id = "dev_sample", enable = true, openDate = "2024/1/1",
            image = Sprite("Promo/news_sample")?.Texture,
            bgColor = Color.FromHex(0xFF7690), textColor = Ink,
        };
        item.SetText("新しい着せかえが届きました！<nl>設定画面から選べます。", "New block skins have arrived!<nl>Pick one in the settings.");
        return item;
    }
}
