/*
 * Follows pictures from PNG file to UI element, then checks UI tweens. Some tests read the shipped
 * assets; others build a temporary root with a Resources folder, pass it to HeadlessHost as
 * assetsRoot and delete it in finally. Pixels can be decoded late, dropped and read again, so the
 * tests watch Prefetched and HasPixels as well as the bytes. Whether a picture is decoded early
 * depends on its size, on SpriteLoader.DecodeWhenShown and on whether a new scene shows it.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

public class PictureAndUITweenTests
{
    [Fact]
    public void Shipped_pictures_load_as_sprites_with_their_nine_slice_borders()
    {
        using var host = new HeadlessHost();
        var panel = Resources.Load<Sprite>("Sprites/UI/panel");
        Assert.NotNull(panel);
        // Pixels holds four bytes each, so a 10 x 10 picture would need 400.
        Assert.True(panel!.Texture.Width > 0 && panel.Texture.Pixels.Length == panel.Texture.Width * panel.Texture.Height * 4);
        Assert.NotEqual(System.Numerics.Vector4.Zero, panel.Border);
        var tile = Resources.Load<Sprite>("Sprites/Blocks/Default/block_00");
        Assert.Equal((200f, 200f), (tile!.Width, tile.Height));
        Assert.Equal(System.Numerics.Vector4.Zero, tile.Border);
        Assert.Null(Resources.Load<Sprite>("Sprites/none"));
    }

    [Fact]
    public void A_damaged_picture_loads_as_none_with_an_error()
    {
        var root = Path.Combine(Path.GetTempPath(), "pic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        // Three bytes cannot even hold the 8-byte PNG signature, so the load itself gives null. A
        // file with a readable header loads and fails later, when its pixels are read.
        File.WriteAllBytes(Path.Combine(root, "Resources", "bad.png"), new byte[] { 1, 2, 3 });
        try
        {
            // Disposed on leaving the try block, before finally deletes the folder it reads from.
            using var host = new HeadlessHost(assetsRoot: root);
            using var log = new LogCapture();
            Assert.Null(Resources.Load<Texture>("bad"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Shipped_pictures_decode_to_the_same_pixels_as_the_engine_png_reader()
    {
        var files = Directory.GetFiles(Path.Combine(HostSetup.FindAssetsRoot(), "Resources"), "*.png", SearchOption.AllDirectories);
        // Without this, an empty folder would let the loop pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var (w, h, expected) = Engine.Video.PngDecoder.Decode(File.ReadAllBytes(file));
            Assert.Equal((w, h), PngFile.ReadSize(file));
            // The path is the failure message, as one loop covers the whole folder and would not
            // show which picture differs.
            Assert.True(expected.AsSpan().SequenceEqual(PngFile.Decode(file, w, h)), file);
        }
    }

    [Fact]
    public void A_picture_from_a_file_gives_its_pixels_back_after_they_were_released()
    {
        using var host = new HeadlessHost();
        var tex = Resources.Load<Texture>("Sprites/UI/panel")!;
        // Cloned, so the later comparison does not rest on the array that the texture itself
        // holds.
        var first = (byte[])tex.Pixels.Clone();
        tex.ReleasePixels();
        Assert.False(tex.HasPixels);
        // Reading Pixels after a release brings them back from the file without a call to reload.
        Assert.Equal(first, tex.Pixels);

        // Pictures made or changed in memory have no other copy: they keep theirs.
        var made = new Texture("made", 2, 2);
        made.ReleasePixels();
        Assert.True(made.HasPixels);
        var changed = Texture.FromSource("changed", 1, 1, () => new byte[] { 1, 2, 3, 4 });
        changed.Pixels[0] = 9;
        changed.MarkChanged();
        changed.ReleasePixels();
        // The source function would give 1 for this byte. Reading 9 shows that the release kept
        // the edited pixels once MarkChanged was called.
        Assert.Equal(9, changed.Pixels[0]);
    }

    [Theory]
    [InlineData("body")]
    [InlineData("size")]
    public void A_picture_damaged_past_its_header_draws_transparent_with_an_error(string damage)
    {
        var root = Path.Combine(Path.GetTempPath(), "pic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        var good = File.ReadAllBytes(Path.Combine(HostSetup.FindAssetsRoot(), "Resources", "Sprites", "UI", "panel.png"));
        // 40 bytes keep the 8-byte signature and the 25-byte IHDR chunk, so the size is still
        // readable but the picture data is cut off. The height changed below sits at byte 20,
        // after 8 signature, 4 length, 4 type and 4 width bytes.
        var bad = damage == "body" ? good[..40] : (byte[])good.Clone();
        // A header that claims one more row than the picture has.
        if (damage == "size") System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bad.AsSpan(20), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(good.AsSpan(20)) + 1);
        File.WriteAllBytes(Path.Combine(root, "Resources", "bad.png"), bad);
        try
        {
            using var host = new HeadlessHost(assetsRoot: root);
            using var log = new LogCapture();
            var tex = Resources.Load<Texture>("bad")!;
            // The load succeeds on the header alone, and reading Pixels is what decodes, so the
            // log is checked after it. The array keeps the full size that the header claims.
            Assert.All(tex.Pixels, b => Assert.Equal(0, b));
            Assert.Equal(tex.Width * tex.Height * 4, tex.Pixels.Length);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_large_picture_is_read_once_an_image_takes_it_and_one_shown_later_only_when_asked_for()
    {
        var root = Path.Combine(Path.GetTempPath(), "pic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        var large = Path.Combine(HostSetup.FindAssetsRoot(), "Resources", "Sprites", "Backgrounds", "bg_fever.png");
        // The same file under two names, so the two textures differ only in how they are loaded
        // and their pixels can be compared.
        File.Copy(large, Path.Combine(root, "Resources", "now.png"));
        File.Copy(large, Path.Combine(root, "Resources", "later.png"));
        try
        {
            using var host = new HeadlessHost(assetsRoot: root);
            SpriteLoader.DecodeWhenShown("later");
            var now = Resources.Load<Texture>("now")!;
            var later = Resources.Load<Texture>("later")!;
            // Guards the premise: an image taking a picture below this size would not start
            // decoding it.
            Assert.True((long)later.Width * later.Height >= SpriteLoader.EagerDecodePixels);
            // Loaded alone (another theme's picture, say), neither is decoded.
            Assert.False(now.Prefetched);
            Assert.False(later.Prefetched);
            // An image taking a large picture starts it; one shown later waits for its first draw or a prefetch.
            var canvas = SceneObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            SceneObject.CreateUI("now", canvas.Transform).AddComponent<Image>().Sprite = Sprite.FromTexture(now);
            SceneObject.CreateUI("later", canvas.Transform).AddComponent<RawImage>().Texture = later;
            Assert.True(now.Prefetched);
            Assert.False(later.Prefetched);
            later.Prefetch();
            Assert.True(later.Prefetched);
            Assert.Equal(now.Pixels, later.Pixels);
            // Dropped after its upload, it is read again when next asked for.
            later.ReleasePixels();
            // The release resets Prefetched too, so the next Prefetch starts a new read.
            Assert.False(later.Prefetched);
            later.Prefetch();
            Assert.Equal(now.Pixels, later.Pixels);
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("raw image", true)]
    [InlineData("inactive", false)]
    [InlineData("inactive parent", false)]
    [InlineData("disabled", false)]
    [InlineData("clear", false)]
    [InlineData("faded group", false)]
    [InlineData("group ignoring a faded parent", true)]
    [InlineData("shown later", false)]
    [InlineData("host that does not draw", false)]
    public void A_new_scene_starts_decoding_the_pictures_it_shows_at_once(string picture, bool decodedEarly)
    {
        var root = Path.Combine(Path.GetTempPath(), "pic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        // Pictures to show later are named for the whole process: each case has its own.
        var name = "pic-" + Guid.NewGuid().ToString("N");
        File.Copy(Path.Combine(HostSetup.FindAssetsRoot(), "Resources", "Sprites", "UI", "panel.png"), Path.Combine(root, "Resources", name + ".png"));
        try
        {
            using var host = new HeadlessHost(assetsRoot: root);
            // That case shows the picture just as "shown" does; only this switch keeps it from
            // being decoded.
            host.Scenes.PrefetchShownPictures = picture != "host that does not draw";
            Texture? tex = null;
            host.Scenes.Register("pictures", _ =>
            {
                if (picture == "shown later") SpriteLoader.DecodeWhenShown(name);
                tex = Resources.Load<Texture>(name)!;
                // Small pictures wait for their first draw, unless the scene shows them.
                Assert.True((long)tex.Width * tex.Height < SpriteLoader.EagerDecodePixels);
                var canvas = SceneObject.CreateUI("canvas");
                canvas.AddComponent<Canvas>();
                var parent = SceneObject.CreateUI("parent", canvas.Transform);
                var o = SceneObject.CreateUI("picture", parent.Transform);
                Graphic g = picture == "raw image" ? o.AddComponent<RawImage>(r => r.Texture = tex) : o.AddComponent<Image>(i => i.Sprite = Sprite.FromTexture(tex));
                // Cases without a branch here leave the picture plainly visible; what sets them
                // apart is done above.
                switch (picture)
                {
                    case "inactive": o.SetActive(false); break;
                    case "inactive parent": parent.SetActive(false); break;
                    case "disabled": g.Enabled = false; break;
                    case "clear": g.Color = new Color(1, 1, 1, 0); break;
                    case "faded group": parent.AddComponent<CanvasGroup>(c => c.Alpha = 0); break;
                    case "group ignoring a faded parent":
                        parent.AddComponent<CanvasGroup>(c => c.Alpha = 0);
                        // The parent's alpha of 0 would hide the picture, as in the case before.
                        // Ignoring parent groups makes it visible again, so early decoding is
                        // expected.
                        o.AddComponent<CanvasGroup>(c => c.IgnoreParentGroups = true);
                        break;
                }
                // The picture was attached before the switch changed its state, so the choice to
                // decode has to wait until the build is over.
                Assert.False(tex.Prefetched);
            });
            host.LoadScene("pictures");
            // No frame has been run, so a true value comes from the load and not from a first
            // draw.
            Assert.Equal(decodedEarly, tex!.Prefetched);
            // Either way the picture reads the same.
            Assert.Equal(tex.Width * tex.Height * 4, tex.Pixels.Length);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void UI_tweens_reach_their_end_values_and_stop_with_a_destroyed_element()
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        var img = SceneObject.CreateUI("img", canvas.Transform).AddComponent<Image>();
        var group = canvas.AddComponent<CanvasGroup>();
        img.Fade(0f, 0.5f).SetEase(Ease.Linear);
        img.Fill(0.25f, 0.5f);
        group.Fade(0.5f, 0.5f);
        var m = new Material();
        img.Material = m;
        m.TweenFloat("glow", 2f, 0.5f);
        host.RunSeconds(0.25f);
        // Linear from 1 to 0 over 0.5 s gives about 0.5 at the halfway point; the range allows for
        // frames that do not land exactly on 0.25 s.
        Assert.InRange(img.Color.A, 0.45f, 0.55f);
        host.RunSeconds(0.3f);
        // 0.25 + 0.3 = 0.55 s is past the 0.5 s duration, so the values must rest exactly on their
        // ends without overshoot.
        Assert.Equal((0f, 0.25f, 0.5f, 2f), (img.Color.A, img.FillAmount, group.Alpha, m.GetFloat("glow")));

        var t = img.TweenColor(Color.Red, 1f);
        SceneObject.Destroy(img.Object);
        host.RunFrames(3);
        // Nothing stops t by hand. Destroying its target has to end it, or it would go on writing
        // to a dead image.
        Assert.False(t.IsActive);
    }
}
