/*
 * Checks when an effect counts as displayed, and that colouring and hiding reach its object. A
 * plain EffectBase counts once its object is active, whereas a LoopEffect also needs its animator
 * to be in the play state, which Play() brings about.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class EffectWidgetTests
{
    public static TheoryData<string, bool, bool> Displays => new()
    {
        // effect, played, counts as shown after a frame
        { "base", false, true },
        { "loop", false, false },   // its animator has not reached "Play"
        { "loop", true, true },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Effects_count_as_shown_once_displayed(string kind, bool play, bool shown)
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("fx");
        // The object stays inactive until the image, animator and effect are in place, so
        // activation finds the complete set.
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        EffectBase fx;
        if (kind == "loop")
        {
            // Idle is added first and is where the animator rests, so without Play() the loop
            // effect stays undisplayed.
            o.AddComponent<Animator>(a => a.AddState("Idle", new AnimationClip("Idle", 1f).Scale("", (0f, Vector3.One), (1f, Vector3.One)))
                .AddState(LoopEffect.STATE_PLAY, new AnimationClip("Play", 1f).Scale("", (0f, Vector3.One), (1f, Vector3.One))));
            fx = o.AddComponent<LoopEffect>();
        }
        else fx = o.AddComponent<EffectBase>();
        o.SetActive(true);
        if (play) fx.Play();
        host.RunFrames(2);
        Assert.Equal(shown, fx.IsDisplay);
        fx.SetColor(Color.Red);
        Assert.Equal(Color.Red, img.Color);
        fx.Hide();
        Assert.False(o.ActiveSelf);
    }
}
