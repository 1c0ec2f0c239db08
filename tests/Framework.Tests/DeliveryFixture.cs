/*
 * Prepares a booted framework with published content for the delivery tests. StartAsync registers
 * the test asset type, writes one list per default identity into the server's tree, points the
 * manifest's address lookup at that server and boots. The helpers then turn callback calls of the
 * facade into plain return values by pumping frames until a callback has fired, so a test can read
 * as a sequence of steps.
 */
using System.Text;
using ContentServer;
using Engine;
using Engine.Bundles;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;
using TestSupport;
using State = TarvishFramework.Tarvish.AuthRouter.AuthState;

namespace Framework.Tests;

/// <summary>
/// The field names match the keys of the JSON that Publish writes, so renaming one means changing
/// the other.
/// </summary>
public class TestTable
{
    public string name = "";
    public int value;
}

/// <summary>A facade run against the real content server, whose tree holds one small bundle per list.</summary>
public sealed class Delivery : IAsyncDisposable
{
    public TarvishRun Run { get; private set; } = null!;
    public LoopbackServer Server => Run.Server!;
    public static readonly string[] Ids = RuntimeManifestObject.DEFAULT_LIST_IDENTITIES;

    public static async Task<Delivery> StartAsync(bool boot = true)
    {
        BundleAssetTypes.Register<TestTable>();
        var d = new Delivery { Run = await TarvishRun.StartAsync() };
        // The content is in place before the boot, so the lists can be found as soon as the
        // framework asks for them.
        foreach (var id in Ids) d.Publish(id, "1.0.0", 1);
        RuntimeManifestObject.ProductUrlLookup = () => d.Server.BaseUrl;
        if (boot) d.Boot();
        return d;
    }

    public Tarvish Boot()
    {
        RuntimeManifestObject.ProductUrlLookup = () => Server.BaseUrl;
        var t = Run.Boot();
        // Both conditions are awaited because the manifest and the login are separate parts of the
        // boot.
        Assert.True(Run.Until(() => t.IsInitilizedAppManuifest && Run.State == State.Logon));
        return t;
    }

    public Tarvish Relaunch()
    {
        Run.Relaunch();
        return Boot();
    }

    public static string AssetOf(string id) => $"Assets/Test/{id}.json";
    /// <summary>
    /// Bundle names are the identity in lower case, so "LanguageTextDataSet" gives
    /// "languagetextdataset", while AssetOf keeps the case.
    /// </summary>
    public static string BundleOf(string id) => id.ToLowerInvariant();

    /// <summary>Builds the list of id at version with one bundle holding a table of that value.</summary>
    public AssetBundleList Publish(string id, string version, int value) =>
        ListBuilder.Write(Server.Root, id, version, new[]
        {
            new BundleSource(BundleOf(id), new[] { BundleAsset.FromJson(AssetOf(id), nameof(TestTable), $"{{\"name\":\"{id}\",\"value\":{value}}}") }),
        });

    public string ListPath(string id, string version = "1.0.0") => "/" + TarvishFramework.Content.ContentLayout.ListFile(id, version);
    public string ListUrl(string id, string version = "1.0.0") => Server.BaseUrl + ListPath(id, version);

    /// <summary>
    /// Rewrites the published file in the server's tree, so later requests get the edited text. The
    /// list must have been published at that version, or the read throws.
    /// </summary>
    public void EditList(string id, Func<string, string> edit, string version = "1.0.0")
    {
        var f = Path.Combine(Server.Root, TarvishFramework.Content.ContentLayout.ListFile(id, version));
        File.WriteAllText(f, edit(File.ReadAllText(f)));
    }

    public sealed record ListOutcome(bool ok, ListDownloadResult result, ListDownloadErrorAndCode error, string reason, TarvishStatus status);

    public ListOutcome DownloadLists(bool reset = false, double timeout = 15)
    {
        ListOutcome? o = null;
        int calls = 0;
        Tarvish.AssetBundle_DownloadAssetBundleListsIfNeed(r => { calls++; o = new ListOutcome(true, r, default, "", default); },
            (e, reason, s) => { calls++; o = new ListOutcome(false, default, e, reason, s); }, timeout, reset);
        Assert.True(Run.Until(() => o != null, 10));
        // The extra frames leave room for a late second callback; success and failure share one
        // counter, so getting both would fail the check as well.
        Run.Host.RunFrames(3);
        Assert.Equal(1, calls);
        return o!;
    }

    public sealed record LoadOutcome(bool ok, TestTable? table, AssetBundleLoadError error, string reason);

    /// <summary>
    /// On failure the table is null and the error and reason are filled in; on success those two
    /// keep their defaults.
    /// </summary>
    public LoadOutcome Load(string id)
    {
        LoadOutcome? o = null;
        Tarvish.AssetBundle_LoadAsset<TestTable>(AssetOf(id), (_, t) => o = new LoadOutcome(true, t, default, ""),
            (_, e, r, _) => o = new LoadOutcome(false, null, e, r));
        Assert.True(Run.Until(() => o != null, 10));
        return o!;
    }

    /// <summary>
    /// Matches any path that contains the text and counts from the server's start, so compare the
    /// values before and after a step to see what that step requested.
    /// </summary>
    public int Requests(string pathPart) => Server.Paths.Count(p => p.Contains(pathPart, StringComparison.Ordinal));

    public ValueTask DisposeAsync() => Run.DisposeAsync();
}
