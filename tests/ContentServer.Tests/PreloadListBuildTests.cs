/*
 * Checks that preload lists, which name bundles to fetch, are built from JSON sources and may only
 * refer to bundles found in the given asset bundle lists. One test builds the repository's own
 * content, the other runs small sources against a fixed list.
 */
using ContentServer;
using Engine;
using TarvishFramework.AssetBundles;
using TestSupport;

namespace ContentServer.Tests;

public class PreloadListBuildTests
{
    /// <summary>
    /// Holds a single bundle, "known", so any other name in a source counts as unknown. Its
    /// checksum, hash and size are dummy values.
    /// </summary>
    static readonly AssetBundleList[] Lists =
    {
        new("L", "Android", "1.0.0", new[] { new AssetBundleInfo("known", Array.Empty<string>(), Array.Empty<string>(), 1, "00000000000000000000000000000000", 1, "") }),
    };

    [Fact]
    public void The_repository_preload_lists_are_built_into_the_served_tree()
    {
        var o = Directory.CreateTempSubdirectory("preload-").FullName;
        try
        {
            ContentBuilder.Build(RepoContent.Dir, o, "/Version/version.bytes", "pw-of-test", "salt-of-test");
            // The served file is called "datasets" without an extension, and the name inside must
            // match.
            var list = Json.FromJson<PreloadList>(File.ReadAllText(Path.Combine(o, PreloadListBuilder.SERVED_FOLDER, "datasets")))!;
            Assert.Equal("datasets", list.name);
            Assert.Contains("languagetext", list.bundleNames);
        }
        finally { Directory.Delete(o, true); }
    }

    /// <summary>
    /// The refused cases are an unknown bundle, an entry that is not a string, a missing
    /// "bundleNames", broken JSON, and a file name with a space whose content is otherwise fine.
    /// </summary>
    [Theory]
    [InlineData("a.json", "{\"bundleNames\":[\"known\"]}", true)]
    [InlineData("a.json", "{\"bundleNames\":[\"unknown\"]}", false)]
    [InlineData("a.json", "{\"bundleNames\":[3]}", false)]
    [InlineData("a.json", "{\"names\":[]}", false)]
    [InlineData("a.json", "not json", false)]
    [InlineData("a b.json", "{\"bundleNames\":[]}", false)]
    public void A_source_must_name_bundles_of_the_built_lists(string file, string body, bool ok)
    {
        var src = Directory.CreateTempSubdirectory("preload-src-").FullName;
        var o = Directory.CreateTempSubdirectory("preload-out-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(src, file), body);
            if (ok) Assert.Single(PreloadListBuilder.BuildAll(src, o, Lists));
            else Assert.Throws<InvalidDataException>(() => PreloadListBuilder.BuildAll(src, o, Lists));
        }
        finally
        {
            Directory.Delete(src, true);
            Directory.Delete(o, true);
        }
    }
}
