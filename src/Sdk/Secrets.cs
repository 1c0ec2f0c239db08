namespace Sdk;

/// <summary>
/// Values no file the stand-ins write may hold (installation id, push and installation tokens, the
/// attribution app token). Every line is passed through <see cref="Scrub"/> before it is written.
/// </summary>
public static class Secrets
{
    static readonly object gate = new();
    static readonly HashSet<string> values = new(StringComparer.Ordinal);

    public const string Mask = "[redacted]";

    public static void Register(string? value)
    {
        // Very short values would mask ordinary words; nothing secret is that short.
        if (string.IsNullOrEmpty(value) || value.Length < 6) return;
        lock (gate) values.Add(value);
    }

    public static string Scrub(string line)
    {
        string[] copy;
        lock (gate)
        {
            if (values.Count == 0) return line;
            copy = values.ToArray();
        }
        foreach (var v in copy)
            if (line.Contains(v, StringComparison.Ordinal)) line = line.Replace(v, Mask, StringComparison.Ordinal);
        return line;
    }
}
