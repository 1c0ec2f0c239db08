namespace TarvishFramework.Notification;

/// <summary>
/// Receives app-launch URLs: one delivered while the app runs comes as the native message
/// "URLScheme:" + URL; one that launched the app waits in the URL-scheme file in the data folder.
/// </summary>
public sealed class Notifications
{
    public enum Notification { URLScheme = 0 }
    public enum FilePath { URLSchemeFile = 0 }

    public readonly Action<string, Action<string>> observerMethod;
    readonly string dataPath;

    public Notifications(Action<string, Action<string>> observerMethod, string dataPath)
    {
        this.observerMethod = observerMethod;
        this.dataPath = dataPath;
    }

    public string URLSchemeFilePath => URLSchemeFileIn(dataPath);

    public static string URLSchemeFileIn(string dataPath) => Path.Combine(dataPath, nameof(FilePath.URLSchemeFile));

    public void SetURLSchemeReceiver(Action<Dictionary<string, string>> onURLScheme)
    {
        observerMethod(nameof(Notification.URLScheme), data =>
        {
            DeleteFile();
            onURLScheme(ReadURLScheme(data));
        });
        if (!File.Exists(URLSchemeFilePath)) return;
        var text = File.ReadAllText(URLSchemeFilePath);
        DeleteFile();
        onURLScheme(ReadURLScheme(text));
    }

    void DeleteFile()
    {
        if (File.Exists(URLSchemeFilePath)) File.Delete(URLSchemeFilePath);
    }

    /// <summary>The pairs of the query after "scheme://word?"; empty when there is none.</summary>
    public static Dictionary<string, string> ReadURLScheme(string url)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // The file's text ends with a line break, which must not stick to the last value.
        var pieces = (url ?? "").Trim().Split('/');
        if (pieces.Length < 3) return result;
        var part = pieces[2].Replace("%3F", "?").Replace("%3D", "=").Replace("%26", "&");
        var halves = part.Split('?');
        if (halves.Length < 2) return result;
        foreach (var pair in halves[1].Split('&'))
        {
            var kv = pair.Split('=');
            if (kv.Length >= 2) result[kv[0]] = kv[1];
        }
        return result;
    }

    /// <summary>Writes the URL-scheme file the way the platform side does at a URL launch.</summary>
    public static void WriteURLSchemeFile(string dataPath, string rawParam)
    {
        Directory.CreateDirectory(dataPath);
        var encoded = rawParam.Replace("?", "%3F").Replace("=", "%3D").Replace("&", "%26");
        File.WriteAllText(URLSchemeFileIn(dataPath), encoded + "\n");
    }

    public const string LAUNCH_ARGUMENT = "--url-scheme";

    /// <summary>Takes "--url-scheme URL" out of the arguments (the last one given counts); none when absent.</summary>
    public static string? TakeLaunchUrl(List<string> args)
    {
        string? url = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != LAUNCH_ARGUMENT) continue;
            args.RemoveAt(i);
            if (i < args.Count) { url = args[i]; args.RemoveAt(i); }
            i--;
        }
        return url;
    }

    public void Debug_WriteURLScheme(string rawParam) => WriteURLSchemeFile(dataPath, rawParam);
}
