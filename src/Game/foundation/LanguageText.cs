using Engine;

namespace Marvok;

/// <summary>
/// All user-visible texts by id, in Japanese on a Japanese device and in English everywhere else.
/// A missing id shows the id itself.
/// </summary>
public class LanguageText : Component
{
    public const string TemplatePath = "LanguageText";

    static readonly ManagerSlot<LanguageText> instance = new();

    public LanguageTextDataSet? defaultDataSet;
    public TextAsset? debugTextCsv;
    public bool debugForceEN;
    public List<LanguageTextData> listText = new();

    public bool DebugForceEN => debugForceEN;

    /// <summary>The live table, else a live copy of the template with its development table read in.</summary>
    public static LanguageText? Instance => ManagerLookup.LiveOrCopy(instance, TemplatePath, t => t.Convert());

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
        if (defaultDataSet != null) listText = UsableRows(defaultDataSet.datas) ?? new List<LanguageTextData>();
    }

    internal static bool IsSystemJapanese => Runtime.HasCurrent && Runtime.Current.App.SystemLanguage == SystemLanguage.Japanese;

    public static string Get(string id) => Instance?.GetStr(id) ?? id;

    public string? GetStr(string id)
    {
        foreach (var row in listText)
            if (row != null && row.id == id) return IsJapanase ? row.jp : row.en;
        return null;
    }

    public string GetReserve(string id, string reserve) => GetStr(id) ?? reserve;

    public static bool IsJP => Instance?.IsJapanase ?? IsSystemJapanese;

    public bool IsJapanase => IsSystemJapanese;

    public void Init(List<LanguageTextData>? list)
    {
        var rows = UsableRows(list);
        if (rows == null || rows.Count == 0) return;
        listText = rows;
    }

    /// <summary>
    /// The rows a table can use: the list itself when every row is whole, else a copy without the
    /// empty rows and those missing a text (logged once per list). None when there is no list, or
    /// when it has rows and not one of them is usable.
    /// </summary>
    public static List<LanguageTextData>? UsableRows(List<LanguageTextData>? list)
    {
        if (list == null) return null;
        if (list.TrueForAll(IsWhole)) return list;
        var rows = list.FindAll(IsWhole);
        Debug.LogWarning("LanguageText: skipped " + (list.Count - rows.Count) + " of " + list.Count + " rows that are empty or lack an id or a text.");
        return rows.Count == 0 ? null : rows;
    }

    static bool IsWhole(LanguageTextData? row) => row != null && !string.IsNullOrEmpty(row.id) && row.jp != null && row.en != null;

    public bool IsReady => listText != null && listText.Count > 0;

    public void Convert()
    {
        if (debugTextCsv != null) listText = Convert(debugTextCsv.Text);
    }

    /// <summary>
    /// Reads TAB-separated lines: a line of more than three fields whose second field is set gives
    /// the row (id, Japanese, English) from fields 1 to 3; "&lt;nl&gt;" becomes a line break.
    /// </summary>
    public static List<LanguageTextData> Convert(string text)
    {
        var list = new List<LanguageTextData>();
        var lines = (text ?? "").Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None);
        foreach (var line in lines)
        {
            var f = line.Split('\t');
            if (f.Length <= 3 || f[1].Length == 0) continue;
            list.Add(new LanguageTextData { id = NewLine(f[1]), jp = NewLine(f[2]), en = NewLine(f[3]) });
        }
        Debug.Log("LanguageText LanguageTextData Count=" + list.Count);
        return list;
    }

    static string NewLine(string s) => s.Replace("<nl>", Environment.NewLine);
}
