/*
 * Finds the first bundled news item whose saved count is missing or not above zero, fills the
 * window with it and has the item record itself as displayed. Closing runs the same search again,
 * so due items follow one another until none is left and the window shrinks away.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>Shows the due news items one after another in a small window, each once per install.</summary>
public class NewsManager : Component
{
    public SceneObject? root;
    public Transform? windowRoot;
    public Image? frameImage;
    public RawImage? newsImage;
    public Text? newsText;
    public float scaleDuration = 2f;

    NewsData? current;
    Tween? scaleTween;

    public NewsData? Current => current;

    public bool CheckNews()
    {
        var list = BundleDataManager.Instance?.NewsData;
        var item = list?.FirstOrDefault(CheckDisplay);
        if (item == null) return false;
        Play(item);
        return true;
    }

    public bool CheckDisplay(NewsData item) => !Prefs.HasKey(item.PrefsKey) || Prefs.GetInt(item.PrefsKey) <= 0;

    public void Play(NewsData item)
    {
        current = item;
        root?.SetActive(true);
        if (frameImage != null) frameImage.Color = item.BgColor;
        if (newsImage != null)
        {
            newsImage.Texture = item.Image;
            newsImage.Object.SetActive(item.Image != null);
        }
        if (newsText != null)
        {
            newsText.Color = item.TextColor;
            newsText.Content = item.GetText(false);
        }
        if (windowRoot != null)
        {
            // A shrink or growth still running would compete with the new tween for the same
            // scale.
            scaleTween?.Kill();
            windowRoot.LocalScale = Vector3.Zero;
            scaleTween = windowRoot.Scale(1f, scaleDuration);
        }
        // Close relies on this record: an item still due after it would be picked again.
        item.SaveDisplayed();
    }

    public void Close()
    {
        // When another item is due, Play has already refilled the window, so it must stay open.
        if (CheckNews()) return;
        current = null;
        if (windowRoot == null) { root?.SetActive(false); return; }
        scaleTween?.Kill();
        scaleTween = windowRoot.Scale(0f, scaleDuration).OnComplete(() => root?.SetActive(false));
    }
}
