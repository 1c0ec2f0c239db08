using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

/// <summary>The common overlay as the title builds it, alone in a headless host; the sounds it asks for are heard.</summary>
sealed class OverlayFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Sounds = new();
    public readonly CommonUI Ui;

    public OverlayFixture(SystemLanguage lang = SystemLanguage.English)
    {
        Host = new HeadlessHost(new EngineOptions { Language = lang });
        Host.App.SystemLanguage = lang;
        GameSetup.Register();
        UiSound.Played = Sounds.Add;
        Ui = CommonUIScene.Build();
        Host.RunFrame();
    }

    public static Rect ScreenRect(Component c) => UISystem.GetScreenRect(c.Object.RectTransform);

    public void Tap(Component c) => Host.Tap(ScreenRect(c).Center);

    public int PopupCount => Scenes.FindAll<Popup>().Count;

    public void Dispose()
    {
        UiSound.Played = null;
        Host.Dispose();
    }
}
