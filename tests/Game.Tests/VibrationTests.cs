/*
 * Checks which pulse lengths VibrationManager sends to the haptics device, and when. Setup starts
 * a headless host, puts a recording HapticsDevice in the static VibrationAndroid.Device and boots
 * two components; the tests then call VibrationManager and compare dev.Pulses. Because the device
 * is static, the tests that use Setup put a new HapticsDevice there once their host is disposed.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class VibrationTests
{
    static (HeadlessHost host, HapticsDevice dev) Setup(bool supported, bool vib)
    {
        var host = new HeadlessHost();
        var dev = new HapticsDevice { IsSupported = supported };
        VibrationAndroid.Device = dev;
        var o = new SceneObject("Boot");
        o.AddComponent<StaticCoroutine>();
        o.AddComponent<SettingDataManager>(s => s.vib = vib);
        host.RunFrame();
        return (host, dev);
    }

    /// <summary>
    /// Chains 1, 2 and 3 give 20, 35 and 50; 7 gives 50 as 3 does, and 0 or a negative chain sends
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new long[] { 20 })]
    [InlineData(2, new long[] { 35 })]
    [InlineData(3, new long[] { 50 })]
    [InlineData(7, new long[] { 50 })]
    [InlineData(0, new long[0])]
    [InlineData(-2, new long[0])]
    public void Merge_patterns_follow_the_chain(int chain, long[] expected)
    {
        var (host, dev) = Setup(true, true);
        using (host)
        {
            VibrationManager.PlayShortVibrationForMerge(chain);
            Assert.Equal(expected, dev.Pulses);
        }
        VibrationAndroid.Device = new HapticsDevice();
    }

    [Theory]
    [InlineData(true, true, new long[] { 20, 35, 50, 200, 80 })]
    [InlineData(true, false, new long[0])]
    [InlineData(false, true, new long[0])]
    public void Patterns_reach_the_device_only_when_supported_and_switched_on(bool supported, bool vib, long[] expected)
    {
        var (host, dev) = Setup(supported, vib);
        using (host)
        {
            using var log = new LogCapture();
            VibrationManager.PlayLightShortVibration();
            VibrationManager.PlayShortVibration();
            VibrationManager.PlayStrongShortVibration();
            VibrationManager.PlayLongVibration();
            VibrationManager.PlayNortificationVibration();
            // The last call adds only its first pulse, 80, because no frame runs in between for
            // the delayed 20.
            Assert.Equal(expected, dev.Pulses);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        VibrationAndroid.Device = new HapticsDevice();
    }

    [Fact]
    public void The_notification_second_pulse_comes_after_240_ms_and_survives_a_scene_change()
    {
        var (host, dev) = Setup(true, true);
        using (host)
        {
            host.Scenes.Register("Other", _ => new SceneObject("X"));
            VibrationManager.PlayNortificationVibration();
            host.LoadScene("Other");
            // The scene changes before the delay is over. At 60 frames a second, 14 frames are 233
            // ms, short of 240, and the 15th makes 250.
            host.RunFrames(14); // 233 ms
            Assert.Equal(new long[] { 80 }, dev.Pulses);
            host.RunFrames(1);
            Assert.Equal(new long[] { 80, 20 }, dev.Pulses);
        }
        VibrationAndroid.Device = new HapticsDevice();
    }

    [Fact]
    public void The_desktop_stand_in_reports_no_vibrator()
    {
        Assert.False(new HapticsDevice().IsSupported);
    }
}
