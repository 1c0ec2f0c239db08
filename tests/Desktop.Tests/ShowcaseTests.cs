using System.Numerics;
using Engine;
using Engine.Audio;
using Showcase = App.Showcase;

namespace Desktop.Tests;

/// <summary>The first scene played headless: its button answers a tap.</summary>
public sealed class ShowcaseTests
{
    [Fact]
    public void TappingTheButton_ChimesAndPulses()
    {
        using var host = new HeadlessHost();
        host.Screen.Width = 540;
        host.Screen.Height = 960;
        Showcase.Register(host.Scenes);
        host.LoadScene(Showcase.SceneName);
        host.RunFrames(3);
        var device = Assert.IsType<NullAudioDevice>(host.Runtime.System<AudioSystem>().Device);
        var button = Scenes.FindFirst<Engine.UI.Button>()!.Transform;
        Assert.Equal(0, device.VoiceCount);

        var b = Showcase.ButtonBox;
        host.Tap(host.FromTopLeft(b.X + b.Width / 2, b.Y + b.Height / 2));

        Assert.Equal(1, device.VoiceCount);
        Assert.True(button.LocalScale.X > 1.02f, $"the button did not grow: {button.LocalScale}");
        host.RunSeconds(1);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Theory]
    [InlineData(0, "2")]
    [InlineData(9, "1024")]
    [InlineData(10, "2K")]
    [InlineData(18, "512K")]
    [InlineData(19, "1M")]
    [InlineData(29, "1G")]
    public void Values_AreWrittenAsOnTheBlocks(int digit, string text) => Assert.Equal(text, Showcase.Value(digit));
}
