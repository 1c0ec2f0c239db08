using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Opens web and mail links with the desktop's handler. The URL goes to the handler as one
/// argument, never through a shell; other schemes (files, scripts, store links) are refused.
/// </summary>
public static class SystemUrlOpener
{
    public static void Open(string url)
    {
        var psi = StartInfo(url);
        if (psi == null)
        {
            EngineLog.Warning("Refused to open a URL that is not http, https or mailto.");
            return;
        }
        try { Process.Start(psi)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Warning($"Could not open a URL: {e.Message}");
        }
    }

    /// <summary>How the handler is started for <paramref name="url"/>, or null when it is not opened.</summary>
    public static ProcessStartInfo? StartInfo(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto")) return null;
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }
}
