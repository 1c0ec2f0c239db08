/*
 * Plays the overlay's first-launch steps for other tests, acting on the CommonUI and message
 * manager that are live at the call. Each step waits, up to a frame limit, until its page or box
 * can take input, acts on it, and then checks that it has closed.
 */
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
        // A tap during the fade or before the page's group is interactable would be lost, so both
        // are waited for.
        Assert.True(host.RunUntil(() => page.Object.ActiveInHierarchy && page.GetComponent<Engine.UI.CanvasGroup>()!.Interactable
            && FadeManager.Instance is not { IsFade: true }, 240));
        host.Tap(host.FromTopLeft(540, 1360));
        Assert.True(host.RunUntil(() => !page.Object.ActiveSelf, 120));
    }

    public static void CloseDarkModeIntro(HeadlessHost host)
    {
        var ui = CommonUI.Instance!;
        // The window grows as it opens; a tap on the button's final place works once the scale is
        // nearly 1.
        Assert.True(host.RunUntil(() => ui.IsOpenDarkModeInfo && ui.darkModeWindow!.LocalScale.X > 0.99f, 120));
        host.Tap(host.FromTopLeft(540, 1320));
        Assert.False(ui.IsOpenDarkModeInfo);
    }

    /// <summary>The launch's delivered message box, left with its first "Close" button as a player would.</summary>
    public static void CloseInAppMessage(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => InAppMessageManager.Instance is { IsPopupDisplaying: true } && Scenes.FindFirst<Popup>() is { IsOpen: true }, 900));
        var box = Scenes.FindFirst<Popup>()!;
        // The button is found by its text in the current language, so this works in whatever
        // language the host runs.
        var later = box.Object.GetComponentsInChildren<PopupButton>().First(b => b.label?.Content == LanguageText.Get("INAPP_BUTTON_LATER"));
        later.OnClick();
        Assert.True(host.RunUntil(() => InAppMessageManager.Instance is not { IsPopupDisplaying: true }, 120));
    }
}
