/*
 * Covers the stored runtime manifest and the first-boot check, using real files in a temporary
 * folder. Store wires an AppManifestStore to FilePersistence through two delegates, one that
 * writes the text and reports success and one that reads it back. Constructing the store already
 * loads the record or writes the default, so several tests never call it again. The default
 * depends on the static ProductUrlLookup, which a test sets before the store is made and Dispose
 * clears.
 */
using Engine;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.Persistence.Files;

namespace Framework.Tests;

public sealed class ManifestTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("manifest-").FullName;
    readonly HeadlessHost host = new();
    FilePersistence Files => new(dir);

    public void Dispose()
    {
        // The lookup is static and would otherwise carry over into the next test.
        RuntimeManifestObject.ProductUrlLookup = null;
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A test can pass its own writer to make an overwrite fail; reading always goes to the real
    /// file.
    /// </summary>
    AppManifestStore<RuntimeManifestObject, BuildManifestObject> Store(Func<string, bool>? overwrite = null) =>
        new(overwrite ?? (t => Files.Update("app", "app.runtimemanifest", t)), () => Files.Load("app", "app.runtimemanifest"));

    [Fact]
    public void First_launch_writes_the_default_lists_under_the_asset_server()
    {
        RuntimeManifestObject.ProductUrlLookup = () => "http://c.test";
        Store();
        var text = Files.Load("app", "app.runtimemanifest");
        var ids = new[] { "LanguageTextDataSet", "MissionDailyDataSet", "InAppMessageDataSet", "InAppMessageNewDataSet", "InAppButtonDataSet" };
        // The text is compared whole, so the order of the lists and of the fields counts as well
        // as the values.
        var expected = "{\"resourceInfos\":[" + string.Join(",", ids.Select(i =>
            "{\"listIdentity\":\"" + i + "\",\"listDownloadUrl\":\"http://c.test/AssetBundles\",\"listVersion\":\"1.0.0\"}")) + "]}";
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Without_the_version_component_the_manifest_has_no_lists_and_stays_so()
    {
        Store();
        Assert.Equal("{\"resourceInfos\":[]}", Files.Load("app", "app.runtimemanifest"));
        // The lookup is available now, but the file written by the first store is a valid record
        // with no lists, and it wins over the default.
        RuntimeManifestObject.ProductUrlLookup = () => "http://c.test";
        Assert.Empty(Store().GetRuntimeManifest().resourceInfos!);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, text that is not JSON, and the literal null, which
    /// parses but yields no object.
    /// </summary>
    [Theory]
    [InlineData("{\"resourceInfos\":[{\"listIdentity\":\"Lang")]
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("null")]
    public void A_damaged_manifest_is_replaced_by_the_default(string damaged)
    {
        Files.Update("app", "app.runtimemanifest", damaged);
        RuntimeManifestObject.ProductUrlLookup = () => "http://c.test";
        var s = Store();
        Assert.Equal(5, s.GetRuntimeManifest().resourceInfos!.Length);
        Assert.StartsWith("{\"resourceInfos\":[{", Files.Load("app", "app.runtimemanifest"));
    }

    [Fact]
    public void A_failed_overwrite_keeps_the_previous_record()
    {
        RuntimeManifestObject.ProductUrlLookup = () => "http://c.test";
        bool allow = true;
        var s = Store(t => allow && Files.Update("app", "app.runtimemanifest", t));
        var before = s.GetRuntimeManifest();
        allow = false;
        var changed = new RuntimeManifestObject();
        // With the lookup set, a new object starts with the five default lists. A known identity
        // has its version changed; an unknown one is ignored and adds no entry, which is why the
        // length is still 5 below.
        changed.ChangeVersion("LanguageTextDataSet", "2.0.0");
        changed.ChangeVersion("NotThere", "9");
        Assert.False(s.UpdateRuntimeManifest(changed));
        // The store must go on holding the very same object after the write failed, not an equal
        // copy or the rejected one.
        Assert.Same(before, s.GetRuntimeManifest());
        allow = true;
        Assert.True(s.UpdateRuntimeManifest(changed));
        Assert.Equal("2.0.0", s.GetRuntimeManifest().resourceInfos![0].listVersion);
        Assert.Equal(5, changed.resourceInfos!.Length);
        Assert.Equal("1.0.0", s.GetRawBuildManifest().appVersion);
    }

    [Fact]
    public void Boot_marks_a_first_launch_by_an_empty_framework_folder()
    {
        Tarvish.ClearInstance();
        Tarvish.TestEntryPoint(dir);
        var t = Tarvish.Instance!;
        bool? first = null;
        var r = t.IsFirstBoot(b => first = b);
        // The callback runs only when the enumerator is advanced, and one step is enough to get
        // the answer.
        r.MoveNext();
        Assert.True(first);
        // One file in the framework folder turns the answer to false, even with "x" as its
        // contents.
        Files.Update("framework", "token.tarvish", "x");
        t.IsFirstBoot(b => first = b).MoveNext();
        Assert.False(first);
        Tarvish.ClearInstance();
    }
}
