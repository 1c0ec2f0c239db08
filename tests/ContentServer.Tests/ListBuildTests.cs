/*
 * Builds the repository's content into temporary folders and compares each asset bundle list with
 * the bundle files it describes. Checksum, hash, size and asset names are recomputed from the
 * bytes on disk, so a list that disagrees with its bundles fails. A second test feeds the list
 * builder bad ids, versions, names and paths and expects an exception.
 */
using ContentServer;
using Engine;
using Engine.Bundles;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;
using TarvishFramework.Content;
using TestSupport;

namespace ContentServer.Tests;

public class ListBuildTests
{
    [Fact]
    public void The_repository_content_builds_one_list_per_manifest_identity_with_matching_bundle_facts()
    {
        // Two separate outputs from the same input, used below to compare the bundles byte for
        // byte.
        var a = Directory.CreateTempSubdirectory("lists-a-").FullName;
        var b = Directory.CreateTempSubdirectory("lists-b-").FullName;
        try
        {
            ContentBuilder.Build(RepoContent.Dir, a, "/Version/version.bytes", "pw-of-test", "salt-of-test");
            ContentBuilder.Build(RepoContent.Dir, b, "/Version/version.bytes", "pw-of-test", "salt-of-test");
            foreach (var id in RuntimeManifestObject.DEFAULT_LIST_IDENTITIES)
            {
                var file = ContentLayout.ListFile(id, "1.0.0");
                var list = Json.FromJson<AssetBundleList>(File.ReadAllText(Path.Combine(a, file)))!;
                // The rules report the reason through the out value, which becomes the failure
                // message.
                Assert.True(AssetBundleListRules.Check(list, id, out var why), why);
                Assert.Equal("Android", list.target);
                foreach (var info in list.assetBundles)
                {
                    var bytes = File.ReadAllBytes(Path.Combine(a, ContentLayout.ListFolder(id, "1.0.0"), info.bundleName));
                    Assert.Equal(Crc32.Compute(bytes), info.crc);
                    Assert.Equal(Hash128.Compute(bytes).ToString(), info.hash);
                    Assert.Equal(bytes.LongLength, info.size);
                    var bundle = AssetBundle.LoadFromMemory(bytes)!;
                    // Both sides are sorted because only the set of names has to agree, not their
                    // order.
                    Assert.Equal(info.assetNames.OrderBy(x => x), bundle.GetAllAssetNames().OrderBy(x => x));
                    // Equal content, equal bytes: a rebuild does not make clients download again.
                    Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(b, ContentLayout.ListFolder(id, "1.0.0"), info.bundleName)));
                }
                // Compares two booleans, so it works both ways: InAppMessageDataSet must have no
                // bundles, and each other identity must have at least one.
                Assert.Equal(id == "InAppMessageDataSet", list.assetBundles.Length == 0);
            }
            var texts = File.ReadAllText(Path.Combine(a, ContentLayout.ListFile("LanguageTextDataSet", "1.0.0")));
            Assert.Contains("Assets/DataSets/LanguageText/LanguageTextDataSet.json", texts);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    [Fact]
    public void Bad_sources_are_refused_at_build_time()
    {
        var root = Directory.CreateTempSubdirectory("lists-bad-").FullName;
        try
        {
            // One fault per call, the rest being valid: a bad id, a version whose last part is not
            // a number, and an upper-case bundle name.
            Assert.Throws<ArgumentException>(() => ListBuilder.Write(root, "Bad-Id", "1.0.0", Array.Empty<BundleSource>()));
            Assert.Throws<ArgumentException>(() => ListBuilder.Write(root, "Good", "1.0.x", Array.Empty<BundleSource>()));
            Assert.Throws<ArgumentException>(() => ListBuilder.Write(root, "Good", "1.0.0", new[] { new BundleSource("UPPER", Array.Empty<BundleAsset>()) }));
            var src = Path.Combine(root, "src");
            Directory.CreateDirectory(src);
            // The asset's file path climbs out of the source folder with "..". Such a path must be
            // refused while the sources are read, here with InvalidDataException rather than the
            // ArgumentException of Write.
            File.WriteAllText(Path.Combine(src, ListBuilder.BUNDLES_FILE),
                "{\"bundles\":[{\"bundleName\":\"x\",\"assets\":[{\"path\":\"A/x.json\",\"type\":\"T\",\"file\":\"../secret.json\"}]}]}");
            Assert.Throws<InvalidDataException>(() => ListBuilder.ReadSources(src));
        }
        finally { Directory.Delete(root, true); }
    }
}
