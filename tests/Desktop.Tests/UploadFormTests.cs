using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// A picture from a file is uploaded with the same bytes whether a worker put it in upload form
/// while decoding it or the first draw does, and its own pixels stay as they were in the file.
/// </summary>
public sealed class UploadFormTests : IDisposable
{
    readonly Func<byte[], int, int, byte[]>? hostForm = Texture.UploadForm;

    public void Dispose() => Texture.UploadForm = hostForm;

    const int W = 9, H = 7;

    // A pink dot with a faint rim on transparent black, as soft-edged pictures are stored; or an opaque gradient.
    static byte[] File(bool soft)
    {
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int o = (y * W + x) * 4, d = Math.Max(Math.Abs(x - 4), Math.Abs(y - 3));
                (byte r, byte g, byte b, byte a) c = !soft ? ((byte)(x * 28), (byte)(y * 36), (byte)90, (byte)255)
                    : d == 0 ? ((byte)0xFF, (byte)0x76, (byte)0x90, (byte)255)
                    : d == 1 ? ((byte)0xF0, (byte)0x60, (byte)0x80, (byte)100)
                    : ((byte)0, (byte)0, (byte)0, (byte)0);
                px[o] = c.r; px[o + 1] = c.g; px[o + 2] = c.b; px[o + 3] = c.a;
            }
        return px;
    }

    public static TheoryData<string, bool> Cases => new()
    {
        // Decoded on a worker once an image or a new scene asks for it, the host's form made there too.
        { "prefetch", false }, { "prefetch", true },
        // Decoded on a worker from the moment the picture is made.
        { "at once", false }, { "at once", true },
        // Not asked for before its first draw: decoded and put in form where it is drawn.
        { "at draw", false }, { "at draw", true },
        // Decoded on a worker before the host said how it uploads: put in form where it is drawn.
        { "before the host", false }, { "before the host", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_upload_form_is_the_edge_coloured_file_whichever_thread_made_it(string decoded, bool soft)
    {
        var file = File(soft);
        var expected = TextureCache.EdgeColoured(new Texture("expected", W, H, (byte[])file.Clone()));
        byte[] Read() => (byte[])file.Clone();

        Texture.UploadForm = decoded == "before the host" ? null : TextureCache.EdgeColoured;
        var t = Texture.FromSource("pic", W, H, Read, decodeNow: decoded == "at once");
        if (decoded is "prefetch" or "before the host") t.Prefetch();
        Texture.UploadForm = TextureCache.EdgeColoured;
        bool early = decoded is "prefetch" or "at once";
        Assert.Equal(early, t.UploadFormReady);

        Assert.Equal(expected, TextureCache.UploadPixels(t));
        // Until the upload one copy is kept: a worker's differing form, without the pixels it was made from.
        Assert.Equal(!(early && soft), t.HasPixels);
        // The picture's own pixels are the file's, not the upload form.
        Assert.Equal(file, t.Pixels);

        // Released after its upload, it is read again as it was, and put in form again.
        t.ReleasePixels();
        Assert.False(t.Prefetched);
        t.Prefetch();
        Assert.Equal(expected, TextureCache.UploadPixels(t));
        Assert.Equal(file, t.Pixels);
        t.ReleasePixels();
        Assert.False(t.HasPixels);
        Assert.Equal(file, t.Pixels);
    }

    [Fact]
    public void A_picture_changed_in_memory_is_not_uploaded_in_the_form_made_from_its_file()
    {
        Texture.UploadForm = TextureCache.EdgeColoured;
        var t = Texture.FromSource("pic", W, H, () => File(soft: true), decodeNow: true);
        // Painted over before its first draw: the form made from the file no longer holds.
        var px = t.Pixels;
        Array.Fill(px, (byte)200);
        t.MarkChanged();
        Assert.False(t.UploadFormReady);
        Assert.Equal(px, TextureCache.UploadPixels(t));
        t.ReleasePixels();
        Assert.Equal(200, t.Pixels[0]);
    }
}
