/*
 * Keeps an installation's identity across runs and hands out tokens for it. The accessors take the
 * gate and call Load first, which reads the stored file, or makes a new id and push token and
 * passes them to Save; after that the fields answer. The auth token is different: it lives only in
 * its field, made on first demand or when forced. Load and Save take no lock themselves, so they
 * must run with the gate held.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Cloud;

/// <summary>
/// The installation identity: an installation id and a push token kept in "cloud/installation.json"
/// of the data folder, readable by the user alone, and short-lived installation tokens in memory.
/// None of them is ever logged.
/// </summary>
public sealed class CloudInstallations
{
    public const string FOLDER = "cloud";
    public const string FILE_NAME = "installation.json";

    readonly CloudApp app;
    readonly object gate = new();
    string? installationId, pushToken, authToken;

    internal CloudInstallations(CloudApp app) { this.app = app; }

    public string FilePath => Path.Combine(app.DataPath, FOLDER, FILE_NAME);

    /// <summary>A fresh token when forced, else the one of this run; completes on a worker thread.</summary>
    public Task<string> GetTokenAsync(bool forceRefresh) => Task.Run(() =>
    {
        lock (gate)
        {
            Load();
            if (forceRefresh || authToken == null)
            {
                // A forced token replaces the old one for later callers too, and the lock makes
                // simultaneous first callers share one token.
                authToken = NewSecret();
                Secrets.Register(authToken);
            }
            return authToken;
        }
    });

    public Task<string> GetIdAsync() => Task.Run(() => { lock (gate) { Load(); return installationId!; } });

    internal string PushToken { get { lock (gate) { Load(); return pushToken!; } } }

    /// <summary>
    /// 24 random bytes give 32 Base64 characters without padding; replacing '+' and '/' keeps the
    /// text usable in URLs.
    /// </summary>
    static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    void Load()
    {
        // The id doubles as the loaded mark, so the file is read at most once per instance.
        if (installationId != null) return;
        var file = FilePath;
        try
        {
            if (File.Exists(file))
            {
                var o = JsonNode.Parse(File.ReadAllText(file)) as JsonObject;
                installationId = (string?)o?["installationId"];
                pushToken = (string?)o?["pushToken"];
                TightenMode(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            EngineLog.Warning($"Installation identity could not be read ({e.GetType().Name}); a new one is made.");
        }
        // The two values are kept only as a pair: a file with an id but no push token gets both
        // replaced.
        if (!string.IsNullOrEmpty(installationId) && !string.IsNullOrEmpty(pushToken))
        {
            Secrets.Register(installationId);
            Secrets.Register(pushToken);
            return;
        }
        installationId = Guid.NewGuid().ToString("N");
        pushToken = NewSecret() + ":" + NewSecret();
        Secrets.Register(installationId);
        Secrets.Register(pushToken);
        Save(file);
    }

    void Save(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(file)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var text = new JsonObject { ["installationId"] = installationId, ["pushToken"] = pushToken }.ToJsonString();
            // Written beside the target and then moved over it, so a failed write leaves the
            // previous identity file intact.
            var tmp = file + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(tmp, options))
            using (var w = new StreamWriter(f)) w.Write(text);
            // The create mode applies only to a new file; a leftover temporary file would keep its
            // old mode.
            TightenMode(tmp);
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identity then lasts for this run only.
            EngineLog.Warning($"Installation identity could not be stored ({e.GetType().Name}).");
        }
    }

    static void TightenMode(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        var want = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(file) != want) File.SetUnixFileMode(file, want);
    }
}
