/*
 * Compares boots by value: NewFolder prepares a temporary data folder, Boot runs the framework
 * over it and condenses the result into an Outcome record, and the tests assert that two such
 * records are equal. States holds edits made before a boot, while Changes also holds edits made
 * between the early read and the first frame. The facade and ProductUrlLookup are static, so Boot
 * resets them before each run and Dispose resets them again after the test.
 */
using Engine;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;
using TarvishFramework.Persistence.Files;
using TarvishFramework.Settings;

namespace Framework.Tests;

/// <summary>
/// The first boot step takes the manifest and the stored lists that a worker read at the entry
/// point. Each case boots the same stored state twice - once as the app does, once with nothing
/// read ahead - and the two boots must end alike: records, lists in use, state, the frame it was
/// reached in, the files left behind and the log.
/// </summary>
public sealed class BootReadAheadTests : IDisposable
{
    const string App = AppSettings.APP_STORED_RUNTIME_MANIFEST_DOMAIN, ManifestFile = AppSettings.APP_STORED_RUNTIME_MANIFEST_FILENAME;
    const string Lists = AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN;
    static readonly string[] Ids = RuntimeManifestObject.DEFAULT_LIST_IDENTITIES;
    /// <summary>
    /// Filled by NewFolder and emptied from disk in Dispose, which xUnit calls after each test case
    /// because it builds a new instance for each.
    /// </summary>
    readonly List<string> dirs = new();

    public void Dispose()
    {
        Tarvish.ClearInstance();
        RuntimeManifestObject.ProductUrlLookup = null;
        // A folder that cannot be removed because of an IOException is left behind, so that
        // cleanup does not fail a test whose assertions held.
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives all the default lists the same version and address, so passing "2.0.0" makes the whole
    /// manifest disagree with lists stored at 1.0.0.
    /// </summary>
    static string Manifest(string version = "1.0.0", string url = "http://c.test/AssetBundles") =>
        "{\"resourceInfos\":[" + string.Join(",", Ids.Select(i =>
            "{\"listIdentity\":\"" + i + "\",\"listDownloadUrl\":\"" + url + "\",\"listVersion\":\"" + version + "\"}")) + "]}";

    /// <summary>
    /// Builds a list with one bundle through the framework's own types, so its JSON has the shape
    /// the loader reads. The hash can be replaced to get a list that parses but is refused by the
    /// rules, which is a different path from torn JSON.
    /// </summary>
    static string List(string id, string version = "1.0.0", string hash = "0123456789abcdef0123456789abcdef") =>
        Json.ToJson(new AssetBundleList(id, "Android", version, new[]
        {
            new AssetBundleInfo(id.ToLowerInvariant(), new[] { "Assets/Test/" + id + ".json" }, Array.Empty<string>(), 7, hash, 10, ""),
        }));

    /// <summary>A returning player's folder: a token, the manifest and all five lists at 1.0.0.</summary>
    static void Stored(FilePersistence f)
    {
        f.Update(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, "token.tarvish", "t");
        f.Update(App, ManifestFile, Manifest());
        foreach (var id in Ids) f.Update(Lists, id, List(id));
    }

    /// <summary>
    /// Each edit is applied to the complete folder that Stored writes, so a case names only its
    /// difference from a good state. The torn manifest keeps 40 characters: 18 open the array, 17
    /// lead up to the first identity's value, and the rest end inside that first entry, so the JSON
    /// is never closed.
    /// </summary>
    static readonly Dictionary<string, Action<FilePersistence>> States = new()
    {
        ["all present"] = _ => { },
        ["manifest missing"] = f => f.Delete(App, ManifestFile),
        ["manifest torn"] = f => f.Update(App, ManifestFile, Manifest()[..40]),
        ["manifest empty"] = f => f.Update(App, ManifestFile, ""),
        ["manifest null"] = f => f.Update(App, ManifestFile, "null"),
        ["manifest not utf-8"] = f => f.Update(App, ManifestFile, new byte[] { 0xff, 0xfe, 0x7b, 0x7d }),
        ["manifest without its field"] = f => f.Update(App, ManifestFile, "{\"other\":1}"),
        ["manifest field null"] = f => f.Update(App, ManifestFile, "{\"resourceInfos\":null}"),
        ["manifest field empty"] = f => f.Update(App, ManifestFile, "{\"resourceInfos\":[]}"),
        ["manifest at another version"] = f => f.Update(App, ManifestFile, Manifest("2.0.0")),
        ["lists missing"] = f => f.DeleteByDomain(Lists),
        ["one list missing"] = f => f.Delete(Lists, Ids[2]),
        ["one list torn"] = f => f.Update(Lists, Ids[1], List(Ids[1])[..30]),
        ["one list null"] = f => f.Update(Lists, Ids[3], "null"),
        ["one list breaks the rules"] = f => f.Update(Lists, Ids[0], List(Ids[0], hash: "not-a-hash")),
        ["one list at another version"] = f => f.Update(Lists, Ids[4], List(Ids[4], "1.0.1")),
        ["a folder among the lists"] = f => Directory.CreateDirectory(Path.Combine(f.basePath, Lists, "sub")),
        ["a list under another file's name"] = f => f.Update(Lists, "Extra", List(Ids[0], "1.0.1")),
        ["no token"] = f => f.DeleteByDomain(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN),
    };

    /// <summary>
    /// Only the names go to xUnit, and the test looks the edit up again by name; this keeps
    /// delegates out of the theory data and gives each case a readable title.
    /// </summary>
    public static TheoryData<string> StateNames => new(States.Keys);

    /// <summary>What a boot ends with.</summary>
    sealed record Outcome(string manifest, string storedManifest, AssetBundlesFeatureState state, string lists, int frame, string log);

    /// <summary>
    /// Every call makes a fresh folder, because a boot can rewrite what is stored and a second boot
    /// over the same files would not start from the same state. Stored must come before setUp,
    /// which deletes or overwrites files that Stored created.
    /// </summary>
    FilePersistence NewFolder(Action<FilePersistence> setUp)
    {
        var dir = Directory.CreateTempSubdirectory("bootread-").FullName;
        dirs.Add(dir);
        var f = new FilePersistence(dir);
        Stored(f);
        setUp(f);
        return f;
    }

    /// <summary>
    /// Boots over the folder. With <paramref name="readAhead"/> false nothing is read ahead; else
    /// the worker's read is awaited, then <paramref name="afterRead"/> runs before the first frame.
    /// </summary>
    static Outcome Boot(FilePersistence f, bool readAhead, Action<FilePersistence>? afterRead = null, Func<string?>? urlAtStep = null)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The old instance and the address lookup are cleared before the entry point starts the
        // worker, so the early read can see neither.
        Tarvish.ClearInstance();
        RuntimeManifestObject.ProductUrlLookup = null;
        Tarvish.TestEntryPoint(f.basePath);
        var t = Tarvish.Instance!;
        // Clearing the field leaves the boot step nothing to take, which makes it read the files
        // itself. In the other case the wait has to finish first, or the edit below could race
        // with the worker; the timeout turns a stuck worker into a failed assertion.
        if (!readAhead) t.bootReadAhead = null;
        else Assert.True(t.bootReadAhead!.Wait(TimeSpan.FromSeconds(10)));
        // The edit lands after the worker has finished and before any frame, which is the gap in
        // which a result read early can go stale.
        afterRead?.Invoke(f);
        // The version component, which the manifest's default asks for, exists only once the game has started.
        RuntimeManifestObject.ProductUrlLookup = urlAtStep ?? (() => "http://step.test");
        int frames = 0;
        // The frames are counted because the number is part of the outcome: reading ahead must not
        // move the step to another frame. The cap of 10 ends the loop if the boot never gets
        // there, and the next assertion then fails.
        while (!t.IsInitilizedAppManuifest && frames < 10) { host.RunFrame(); frames++; }
        Assert.True(t.IsInitilizedAppManuifest);
        // The step must let go of the early read in both modes, so that it cannot be used again
        // later.
        Assert.Null(t.bootReadAhead);
        // No loader is recorded as an empty text. The lists are joined in storage order, so a boot
        // that loaded the same lists in another order would count as different.
        var lists = t._assetBundleLoader == null ? "" : string.Join("\n", t._assetBundleLoader.bundleListStorage.storage.Values.Select(l => Json.ToJson(l)));
        // The arguments are evaluated from left to right, so the stored file is read after the
        // manifest has been loaded and includes whatever the boot wrote back.
        var outcome = new Outcome(Json.ToJson(Tarvish.Manifest_LoadRuntimeManifest()), f.Load(App, ManifestFile), t.assetBundleFeatState, lists, frames,
            string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)));
        Tarvish.ClearInstance();
        return outcome;
    }

    [Theory]
    [MemberData(nameof(StateNames))]
    public void The_boot_ends_as_a_boot_that_reads_everything_itself(string state)
    {
        // The two boots use folders with different paths, so a log message that contained the path
        // would make the outcomes differ.
        var expected = Boot(NewFolder(States[state]), readAhead: false);
        var actual = Boot(NewFolder(States[state]), readAhead: true);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_cases_reach_the_outcomes_they_are_meant_to()
    {
        // Equality alone would also hold if both boots failed in the same unintended way, so this
        // pins a few cases to the result they stand for.
        Assert.Equal(AssetBundlesFeatureState.Ready, Boot(NewFolder(States["all present"]), true).state);
        Assert.Equal(AssetBundlesFeatureState.None, Boot(NewFolder(States["one list torn"]), true).state);
        Assert.Contains("could not be read", Boot(NewFolder(States["one list torn"]), true).log);
        Assert.Contains("replaced by the default", Boot(NewFolder(States["manifest torn"]), true).log);
        // A manifest that names no lists is read as the default that the game gives at the step.
        Assert.Contains("http://step.test/AssetBundles", Boot(NewFolder(States["manifest without its field"]), true).manifest);
    }

    /// <summary>
    /// For changes that start from the complete folder and need no edit before the early read.
    /// </summary>
    static readonly Action<FilePersistence> Nothing = _ => { };

    /// <summary>A stored state, and a change made to it after the early read.</summary>
    static readonly Dictionary<string, (Action<FilePersistence> before, Action<FilePersistence> after)> Changes = new()
    {
        ["manifest at another version"] = (Nothing, f => f.Update(App, ManifestFile, Manifest("2.0.0"))),
        // Same length and written in place: only the text tells it apart.
        ["manifest edited in place"] = (Nothing, f => File.WriteAllText(Path.Combine(f.basePath, App, ManifestFile), Manifest("1.0.1"))),
        ["manifest deleted"] = (Nothing, f => f.Delete(App, ManifestFile)),
        ["manifest torn"] = (Nothing, f => f.Update(App, ManifestFile, Manifest()[..40])),
        ["manifest names no lists"] = (Nothing, f => f.Update(App, ManifestFile, "{}")),
        ["manifest written where there was none"] = (f => f.Delete(App, ManifestFile), f => f.Update(App, ManifestFile, Manifest())),
        ["manifest mended"] = (f => f.Update(App, ManifestFile, "{\"resourceInfos\":["), f => f.Update(App, ManifestFile, Manifest())),
        ["a list edited in place"] = (Nothing, f => File.WriteAllText(Path.Combine(f.basePath, Lists, Ids[1]), List(Ids[1], "1.0.1"))),
        ["a list deleted"] = (Nothing, f => f.Delete(Lists, Ids[0])),
        ["a list torn"] = (Nothing, f => f.Update(Lists, Ids[2], "{\"identity\":")),
        ["a list breaking the rules"] = (Nothing, f => f.Update(Lists, Ids[3], List(Ids[3], hash: "0123456789abcdef0123456789abcdeX"))),
        ["a list added"] = (f => f.Delete(Lists, Ids[4]), f => f.Update(Lists, Ids[4], List(Ids[4]))),
        ["a list mended"] = (f => f.Update(Lists, Ids[4], "{"), f => f.Update(Lists, Ids[4], List(Ids[4]))),
        ["the lists dropped"] = (Nothing, f => f.DeleteByDomain(Lists)),
        ["the lists replaced by the manifest's next version"] = (Nothing, f =>
        {
            // Manifest and lists move to 1.0.1 together, so they agree with each other again and
            // only the early read is out of date.
            f.Update(App, ManifestFile, Manifest("1.0.1"));
            foreach (var id in Ids) f.Update(Lists, id, List(id, "1.0.1"));
        }),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_file_changed_after_the_early_read_is_read_again(string change)
    {
        var (before, after) = Changes[change];
        // Three boots are compared: one with the early read and no edit, one that finds the edit
        // already made and reads everything itself, and one where the edit arrives after the early
        // read.
        var unchanged = Boot(NewFolder(before), readAhead: true);
        // The same two edits are applied in the same order, but both before the boot, which gives
        // the result a fresh read must reach.
        var expected = Boot(NewFolder(f => { before(f); after(f); }), readAhead: false);
        var actual = Boot(NewFolder(before), readAhead: true, afterRead: after);
        Assert.Equal(expected, actual);
        // Without this, a change with no visible effect would pass even if the boot had used the
        // stale read.
        Assert.NotEqual(unchanged, actual);
    }

    [Fact]
    public void The_manifest_default_follows_the_game_at_the_step_not_at_the_early_read()
    {
        // The early read runs before the game is there; the step then finds the version component.
        var late = () => (string?)"http://late.test";
        // This manifest parses but names no lists, so the default is built and its address comes
        // from the lookup. Boot installs the lookup only after the early read has finished, so the
        // late address can appear only if the default is made at the step.
        var expected = Boot(NewFolder(States["manifest without its field"]), readAhead: false, urlAtStep: late);
        var actual = Boot(NewFolder(States["manifest without its field"]), readAhead: true, urlAtStep: late);
        Assert.Equal(expected, actual);
        Assert.Contains("http://late.test/AssetBundles", actual.manifest);
    }
}
