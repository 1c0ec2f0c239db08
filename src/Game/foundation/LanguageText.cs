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
        if (defaultDataSet != null) listText = defaultDataSet.datas;
    }

    internal static bool IsSystemJapanese => Runtime.HasCurrent && Runtime.Current.App.SystemLanguage == SystemLanguage.Japanese;

    public static string Get(string id) => Instance?.GetStr(id) ?? id;

    public string? GetStr(string id)
    {
        foreach (var row in listText)
            if (row.id == id) return IsJapanase ? row.jp : row.en;
        return null;
    }

    public string GetReserve(string id, string reserve) => GetStr(id) ?? reserve;

    public static bool IsJP => Instance?.IsJapanase ?? IsSystemJapanese;

    public bool IsJapanase => IsSystemJapanese;

    public void Init(List<LanguageTextData>? list)
    {
        if (list == null || list.Count == 0) return;
        listText = list;
    }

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
