using System.Text;
using System.Text.Json;

namespace ContentServer;

/// <summary>
/// The delivered language rows are the one source of the texts; the game's development table (the
/// TAB-separated stand-in read before delivery) is written from them, so both always agree.
/// </summary>
public static class LanguageTable
{
    /// <summary>Where the delivered rows live in content/.</summary>
    public static readonly string SourceFile = Path.Combine("datasets", "LanguageTextDataSet", "LanguageTextDataSet.json");
    /// <summary>Where the development table lives under the assets' Resources.</summary>
    public const string TableFile = "LanguageText.txt";
    public const string Header = "# Language table: group, id, Japanese, English (TAB-separated; \"<nl>\" is a line break)";
    public const string Command = "dotnet run --project src/ContentServer -- language-table";

    public sealed record Row(string id, string jp, string en);

    public static List<Row> ReadRows(string contentDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, SourceFile)));
        var rows = new List<Row>();
        foreach (var e in doc.RootElement.GetProperty("datas").EnumerateArray())
            rows.Add(new Row(Field(e, "id"), Field(e, "jp"), Field(e, "en")));
        return rows;
    }

    static string Field(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";

    /// <summary>The development table text of the rows; refuses what the table cannot carry.</summary>
    public static string ToTable(IEnumerable<Row> rows)
    {
        var sb = new StringBuilder(Header).Append('\n');
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            if (r.id.Length == 0) throw new InvalidDataException("A language row has no id.");
            if (!seen.Add(r.id)) throw new InvalidDataException($"The language id {r.id} appears twice.");
            foreach (var t in new[] { r.id, r.jp, r.en })
                if (t.Contains('\t') || t.Contains('\r') || t.Contains("<nl>", StringComparison.Ordinal))
                    throw new InvalidDataException($"The language row {r.id} holds a TAB, a carriage return or \"<nl>\".");
            if (r.id.Contains('\n')) throw new InvalidDataException($"The language id {r.id} holds a line break.");
            sb.Append(Group(r.id)).Append('\t').Append(r.id).Append('\t')
              .Append(r.jp.Replace("\n", "<nl>")).Append('\t').Append(r.en.Replace("\n", "<nl>")).Append('\n');
        }
        return sb.ToString();
    }

    static string Group(string id)
    {
        int u = id.IndexOf('_');
        return u > 0 ? id[..u].ToLowerInvariant() : "common";
    }

    /// <summary>Writes the development table from content/; true when the file changed.</summary>
    public static bool Write(string contentDir, string resourcesDir)
    {
        var text = ToTable(ReadRows(contentDir));
        var file = Path.Combine(resourcesDir, TableFile);
        if (File.Exists(file) && File.ReadAllText(file) == text) return false;
        File.WriteAllText(file, text, new UTF8Encoding(false));
        return true;
    }
}
