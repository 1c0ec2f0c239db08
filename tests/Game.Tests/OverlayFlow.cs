using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The overlay's first-launch steps played by touch, as a player goes through them.</summary>
static class OverlayFlow
{
    public static void AgreeTerms(HeadlessHost host)
    {
        var ui = CommonUI.Instance!;
        var page = ui.pageController!.firstStartPage!;
        Assert.True(host.RunUntil(() => page.Object.ActiveInHierarchy && page.GetComponent<Engine.UI.CanvasGroup>()!.Interactable
            && FadeManager.Instance is not { IsFade: true }, 240));
        host.Tap(host.FromTopLeft(540, 1360));
        Assert.True(host.RunUntil(() => !page.Object.ActiveSelf, 120));
    }

    public static void CloseDarkModeIntro(HeadlessHost host)
    {
        var ui = CommonUI.Instance!;
        Assert.True(host.RunUntil(() => ui.IsOpenDarkModeInfo && ui.darkModeWindow!.LocalScale.X > 0.99f, 120));
        host.Tap(host.FromTopLeft(540, 1320));
        Assert.False(ui.IsOpenDarkModeInfo);
    }
}
