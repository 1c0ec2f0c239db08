/*
 * Checks touch handling on a headless host that is fed finger events and stepped through frames of
 * a set length. TouchFixture builds a scene with a TouchManager on the canvas and a ButtonPressExt
 * on a plane, and records the plane's callbacks in Calls and PressTimes. TouchManagerTests reads
 * state, tap, pinch and position from the manager, while ButtonPressExtTests judges the recorded
 * callbacks and the touch vector. After a raw down, move or up event a frame has to run before the
 * result can be asserted.
 */
using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>A canvas with the touch manager and one touch plane in its middle.</summary>
sealed class TouchFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public TouchManager Touch = null!;
    public ButtonPressExt Plane = null!;
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled inside the press callback from pressPassedSec, so entry i is how long the finger had
    /// been held when press i fired.
    /// </summary>
    public readonly List<float> PressTimes = new();

    /// <summary>
    /// The canvas root stays 1080 by 1920 whatever screen size is passed, so another screenWidth
    /// makes screen pixels and canvas units differ. The frame length sets the time resolution of a
    /// test.
    /// </summary>
    public TouchFixture(float frameSeconds = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920)
    {
        Host.FrameSeconds = frameSeconds;
        Host.Screen.Width = screenWidth;
        Host.Screen.Height = screenHeight;
        Host.Scenes.Register("Touch", _ =>
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.RectTransform.SetRootSize(new Vector2(1080, 1920));
            Touch = canvas.AddComponent<TouchManager>(t => { t.rectCanvas = canvas.RectTransform; t.canvasReferenceWidth = 1080; });
            var plane = SceneObject.CreateUI("TouchPlane", canvas.Transform);
            plane.RectTransform.SizeDelta = new Vector2(1000, 1200);
            Plane = plane.AddComponent<ButtonPressExt>();
        });
        // Loading runs the builder registered above, which assigns Touch and Plane; the callbacks
        // can be attached only after it.
        Host.LoadScene("Touch");
        Plane.triggerCallback = () => Calls.Add("trigger");
        Plane.pressCallback = () => { Calls.Add("press"); PressTimes.Add(Plane.pressPassedSec); };
        Plane.releaseCallback = () => Calls.Add("release");
        // The plane is switched on once its callbacks are in place, and a frame passes before a
        // test sends its first touch.
        Plane.SetActive(true);
        Host.RunFrame();
    }

    public Vector2 Centre => Host.Screen.Size / 2f;

    /// <summary>
    /// Runs frames + 1 frames in total: one that sees the touch begin, then the given number. The
    /// finger stays down, so the caller sends the move or the lift.
    /// </summary>
    public void Hold(Vector2 pos, int frames)
    {
        Host.TouchDown(pos);
        Host.RunFrame();
        Host.RunFrames(frames);
    }

    public void Dispose() => Host.Dispose();
}

public class TouchManagerTests
{
    /// <summary>
    /// With 0.1 s frames the END frame comes heldFrames + 1 frames after the begin: 4 gives 0.5 s,
    /// still a tap, and 6 gives 0.7 s, too long. IsTap holds in the END frame alone; a frame later
    /// it is false and the state is NONE.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(6, false)]
    public void A_tap_is_a_press_of_at_most_half_a_second(int heldFrames, bool tap)
    {
        using var f = new TouchFixture(frameSeconds: 0.1f);
        f.Hold(f.Centre, heldFrames);
        f.Host.TouchUp(f.Centre);
        f.Host.RunFrame();
        Assert.Equal(TouchManager.Status.END, f.Touch.State);
        Assert.Equal(tap, f.Touch.IsTap());
        f.Host.RunFrame();
        Assert.False(f.Touch.IsTap());
        Assert.Equal(TouchManager.Status.NONE, f.Touch.State);
    }

    [Fact]
    public void A_begin_while_disabled_is_not_a_touch()
    {
        using var f = new TouchFixture();
        f.Host.TouchDown(f.Centre);
        f.Host.RunFrame();
        Assert.True(f.Touch.IsTouch());
        // No frame runs after this, so State still reads BEGIN while IsTouch already answers
        // false: a caller that looks at State alone would miss the switch.
        f.Touch.Enabled = false;
        Assert.Equal(TouchManager.Status.BEGIN, f.Touch.State);
        Assert.False(f.Touch.IsTouch());
    }

    /// <summary>
    /// The fingers start 300 apart. Moving each 6 outwards gives 312, a pinch IN of 12; 6 inwards
    /// gives 288, OUT, also with a positive 12. At 4.5 each the change is 9, which is too small and
    /// reports NONE with value 0. The single-touch state stays NONE in all three cases.
    /// </summary>
    [Theory]
    [InlineData(6f, TouchManager.PinchState.IN, 12f)]
    [InlineData(-6f, TouchManager.PinchState.OUT, 12f)]
    [InlineData(4.5f, TouchManager.PinchState.NONE, 0f)]
    public void Two_fingers_moving_apart_pinch_in(float eachAway, TouchManager.PinchState expected, float value)
    {
        using var f = new TouchFixture();
        var a = new Vector2(400, 900);
        var b = new Vector2(700, 900);
        f.Host.TouchDown(a, 0);
        f.Host.TouchDown(b, 1);
        f.Host.RunFrame();
        f.Host.TouchMove(a - new Vector2(eachAway, 0), 0);
        f.Host.TouchMove(b + new Vector2(eachAway, 0), 1);
        f.Host.RunFrame();
        Assert.Equal(expected, f.Touch.Pinch);
        Assert.Equal(value, f.Touch.PinchValue, 3);
        Assert.Equal(TouchManager.Status.NONE, f.Touch.State);
    }

    /// <summary>
    /// Finger 0 stays down throughout. After the frame that handles the lift, nine more frames
    /// report NONE and the tenth reports STAY, so the remaining finger does not act as a touch
    /// straight after a pinch.
    /// </summary>
    [Fact]
    public void Lifting_one_finger_of_a_pinch_keeps_the_state_suppressed_for_a_while()
    {
        using var f = new TouchFixture();
        f.Host.TouchDown(new Vector2(400, 900), 0);
        f.Host.TouchDown(new Vector2(700, 900), 1);
        f.Host.RunFrames(3);
        f.Host.TouchUp(new Vector2(700, 900), 1);
        f.Host.RunFrame(); // the ended finger is still listed in this frame
        var states = new List<TouchManager.Status>();
        for (int i = 0; i < 10; i++) { f.Host.RunFrame(); states.Add(f.Touch.State); }
        Assert.All(states.Take(9), s => Assert.Equal(TouchManager.Status.NONE, s));
        Assert.Equal(TouchManager.Status.STAY, states[9]);
    }

    /// <summary>
    /// The screen is 1440 wide against a reference of 1080, a rate of 4/3. Its middle maps to zero,
    /// and the right edge, 720 pixels from the middle, maps to 720 / (4/3) = 540.
    /// </summary>
    [Fact]
    public void Touch_positions_are_centred_and_scaled_to_the_reference_width()
    {
        using var f = new TouchFixture(screenWidth: 1440, screenHeight: 2560);
        f.Hold(new Vector2(720, 1280), 0);
        Assert.Equal(Vector2.Zero, f.Touch.GetTouchPos2D());
        f.Host.TouchMove(new Vector2(1440, 1280));
        f.Host.RunFrame();
        Assert.Equal(540f, f.Touch.GetTouchPos2D().X, 3);
        Assert.Equal(1440f / 1080f, f.Touch.GetCanvasSizeRate(), 5);
    }
}

public class ButtonPressExtTests
{
    /// <summary>
    /// The gaps between presses shrink from 0.5 s to 0.2, 0.08 and then 0.05, where they stay. The
    /// 111 frames of 0.01 s cover the last expected time, 1.03 s. A press can fire only on a frame,
    /// so it may come up to one frame late.
    /// </summary>
    [Fact]
    public void A_held_finger_gets_presses_ever_faster_down_to_the_minimum()
    {
        using var f = new TouchFixture(frameSeconds: 0.01f);
        f.Hold(f.Centre, 110);
        float[] expected = { 0.5f, 0.7f, 0.78f, 0.83f, 0.88f, 0.93f, 0.98f, 1.03f };
        Assert.True(f.PressTimes.Count >= expected.Length, $"only {f.PressTimes.Count} presses");
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(f.PressTimes[i], expected[i] - 0.001f, expected[i] + 0.0101f);
        f.Host.TouchUp(f.Centre);
        f.Host.RunFrame();
        Assert.Equal("release", f.Calls[^1]);
        Assert.Equal("trigger", f.Calls[0]);
    }

    [Fact]
    public void A_quick_tap_is_trigger_and_release_only()
    {
        using var f = new TouchFixture();
        f.Host.Tap(f.Centre);
        Assert.Equal(new[] { "trigger", "release" }, f.Calls);
    }

    /// <summary>
    /// The plane covers x 40 to 1040 and y 360 to 1560 of the screen, so a tap at (10, 10) misses
    /// it.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_outside_starts_nothing()
    {
        using var f = new TouchFixture();
        f.Host.Tap(new Vector2(10, 10));
        Assert.Empty(f.Calls);
    }

    /// <summary>
    /// The finger is lifted outside the plane, and the two extra frames give a late release or
    /// press the chance to show up in Calls.
    /// </summary>
    [Fact]
    public void Leaving_the_plane_ends_the_press_without_a_release()
    {
        using var f = new TouchFixture();
        f.Hold(f.Centre, 2);
        f.Host.TouchMove(new Vector2(10, 10));
        f.Host.RunFrame();
        f.Host.TouchUp(new Vector2(10, 10));
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "trigger" }, f.Calls);
    }

    /// <summary>
    /// The lift happens where the plane was, but after it was switched off, so no release may be
    /// recorded.
    /// </summary>
    [Fact]
    public void Switching_the_plane_off_cancels_a_press()
    {
        using var f = new TouchFixture();
        f.Hold(f.Centre, 2);
        f.Plane.SetActive(false);
        f.Host.TouchUp(f.Centre);
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "trigger" }, f.Calls);
    }

    /// <summary>
    /// The vector runs from (0, 0) at the plane's lower corner to (1, 1) at the opposite one. A
    /// point 250 and 300 past the centre of the 1000 by 1200 plane gives 750 / 1000 and 900 / 1200,
    /// both 0.75.
    /// </summary>
    [Fact]
    public void Touch_vector_spans_the_plane()
    {
        using var f = new TouchFixture();
        f.Hold(f.Centre + new Vector2(-500, -600), 0);
        Assert.Equal(Vector2.Zero, f.Plane.GetTouchVector());
        f.Host.TouchMove(f.Centre + new Vector2(250, 300));
        f.Host.RunFrame();
        Assert.Equal(new Vector2(0.75f, 0.75f), f.Plane.GetTouchVector());
    }
}
