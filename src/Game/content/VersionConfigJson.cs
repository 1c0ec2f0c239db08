using System.Globalization;

namespace Marvok;

/// <summary>One entry of the version file.</summary>
public class VersionConfigData
{
    public string identity = "";
    public string version = "";
}

/// <summary>The version file's root record, with the dotted-version helpers other rules share.</summary>
public class VersionConfigJson
{
    public VersionConfigData[] versions = Array.Empty<VersionConfigData>();

    public VersionConfigData? GetData(string identity)
    {
        foreach (var v in versions)
            if (v != null && string.Equals(v.identity, identity, StringComparison.Ordinal)) return v;
        return null;
    }

    public int GetVersionValue(string identity)
    {
        var d = GetData(identity);
        if (d == null || string.IsNullOrEmpty(d.version)) return -1;
        return int.TryParse(d.version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>The content version label: each entry's version number joined with ".", "Inst..." entries left out.</summary>
    public string GetVersionCode() =>
        string.Join(".", versions.Where(v => v != null && !(v.identity ?? "").StartsWith("Inst", StringComparison.Ordinal))
            .Select(v => GetVersionNumber(v.version ?? "")));

    /// <summary>
    /// "1.10.3" -> 1103: the parts as one number by decimal concatenation. A version whose number
    /// does not fit in an int counts as no number (0); it is logged once per text.
    /// </summary>
    public static int GetVersionNumber(string version)
    {
        var parts = (version ?? "").Split('.');
        long number = 0, scale = 1;
        // Past int range a scale stays put: any later part that is not 0 makes the number too large.
        bool scaleBeyondInt = false;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p != 0)
            {
                if (scaleBeyondInt) return TooLarge(version);
                number += scale * p;
                if (number > int.MaxValue || number < int.MinValue) return TooLarge(version);
            }
            if (scaleBeyondInt) continue;
            do scale *= 10; while (scale <= number);
            if (scale > int.MaxValue) scaleBeyondInt = true;
        }
        return (int)number;
    }

    static readonly HashSet<string> reportedTooLarge = new(StringComparer.Ordinal);

    static int TooLarge(string? version)
    {
        bool first;
        lock (reportedTooLarge)
        {
            // Kept small: a version file holds a handful of entries, each asked about again and again.
            if (reportedTooLarge.Count >= 64) reportedTooLarge.Clear();
            first = reportedTooLarge.Add(version ?? "");
        }
        if (first) Debug.LogWarning("VersionConfigJson: version \"" + Shorten(version ?? "") + "\" does not fit in a number; treated as none.");
        return 0;
    }

    static string Shorten(string s) => s.Length <= 64 ? s : s[..64] + "...";

    /// <summary>True when dst is a later version than src (parts compared as integers up to the shorter length).</summary>
    public static bool IsVersionLater(string src, string dst)
    {
        var a = (src ?? "").Split('.');
        var b = (dst ?? "").Split('.');
        for (int i = 0; i < a.Length && i < b.Length; i++)
        {
            int x = Part(a[i]), y = Part(b[i]);
            if (x < y) return true;
            if (y < x) return false;
        }
        return false;

        static int Part(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }
}
