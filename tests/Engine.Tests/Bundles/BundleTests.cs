/*
 * Tests the bundle format from checksums to typed assets, and then the disk cache that keeps
 * bundles by URL and hash. Most reading tests hand the bytes from Sample or BundleFormat.Write to
 * AssetBundle.LoadFromMemory and ask the result for assets. Failure has two shapes: a file that
 * cannot be opened gives null, while an asset with broken data opens and throws when it is loaded.
 * The cache test works under a temporary root and removes it at the end.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public class BundleRecord
{
    /// <summary>
    /// The names title and values are the JSON keys that Sample writes, so keep the two in step.
    /// </summary>
    public string title = "";
    public int[] values = Array.Empty<int>();
}

/// <summary>
/// No asset here is stored under this type name; asking for it shows that a mismatched type gives
/// null, not a default object.
/// </summary>
public class OtherRecord { public string x = ""; }

public class BundleFormatTests
{
    static readonly byte[] Png = MakePng();

    // A 2 x 1 RGBA picture, written by hand so the test needs no files.
    static byte[] MakePng()
    {
        // A chunk is a big-endian body length, four type letters, the body and a CRC. The length
        // counts the body only, so IEND, with no body, still takes 4 + 4 + 0 + 4 = 12 bytes.
        static byte[] Chunk(string type, byte[] body)
        {
            var t = Encoding.ASCII.GetBytes(type);
            var ms = new MemoryStream();
            var len = new byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            ms.Write(len); ms.Write(t); ms.Write(body);
            // The CRC covers type and body but not the length, hence the join.
            var crc = new byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(t.Concat(body).ToArray()));
            ms.Write(crc);
            return ms.ToArray();
        }
        var ihdr = new byte[] { 0, 0, 0, 2, 0, 0, 0, 1, 8, 6, 0, 0, 0 };
        // One row: filter byte 0, then an opaque red pixel and a half-transparent blue one, 1 + 2
        // * 4 = 9 bytes.
        var raw = new byte[] { 0, 255, 0, 0, 255, 0, 0, 255, 128 };
        var z = new MemoryStream();
        // The compressor has to be disposed before z is read, because disposal writes the final
        // block and checksum.
        using (var zl = new ZLibStream(z, CompressionLevel.Optimal, true)) zl.Write(raw);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        png.Write(Chunk("IHDR", ihdr)); png.Write(Chunk("IDAT", z.ToArray())); png.Write(Chunk("IEND", Array.Empty<byte>()));
        return png.ToArray();
    }

    /// <summary>
    /// The title goes into the JSON unescaped, so pass text without quotes or backslashes.
    /// </summary>
    static byte[] Sample(string title = "hello") => BundleFormat.Write("sample.data", new[]
    {
        BundleAsset.FromJson("Assets/Data/BundleRecord.json", "BundleRecord", $"{{\"title\":\"{title}\",\"values\":[1,2,3]}}"),
        new BundleAsset("Assets/Data/pic.png", "Texture", Png),
    });

    [Fact]
    public void Crc32_and_hash_have_their_standard_forms()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        // A CRC carried on over the rest is the CRC of the whole (PNG chunks: type, then data).
        Assert.Equal(0xCBF43926u, Crc32.Append(Crc32.Compute("1234"u8), "56789"u8));
        // Appending nothing must leave a CRC unchanged, as happens for a chunk with an empty body.
        Assert.Equal(Crc32.Compute("IEND"u8), Crc32.Append(Crc32.Compute("IEND"u8), ReadOnlySpan<byte>.Empty));
        var h = Hash128.Compute("abc"u8);
        Assert.Equal(32, h.ToString().Length);
        Assert.Equal(h, Hash128.Parse(h.ToString()));
        Assert.Equal(h, Hash128.Parse(h.ToString().ToUpperInvariant()));
        // The last case is 3 + 29 = 32 characters long, so a length check alone would let it
        // through.
        foreach (var bad in new[] { "", "xyz", new string('g', 32), new string('0', 31), new string('0', 33), "../" + new string('0', 29) })
            Assert.False(Hash128.TryParse(bad, out _));
    }

    [Fact]
    public void Writing_is_deterministic_and_content_changes_the_hash()
    {
        var a = Sample();
        Assert.Equal(a, Sample());
        Assert.NotEqual(Hash128.Compute(a), Hash128.Compute(Sample("changed")));
        Assert.NotEqual(Crc32.Compute(a), Crc32.Compute(Sample("changed")));
    }

    [Fact]
    public void Assets_are_read_into_the_asked_or_registered_record_type_only()
    {
        // The load with typeof(object) below names no record class, so the class has to come from
        // the stored type key and this registration.
        BundleAssetTypes.Register<BundleRecord>();
        var b = AssetBundle.LoadFromMemory(Sample())!;
        Assert.Equal("sample.data", b.Name);
        Assert.Equal(new[] { "Assets/Data/BundleRecord.json", "Assets/Data/pic.png" }, b.GetAllAssetNames());

        var r = b.LoadAsset<BundleRecord>("Assets/Data/BundleRecord.json")!;
        Assert.Equal("hello", r.title);
        Assert.Equal(new[] { 1, 2, 3 }, r.values);
        Assert.IsType<BundleRecord>(b.LoadAsset("Assets/Data/BundleRecord.json", typeof(object)));
        Assert.Null(b.LoadAsset<OtherRecord>("Assets/Data/BundleRecord.json"));
        Assert.Null(b.LoadAsset<BundleRecord>("Assets/Data/missing.json"));

        var tex = Assert.IsType<Texture>(b.LoadAsset("Assets/Data/pic.png", typeof(object)));
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        // These are the bytes of the raw row without its leading filter byte.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, tex.Pixels);
        Assert.Null(b.LoadAsset<BundleRecord>("Assets/Data/pic.png"));

        b.Unload(true);
        Assert.Null(b.LoadAsset<BundleRecord>("Assets/Data/BundleRecord.json"));
    }

    [Fact]
    public void An_unregistered_type_key_is_not_built_without_a_named_type()
    {
        // The key names a real .NET class that is not registered. It must neither be built for
        // typeof(object) nor pass as a BundleRecord.
        var b = AssetBundle.LoadFromMemory(BundleFormat.Write("x", new[] { BundleAsset.FromJson("A/Unknown.json", "System.IO.FileInfo", "{}") }))!;
        Assert.Null(b.LoadAsset("A/Unknown.json", typeof(object)));
        Assert.Null(b.LoadAsset<BundleRecord>("A/Unknown.json"));
    }

    [Fact]
    public void Damaged_data_throws_on_read_and_damaged_files_do_not_open()
    {
        // The JSON lacks its closing brace. Writing and opening both accept it, and the error
        // comes only when the asset is read.
        var b = AssetBundle.LoadFromMemory(BundleFormat.Write("x", new[] { BundleAsset.FromJson("A/BundleRecord.json", "BundleRecord", "{\"title\": 5") }))!;
        Assert.Throws<InvalidDataException>(() => b.LoadAsset<BundleRecord>("A/BundleRecord.json"));
        Assert.Null(AssetBundle.LoadFromMemory(Encoding.UTF8.GetBytes("not a zip")));
        var cut = Sample();
        // A zip keeps its directory at the end, so the first half of one has none and cannot be
        // opened.
        Assert.Null(AssetBundle.LoadFromMemory(cut.AsSpan(0, cut.Length / 2).ToArray()));
    }

    [Fact]
    public void A_zip_whose_index_names_an_escaping_path_is_refused()
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            // The index is well-formed JSON and its entry exists in the zip, which leaves the
            // climbing path as the reason for the null.
            using (var s = zip.CreateEntry(BundleFormat.INDEX_ENTRY).Open())
                s.Write("{\"name\":\"evil\",\"assets\":[{\"path\":\"../../x.json\",\"type\":\"BundleRecord\",\"format\":\"json\"}]}"u8);
            using (var s = zip.CreateEntry("../../x.json").Open()) s.Write("{}"u8);
        }
        Assert.Null(AssetBundle.LoadFromMemory(ms.ToArray()));
    }

    [Theory]
    [InlineData("languagetext", true)]
    [InlineData("a.b_c-d9", true)]
    [InlineData("Upper", false)]
    [InlineData("a..b", false)]
    [InlineData(".hidden", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    [InlineData("a b", false)]
    public void Bundle_names_are_plain(string name, bool ok)
    {
        Assert.Equal(ok, BundleFormat.IsValidBundleName(name));
        // Write applies the same rule before it produces anything, even with no assets to pack.
        if (!ok) Assert.Throws<ArgumentException>(() => BundleFormat.Write(name, Array.Empty<BundleAsset>()));
    }

    /// <summary>
    /// Slashes may separate folders here, unlike in bundle names, but a leading slash, an empty or
    /// .. segment and a drive prefix are refused.
    /// </summary>
    [Theory]
    [InlineData("Assets/DataSets/LanguageTextDataSet.json", true)]
    [InlineData("/Assets/x.json", false)]
    [InlineData("Assets/../x.json", false)]
    [InlineData("Assets//x.json", false)]
    [InlineData("C:/x.json", false)]
    public void Asset_paths_are_plain(string path, bool ok) => Assert.Equal(ok, BundleFormat.IsValidAssetPath(path));
}

public class BundleCacheTests
{
    [Fact]
    public void Versions_are_kept_per_url_under_derived_names()
    {
        var root = Directory.CreateTempSubdirectory("bundlecache-").FullName;
        try
        {
            var cache = BundleCache.For(root);
            // The dot segments are there on purpose: the cache must derive a plain folder name
            // from the URL and not follow it.
            const string url = "http://127.0.0.1:1/AssetBundles/X/Android/1.0.0/../../evil";
            var h1 = Hash128.Compute("one"u8);
            var h2 = Hash128.Compute("two"u8);
            Assert.False(cache.IsVersionCached(url, h1));
            Assert.True(cache.Store(url, h1, new byte[] { 1 }));
            Assert.True(cache.IsVersionCached(url, h1));
            Assert.False(cache.IsVersionCached(url, h2));
            Assert.False(cache.IsVersionCached(url + "x", h1));

            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            // Store leaves exactly one file, at UrlKey(url)/hash.bundle below the root, with no
            // side files.
            var file = Assert.Single(files);
            Assert.Equal(h1 + ".bundle", Path.GetFileName(file));
            Assert.Equal(BundleCache.UrlKey(url), Path.GetFileName(Path.GetDirectoryName(file)));
            Assert.StartsWith(Path.GetFullPath(root), Path.GetFullPath(file));

            // One version is kept per URL, so storing h2 drops h1.
            Assert.True(cache.Store(url, h2, new byte[] { 2 }));
            Assert.False(cache.IsVersionCached(url, h1));
            Assert.Equal(new byte[] { 2 }, cache.Load(url, h2));
            Assert.True(cache.ClearCache());
            Assert.Equal(0, cache.Count);
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
