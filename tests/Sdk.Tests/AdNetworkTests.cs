/*
 * Drives the advert network through a headless host and checks what callers observe: start-up,
 * load answers, the call log and screen blocking. Tests call Start, which creates the host, sets
 * the answer delay and collects interstitial load events as text. They then make requests and run
 * frames by hand, since answers arrive only while frames run. The host is created before
 * AdNetwork.Current is read, and each test disposes its own.
 */
using Engine;
using Sdk.Adverts;

namespace Sdk.Tests;

public class AdNetworkTests
{
    const string Unit = "unit-under-test-1";
    /// <summary>
    /// 80 letters plus the 6 characters of the tail make 86, the length expected to be accepted.
    /// </summary>
    static readonly string Key = new string('k', 80) + "-_0123";

    [Theory]
    [InlineData(86, true)]
    [InlineData(85, false)]
    [InlineData(0, false)]
    public void The_network_starts_only_with_a_key_of_its_form(int length, bool starts)
    {
        var (host, net, _) = Start(0);
        using var h = host;
        bool started = false;
        net.OnSdkInitializedEvent += () => started = true;
        // Length 85 cuts only the last character, so the form is missed by one; length 0 passes an
        // empty key.
        net.SetSdkKey(length == 86 ? Key : Key[..length]);
        net.InitializeSdk();
        host.RunFrames(3);
        Assert.Equal(starts, started);
        Assert.Equal(starts, net.IsInitialized);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The list fills in the order events
    /// fire, so tests can check both content and count.
    /// </summary>
    static (HeadlessHost host, AdNetwork net, List<string> seen) Start(float delay)
    {
        var host = new HeadlessHost();
        var net = AdNetwork.Current;
        net.AnswerDelaySeconds = delay;
        var seen = new List<string>();
        net.Interstitial.OnAdLoadedEvent += (_, _) => seen.Add("loaded");
        net.Interstitial.OnAdLoadFailedEvent += (_, e) => seen.Add("failed " + e.Code);
        return (host, net, seen);
    }

    [Theory]
    // answer delay, frames run with their length -> answered
    [InlineData(0f, 0, 0f, false)]      // never in the frame of the request
    [InlineData(0f, 1, 0.016f, true)]
    [InlineData(0.5f, 1, 0.016f, false)] // a frame later but too early on the real clock
    [InlineData(0.5f, 2, 0.3f, true)]
    public void Every_answer_comes_a_frame_later_after_its_real_time(float delay, int frames, float frameSeconds, bool answered)
    {
        var (host, net, seen) = Start(delay);
        using var _ = host;
        // One frame runs before the request, so the frames counted below all come after it.
        host.RunFrame();
        net.LoadInterstitial(Unit);
        // Two frames of 0.3 s add up to 0.6 s and pass a delay of 0.5 s, while one of 0.016 s does
        // not.
        for (int i = 0; i < frames; i++) host.RunFrame(frameSeconds);
        Assert.Equal(answered, seen.Count == 1);
        Assert.Equal(answered, net.IsInterstitialReady(Unit));
    }

    [Theory]
    [InlineData(LoadOutcome.Fill, true, "loaded")]
    [InlineData(LoadOutcome.NoFill, true, "failed 204")]
    [InlineData(LoadOutcome.LoadError, true, "failed -5001")]
    [InlineData(LoadOutcome.NeverAnswers, true, null)]
    [InlineData(LoadOutcome.Fill, false, "failed -1009")]   // offline every load fails
    public void Scripted_loads_answer_as_told(LoadOutcome outcome, bool online, string? answer)
    {
        var (host, net, seen) = Start(0);
        using var _ = host;
        if (!online) host.App.InternetReachability = Reachability.NotReachable;
        net.Script(Unit).Load(outcome);
        net.LoadInterstitial(Unit);
        host.RunFrames(3);
        // A null answer means that no event at all may have arrived.
        Assert.Equal(answer == null ? Array.Empty<string>() : new[] { answer }, seen);
        // The queued outcome is used once; the next load fills by default.
        if (!online) return;
        // This also runs after NeverAnswers, so a load left unanswered must not block the next one
        // for the same unit.
        net.LoadInterstitial(Unit);
        host.RunFrames(3);
        Assert.Equal("loaded", seen[^1]);
    }

    [Fact]
    public void The_call_log_names_formats_and_never_the_unit_or_the_key()
    {
        var (host, net, _) = Start(0);
        using var h = host;
        net.SetSdkKey(Key);
        net.InitializeSdk();
        net.LoadInterstitial(Unit);
        host.RunFrames(3);
        net.ShowInterstitial(Unit);
        host.RunFrames(3);
        // The exact comparison fails on a wrong order as well as on any argument that slips into
        // an entry.
        Assert.Equal(new[] { "SetSdkKey", "InitializeSdk", "LoadInterstitial", "ShowInterstitial" }, net.Calls);
        // The test registers neither value itself; the scrubber is expected to know both from the
        // network calls.
        Assert.Equal("a " + Secrets.Mask + " b " + Secrets.Mask, Secrets.Scrub("a " + Unit + " b " + Key));
    }

    [Fact]
    public void A_shown_advert_blocks_the_screen_below_it()
    {
        var (host, net, _) = Start(0);
        using var h = host;
        var below = SceneObject.CreateUI("Below");
        below.AddComponent<Engine.UI.Canvas>(c => c.SortOrder = 10);
        bool tapped = false;
        var img = below.AddComponent<Engine.UI.Image>(i => i.RaycastTarget = true);
        below.RectTransform.SizeDelta = new System.Numerics.Vector2(2000, 4000);
        below.AddComponent<Engine.UI.Button>().OnClick.AddListener(() => tapped = true);
        net.LoadInterstitial(Unit);
        host.RunFrames(3);
        net.ShowInterstitial(Unit);
        host.RunFrames(2);
        host.Tap(host.FromTopLeft(100, 1700));
        Assert.False(tapped);
        // One long frame brings the advert to the age at which closing is accepted.
        host.RunFrame(AdNetwork.InterstitialCloseAfterSeconds);
        Assert.True(net.TapClose());
        host.RunFrames(3);
        // The same tap now reaches the button, which proves that the advert stopped the first one
        // and that the point was not simply off target.
        host.Tap(host.FromTopLeft(100, 1700));
        Assert.True(tapped);
    }
}
