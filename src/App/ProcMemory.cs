namespace App;

/// <summary>
/// This process's memory as the start-up marks report it (Linux). The start-up benchmark's own
/// programs compile this file too, so every mark line is measured the same way.
/// </summary>
static class ProcMemory
{
    /// <summary>
    /// Resident memory now by kind (Linux): " anon_kib=.. file_kib=.. shmem_kib=.." (heaps and
    /// textures; mapped libraries; compiled code), or nothing.
    /// </summary>
    public static string ResidentByKind()
    {
        var sb = new System.Text.StringBuilder();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                string? key = line.StartsWith("RssAnon:", StringComparison.Ordinal) ? "anon_kib"
                    : line.StartsWith("RssFile:", StringComparison.Ordinal) ? "file_kib"
                    : line.StartsWith("RssShmem:", StringComparison.Ordinal) ? "shmem_kib" : null;
                if (key == null) continue;
                var v = line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim();
                sb.Append(' ').Append(key).Append('=').Append(v);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return sb.ToString();
    }

    /// <summary>The process's peak resident memory so far (Linux), or -1.</summary>
    public static long PeakKib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }
}
