/*
 * Builds a content tree in a temporary folder, serves it on a loopback port and times framework
 * launches against it. Launch creates a fresh headless host and scene, then runs frames until the
 * bundle manager reports its first data sets. The main loop calls it twice per new data folder, so
 * the second launch finds what the first one stored there. Stats reduces each series to median,
 * minimum and maximum.
 */
using System.Diagnostics;
using ContentServer;
using Engine;
using Marvok;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.Settings;

// Launch to first data sets against the local content server: cold (empty data folder: version
// file, five lists, four bundles) and warm (lists and bundles from the device). A plain runner:
// each launch is a real headless run with network I/O, which a micro-benchmark harness would
// only repeat without adding precision.
const string Pw = "bench-password";
const string Salt = "bench-salt-value";
const string VersionPath = "/Version/version.bytes";
int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;

var root = Directory.CreateTempSubdirectory("bench-content-").FullName;
ContentBuilder.Build(TestSupport.RepoContent.Dir, root, VersionPath, Pw, Salt);
var bootKey = new byte[] { 1, 2, 3 };
await using var server = await ContentServerHost.StartAsync(root, "http://127.0.0.1:0", new ContentServerOptions { BootKey = bootKey });
AuthSettings.AUTH_URL_BOOT = server.BaseUrl + "/auth/boot";
AuthSettings.AUTH_URL_REFRESH_TOKEN = server.BaseUrl + "/auth/refresh";
AuthSettings.AUTH_BOOT = bootKey;

// The clock starts after the host is constructed and covers scene set-up as well as loading.
// Static framework state is reset at both ends, so launches must run one after another.
double Launch(string dataDir)
{
    Tarvish.ClearInstance();
    using var host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(dataDir, "engine"), Development = false, Version = "1.0.0" });
    var sw = Stopwatch.StartNew();
    var system = new SceneObject("System");
    var holder = system.AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = Salt; });
    system.AddComponent<VersionConfig>(v => { v.systemParam = holder; v.urlProduct = server.BaseUrl; v.versionPath = VersionPath; });
    new SceneObject("StaticCoroutine").AddComponent<StaticCoroutine>();
    var m = new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();
    Tarvish.TestEntryPoint(Path.Combine(dataDir, "framework"));
    // Loading advances through the frames run here, and the yield lets the server's threads in
    // this same process work. A failed or 30-second launch throws, so it never becomes a sample.
    while (!m.FirstPreLoaded)
    {
        if (sw.Elapsed.TotalSeconds > 30 || m.LoadFailed) throw new InvalidOperationException("launch did not reach the first data sets: " + m.LoadFailedReason);
        host.RunFrame();
        Thread.Yield();
    }
    var ms = sw.Elapsed.TotalMilliseconds;
    Tarvish.ClearInstance();
    RuntimeManifestObject.ProductUrlLookup = null;
    return ms;
}

// Warm-up: JIT and connection pool.
var warmDir = Directory.CreateTempSubdirectory("bench-data-").FullName;
Launch(warmDir);
Launch(warmDir);

var cold = new List<double>();
var warm = new List<double>();
for (int i = 0; i < runs; i++)
{
    var dir = Directory.CreateTempSubdirectory("bench-data-").FullName;
    // The cold launch must come first, because it fills the folder that the warm one reads.
    cold.Add(Launch(dir));
    warm.Add(Launch(dir));
    Directory.Delete(dir, true);
}
Directory.Delete(warmDir, true);
Directory.Delete(root, true);

static string Stats(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    // With 20 samples the median is s[10], the eleventh smallest, not an average of the middle
    // two.
    return $"median {s[s.Count / 2]:F1} ms, min {s[0]:F1} ms, max {s[^1]:F1} ms";
}
Console.WriteLine($"launches per kind: {runs}");
Console.WriteLine("cold launch to first data sets: " + Stats(cold));
Console.WriteLine("warm launch to first data sets: " + Stats(warm));
