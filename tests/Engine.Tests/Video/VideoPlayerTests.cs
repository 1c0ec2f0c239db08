/*
 * Drives VideoPlayer over folders of PNG frames or a poster, using a headless host that steps 1/60
 * s per frame. Folder writes the files, Player creates the component and records its events, and
 * each test then alternates player calls with host frames. Preparation finishes during a host
 * frame, so the expected times depend on counting that frame separately from the ones that advance
 * playback.
 */
using Engine.Video;

namespace Engine.Tests;

public sealed class VideoPlayerTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "video-" + Guid.NewGuid().ToString("N"));

    public VideoPlayerTests() => Directory.CreateDirectory(Path.Combine(root, "Resources"));
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Writes a source folder under Resources and returns its full path. A null json leaves
    /// video.json out altogether, which differs from writing an empty object.
    /// </summary>
    string Folder(string name, string? json, params (string file, byte[] data)[] files)
    {
        var dir = Path.Combine(root, "Resources", name);
        Directory.CreateDirectory(dir);
        if (json != null) File.WriteAllText(Path.Combine(dir, "video.json"), json);
        foreach (var (f, d) in files) File.WriteAllBytes(Path.Combine(dir, f), d);
        return dir;
    }

    /// <summary>
    /// Needs a running host, so tests create that first. The returned list fills up as later frames
    /// raise events.
    /// </summary>
    static (VideoPlayer player, List<string> events) Player(string source, bool loop = false)
    {
        var events = new List<string>();
        var go = new SceneObject("video");
        var p = go.AddComponent<VideoPlayer>(v => { v.Source = source; v.IsLooping = loop; });
        // The frame number is recorded so a test can tell in which frame preparation finished.
        p.Prepared += _ => events.Add($"prepared@{Time.FrameCount}");
        p.ErrorReceived += (_, m) => events.Add("error: " + m);
        return (p, events);
    }

    void ThreeFrames() => Folder("Videos/intro", "{\"fps\": 10}",
        ("0001.png", PngTestFile.Solid(2, 2, 255, 0, 0)),
        ("0002.png", PngTestFile.Solid(2, 2, 0, 255, 0)),
        ("0003.png", PngTestFile.Solid(2, 2, 0, 0, 255)));

    [Fact]
    public void Frames_play_at_their_rate_into_the_texture_and_stop_at_the_end()
    {
        ThreeFrames();
        using var host = new HeadlessHost(assetsRoot: root);
        var (p, events) = Player("Videos/intro");
        host.RunFrame();
        p.Prepare();
        // Prepare only starts the work; the next host frame, number 2, completes it and raises the
        // event.
        Assert.False(p.IsPrepared);
        host.RunFrame();
        Assert.Equal(new[] { "prepared@2" }, events);
        Assert.True(p.IsPrepared);
        Assert.Equal(0.3, p.Length, 5);
        Assert.Equal(3, p.FrameCount);
        var tex = p.Texture!;
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(255, tex.Pixels[0]);

        p.Play();
        // Six frames are 0.1 s, exactly where the second picture starts. The texture fetched
        // earlier is checked again, so new frames must be written into that same object.
        host.RunFrames(6);
        Assert.Equal(0.1, p.Time, 3);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, tex.Pixels[..4]);
        // Twelve more frames make 18, or 0.3 s. The time stays at the length and the last picture
        // remains visible.
        host.RunFrames(12);
        Assert.False(p.IsPlaying);
        Assert.Equal(0.3, p.Time, 5);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, tex.Pixels[..4]);
    }

    [Fact]
    public void Play_prepares_first_and_looping_wraps()
    {
        ThreeFrames();
        using var host = new HeadlessHost(assetsRoot: root);
        var (p, events) = Player("Videos/intro", loop: true);
        p.Play();
        // This frame only prepares the video; playback time starts with the frames after it.
        host.RunFrame();
        Assert.True(p.IsPrepared && p.IsPlaying);
        host.RunFrames(24);   // 0.4 s into a 0.3 s loop
        Assert.True(p.IsPlaying);
        Assert.Equal(0.1, p.Time, 3);
        Assert.Equal(255, p.Texture!.Pixels[1]);
    }

    [Fact]
    public void Pause_keeps_the_time_and_stop_rewinds()
    {
        ThreeFrames();
        using var host = new HeadlessHost(assetsRoot: root);
        var (p, _) = Player("Videos/intro");
        p.Play();
        // One frame to prepare and six to play give 0.1 s, which the 30 paused frames must not
        // change.
        host.RunFrames(7);
        p.Pause();
        host.RunFrames(30);
        Assert.True(p.IsPaused);
        Assert.Equal(0.1, p.Time, 3);
        p.Stop();
        Assert.Equal(0, p.Time);
        // Red is full only in the first picture, so this shows that Stop also redraws and does not
        // merely reset the time.
        Assert.Equal(255, p.Texture!.Pixels[0]);
    }

    [Fact]
    public void A_poster_shows_for_the_stated_length_from_a_full_path()
    {
        var dir = Folder("poster", "{\"length\": 0.5, \"poster\": \"poster.png\"}", ("poster.png", PngTestFile.Solid(3, 1, 9, 9, 9)));
        using var host = new HeadlessHost(assetsRoot: root);
        var (p, _) = Player(dir);
        p.Play();
        // The first frame prepares, leaving 29 that play for about 0.483 s. The one after reaches
        // 0.5 s and ends playback.
        host.RunFrames(30);
        Assert.True(p.IsPlaying);
        Assert.Equal(3, p.Texture!.Width);
        host.RunFrame();
        Assert.False(p.IsPlaying);
    }

    [Theory]
    [InlineData("Videos/missing", "was not found")]
    [InlineData("", "not set")]
    [InlineData("../outside", "was not found")]
    [InlineData("broken", "could not be read")]
    [InlineData("badjson", "unreadable video.json")]
    [InlineData("empty", "no frames and no poster")]
    [InlineData("nolength", "states no length")]
    public void Problems_raise_error_received_and_never_throw(string source, string message)
    {
        // All four faulty folders exist in every case, and only the source decides which one is
        // opened. "broken" has a frame that is not a PNG, "badjson" has a good frame beside
        // unparsable JSON, "empty" has valid JSON but no pictures, and "nolength" has a poster
        // without a duration.
        Folder("broken", null, ("0001.png", new byte[] { 1, 2, 3 }));
        Folder("badjson", "{ fps: ", ("0001.png", PngTestFile.Solid(1, 1, 0, 0, 0)));
        Folder("empty", "{}");
        Folder("nolength", "{\"poster\": \"p.png\"}", ("p.png", PngTestFile.Solid(1, 1, 0, 0, 0)));
        using var host = new HeadlessHost(assetsRoot: root);
        using var log = new LogCapture();
        var (p, events) = Player(source);
        p.Play();
        host.RunFrames(3);
        // One error over three frames means a failed source is not tried and reported again on
        // each frame.
        var e = Assert.Single(events);
        Assert.StartsWith("error: ", e);
        Assert.Contains(message, e);
        Assert.False(p.IsPrepared);
        Assert.False(p.IsPlaying);
        Assert.Empty(log.Messages(LogLevel.Exception));
    }
}
