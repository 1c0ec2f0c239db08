/*
 * Checks frame-sequence files at two levels: as bytes through FrameSequenceFile, and as the source
 * of a VideoPlayer in a headless host. Well-formed files come from the real writer, while Zip
 * builds the malformed ones. Player tests write the bytes under a temporary root, attach the event
 * handlers, call Play and then run frames, because results and errors are looked at only after the
 * host has run. A refused file must end in exactly one error event, with nothing prepared, logged
 * as an exception or left on disk.
 */
using System.IO.Compression;
using System.Text;
using Engine.Video;

namespace Engine.Tests;

/// <summary>
/// xUnit creates a new instance for every test case, so each theory row gets its own root and its
/// own clean-up.
/// </summary>
public sealed class FrameSequenceFileTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "frames-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creating Resources creates the root above it too, so tests can write straight into the root.
    /// </summary>
    public FrameSequenceFileTests() => Directory.CreateDirectory(Path.Combine(root, "Resources"));
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    static byte[] Rgb(byte r, byte g, byte b) => PngTestFile.Solid(2, 2, r, g, b);

    /// <summary>
    /// The frames are handed over in the order 2, 0, 1, so a reader that kept the order of writing
    /// would fail the name-order test.
    /// </summary>
    static byte[] ThreeFrames() => FrameSequenceFile.Write(10, new[]
    {
        ("frame_002.png", Rgb(0, 0, 255)), ("frame_000.png", Rgb(255, 0, 0)), ("frame_001.png", Rgb(0, 255, 0)),
    });

    /// <summary>A zip written by hand, for files our writer would never make.</summary>
    static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory only when disposed, so this block must close before
        // ToArray. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // An archive in create mode allows one open entry at a time, so each stream must
                // close before the next entry is created.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    static readonly byte[] Description = Encoding.UTF8.GetBytes("{\"fps\": 10}");

    [Fact]
    public void Writing_is_deterministic_and_reading_gives_the_frames_in_name_order()
    {
        var file = ThreeFrames();
        Assert.Equal(file, ThreeFrames());
        var (d, frames) = FrameSequenceFile.Read(file);
        Assert.Equal(10f, d.Fps);
        Assert.Equal(new[] { "frame_000.png", "frame_001.png", "frame_002.png" }, frames.Select(f => f.name));
        // Index 1 is green although green was passed last, and the PNG bytes come back unchanged.
        Assert.Equal(Rgb(0, 255, 0), frames[1].png);
    }

    [Fact]
    public void A_file_plays_like_a_folder_and_feeds_its_target_image()
    {
        var path = Path.Combine(root, "ad.mp4");
        File.WriteAllBytes(path, ThreeFrames());
        using var host = new HeadlessHost(assetsRoot: root);
        var target = SceneObject.CreateUI("target").AddComponent<Engine.UI.RawImage>();
        var p = new SceneObject("video").AddComponent<VideoPlayer>(v => { v.Source = path; v.TargetImage = target; });
        p.Play();
        host.RunFrame();
        Assert.True(p.IsPrepared && p.IsPlaying);
        Assert.Same(p.Texture, target.Texture);
        // Three frames at 10 per second last 0.3 s.
        Assert.Equal(0.3, p.Length, 5);
        // The host steps 1/60 s per frame, so seven frames reach about 0.117 s. That lies in the
        // second picture's span of 0.1 to 0.2 s, which is green.
        host.RunFrames(7);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, p.Texture!.Pixels[..4]);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a fragment the error message must contain. The
    /// truncated row still starts like a real file, so it must be called damaged and not foreign.
    /// The zip rows each change one thing, such as an entry name or the description, so that the
    /// matching check is the one that answers.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "text", Encoding.UTF8.GetBytes("<html>not found</html>"), "not a frame-sequence file" },
        { "picture", Rgb(1, 2, 3), "not a frame-sequence file" },
        { "empty", Array.Empty<byte>(), "not a frame-sequence file" },
        { "truncated", ThreeFrames()[..200], "damaged" },
        { "zip without description", Zip(("frame_000.png", Rgb(1, 1, 1))), "no video.json" },
        { "climbs out", Zip(("video.json", Description), ("../frame_000.png", Rgb(1, 1, 1))), "not a plain frame name" },
        { "sub folder", Zip(("video.json", Description), ("a/frame_000.png", Rgb(1, 1, 1))), "not a plain frame name" },
        { "rooted", Zip(("video.json", Description), ("/etc/frame.png", Rgb(1, 1, 1))), "not a plain frame name" },
        { "other kind", Zip(("video.json", Description), ("run.sh", Encoding.UTF8.GetBytes("rm -rf /"))), "not a plain frame name" },
        { "bad description", Zip(("video.json", Encoding.UTF8.GetBytes("{ fps: ")), ("frame_000.png", Rgb(1, 1, 1))), "damaged" },
        { "frame not a picture", Zip(("video.json", Description), ("frame_000.png", Encoding.UTF8.GetBytes("not a picture at all"))), "not a PNG picture" },
        { "huge frame", Zip(("video.json", Description), ("frame_000.png", PngTestFile.Solid(4096, 1, 0, 0, 0))), "larger than allowed" },
        { "no frames", Zip(("video.json", Description)), "no frames and no poster" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_reports_an_error_writes_nothing_and_never_throws(string kind, byte[] data, string message)
    {
        var dir = Path.Combine(root, "Video");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "ad.mp4");
        File.WriteAllBytes(path, data);
        using var host = new HeadlessHost(assetsRoot: root);
        // Capture has to start before Play, or an exception logged while the file is opened would
        // be missed.
        using var log = new LogCapture();
        var events = new List<string>();
        var p = new SceneObject("video").AddComponent<VideoPlayer>(v => v.Source = path);
        p.ErrorReceived += (_, m) => events.Add(m);
        p.Prepared += _ => events.Add("prepared");
        p.Play();
        host.RunFrames(3);
        // Single also proves that "prepared" was not raised and that the error did not repeat over
        // the three frames.
        Assert.Contains(message, Assert.Single(events));
        Assert.False(p.IsPrepared || p.IsPlaying, kind);
        Assert.Empty(log.Messages(LogLevel.Exception));
        // The search covers the whole root, so a frame unpacked beside the source, or one level up
        // through "../", would show up as a second path.
        Assert.Equal(new[] { path }, Directory.GetFiles(root, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Each address has a scheme other than http or https, and the refusal must arrive as one error
    /// event within two frames.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/ad")]
    [InlineData("javascript://alert")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        using var host = new HeadlessHost(assetsRoot: root);
        var events = new List<string>();
        var p = new SceneObject("video").AddComponent<VideoPlayer>(v => v.Source = url);
        p.ErrorReceived += (_, m) => events.Add(m);
        p.Play();
        host.RunFrames(2);
        Assert.Contains("not an http or https address", Assert.Single(events));
    }
}
