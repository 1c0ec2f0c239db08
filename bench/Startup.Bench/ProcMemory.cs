using System.Globalization;

namespace Startup.Bench;

/// <summary>This process's memory as the app's start-up marks give it (Linux).</summary>
static class ProcMemory
{
    /// <summary>Resident memory now by kind: " anon_kib=.. file_kib=.. shmem_kib=..".</summary>
    public static string ResidentByKind()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            string? key = line.StartsWith("RssAnon:", StringComparison.Ordinal) ? "anon_kib"
                : line.StartsWith("RssFile:", StringComparison.Ordinal) ? "file_kib"
                : line.StartsWith("RssShmem:", StringComparison.Ordinal) ? "shmem_kib" : null;
            if (key != null) sb.Append(' ').Append(key).Append('=').Append(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim());
        }
        return sb.ToString();
    }

    /// <summary>The peak resident memory so far.</summary>
    public static long PeakKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return -1;
    }
}
