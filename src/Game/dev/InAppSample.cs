using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// Development only: the home screen with one of the notices open over it, for looking at them
/// (--scene NAME): the delivered welcome box with its picture, the delivered home banner, the
/// house advert's corner or its window (Japanese texts only), or the news window with a sample
/// item. The content loads as at launch; the run counts the terms as agreed so no page covers them.
/// </summary>
public sealed class InAppSample : Component
{
    public const string BoxScene = "InAppBoxSample", BannerScene = "InAppBannerSample",
        HouseAdScene = "HouseAdSample", HouseAdWindowScene = "HouseAdWindowSample", NewsScene = "NewsSample";
    public static readonly string[] SceneNames = { BoxScene, BannerScene, HouseAdScene, HouseAdWindowScene, NewsScene };

    public string kind = "";

    public static void Register()
    {
        foreach (var name in SceneNames) Scenes.Register(name, scene => Build(scene, name));
    }

    static void Build(Scene scene, string name)
    {
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        TitleScene.Managers();
        ModeSelectScene.Build(scene);
        new SceneObject("InAppSample").AddComponent<InAppSample>(s => s.kind = name);
    }

    protected override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        while (Scenes.FindFirst<ModeSelectMain>() is not { IsLoaded: true }) yield return null;
        switch (kind)
        {
            case BoxScene:
            case BannerScene:
            {
                InAppMessageManager? m = null;
                while ((m = InAppMessageManager.GetInstance()) is not { isInitialized: true }) yield return null;
                var layout = m.GetLayout(kind == BoxScene ? "welcome_001" : "map_hint_001");
                if (layout != null) m.DisplayMessage(layout, null);
                break;
            }
            case HouseAdWindowScene:
                yield return Wait.Seconds(0.3f);
                Scenes.FindFirst<HouseAd>()?.OpenHouseAd();
                break;
            case NewsScene:
                var canvas = SceneUi.Canvas("NewsCanvas", CommonUIScene.SortOrder + 10);
                NewsView.Build(canvas.Transform).Play(NewsView.Sample());
                break;
        }
    }
}
