namespace Marvok;

/// <summary>One row of the language table.</summary>
public class LanguageTextData
{
    public string id = "";
    public string jp = "";
    public string en = "";

    public string Id => id;
    public string JP => jp;
    public string EN => en;

    public string Get(bool forceEn) => forceEn || !LanguageText.IsSystemJapanese ? en : jp;
}

/// <summary>The language table as delivered in the bundle asset "LanguageTextDataSet".</summary>
public class LanguageTextDataSet
{
    public List<LanguageTextData> datas = new();

    public static LanguageTextDataSet Create(List<LanguageTextData> list) => new() { datas = list };
}
