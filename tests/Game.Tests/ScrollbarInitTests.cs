using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class ScrollbarInitTests
{
    // Where the bar comes from -> the value it shows once its object first becomes active.
    [Theory]
    [InlineData("own", 0.75f, 0.75f)]
    [InlineData("assigned", 1f, 1f)]
    [InlineData("own", 0f, 0f)]
    [InlineData("none", 1f, -1f)]
    public void The_first_activation_sets_the_bars_first_value(string source, float firstValue, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = SceneUi.Canvas("C", 0);
        var o = SceneObject.CreateUI("Bar", canvas.Transform);
        o.SetActive(false);
        var other = SceneObject.CreateUI("Other", canvas.Transform).AddComponent<Scrollbar>();
        other.Value = 0.5f;
        Scrollbar? own = source == "none" ? null : o.AddComponent<Scrollbar>();
        own?.SetValueWithoutNotify(0.5f);
        var init = o.AddComponent<ScrollbarInit>(i => { i.firstValue = firstValue; if (source == "assigned") i.scrollbar = other; });
        host.RunFrame();
        Assert.Equal(0.5f, (own ?? other).Value);   // nothing before it shows
        o.SetActive(true);
        host.RunFrame();
        Assert.Equal(source switch { "own" => own, "assigned" => other, _ => null }, init.scrollbar);
        if (expected < 0) { Assert.Null(init.scrollbar); Assert.Equal(0.5f, other.Value); return; }
        Assert.Equal(expected, init.scrollbar!.Value);
        // Only the first time: a later showing keeps where the player left it.
        init.scrollbar.Value = 0.25f;
        o.SetActive(false);
        o.SetActive(true);
        host.RunFrame();
        Assert.Equal(0.25f, init.scrollbar.Value);
    }
}
