using Engine;
using Marvok;

namespace Game.Tests;

public class LanguageTextTests
{
    [Theory]
    [InlineData("x\tTITLE\tタイトル\tTitle", "TITLE", "タイトル", "Title")]
    [InlineData("x\tTITLE\tタイトル\tTitle\tnote", "TITLE", "タイトル", "Title")]
    [InlineData("\tA\t一<nl>二\tone<nl>two", "A", "一\n二", "one\ntwo")]
    [InlineData("x\tTITLE\tタイトル", null, null, null)]
    [InlineData("x\t\tタイトル\tTitle", null, null, null)]
    [InlineData("", null, null, null)]
    public void Table_lines_become_rows_only_with_four_fields_and_an_id(string line, string? id, string? jp, string? en)
    {
        using var host = new HeadlessHost();
        var rows = LanguageText.Convert(line);
        if (id == null) { Assert.Empty(rows); return; }
        var r = Assert.Single(rows);
        Assert.Equal((id, jp!.Replace("\n", Environment.NewLine), en!.Replace("\n", Environment.NewLine)), (r.Id, r.JP, r.EN));
    }

    [Fact]
    public void Lines_split_at_every_break_kind_and_the_first_of_two_ids_wins()
    {
        using var host = new HeadlessHost();
        var rows = LanguageText.Convert("a\tA\tあ\tA1\r\nb\tB\tび\tB1\rc\tA\tえ\tA2\nd\tC\tし\tC1");
        Assert.Equal(new[] { "A", "B", "A", "C" }, rows.Select(r => r.Id));
        var t = new SceneObject("LanguageText").AddComponent<LanguageText>(l => l.listText = rows);
        host.App.SystemLanguage = SystemLanguage.English;
        Assert.Equal("A1", t.GetStr("A"));
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "はい")]
    [InlineData(SystemLanguage.English, "Yes")]
    [InlineData(SystemLanguage.Other, "Yes")]
    public void The_system_language_picks_the_column(SystemLanguage lang, string expected)
    {
        using var host = new HeadlessHost();
        host.App.SystemLanguage = lang;
        new SceneObject("LanguageText").AddComponent<LanguageText>(l => l.listText = LanguageText.Convert("-\tYES\tはい\tYes"));
        Assert.Equal(expected, LanguageText.Get("YES"));
        Assert.Equal("NO_SUCH_ID", LanguageText.Get("NO_SUCH_ID"));
        Assert.Equal(lang == SystemLanguage.Japanese, LanguageText.IsJP);
        Assert.Equal(expected == "Yes", new LanguageTextData { jp = "はい", en = "Yes" }.Get(false) == "Yes");
    }

    [Fact]
    public void Data_set_rows_stay_as_typed_and_an_empty_set_keeps_the_table()
    {
        using var host = new HeadlessHost();
        host.App.SystemLanguage = SystemLanguage.English;
        var t = new SceneObject("LanguageText").AddComponent<LanguageText>(l =>
            l.defaultDataSet = LanguageTextDataSet.Create(new() { new LanguageTextData { id = "A", jp = "x", en = "a<nl>b" } }));
        Assert.Equal("a<nl>b", t.GetStr("A"));
        t.Init(new List<LanguageTextData>());
        t.Init(null);
        Assert.True(t.IsReady);
        Assert.Equal("a<nl>b", t.GetReserve("A", "r"));
        Assert.Equal("r", t.GetReserve("Z", "r"));
    }

    [Fact]
    public void The_template_reads_the_development_table_with_both_languages_for_every_row()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var t = LanguageText.Instance!;
        Assert.True(t.listText.Count > 30);
        Assert.All(t.listText, r => { Assert.NotEmpty(r.JP); Assert.NotEmpty(r.EN); });
        host.App.SystemLanguage = SystemLanguage.Japanese;
        Assert.Equal("コンティニュー", LanguageText.Get("RESULT_CONTINUE"));
        host.App.SystemLanguage = SystemLanguage.English;
        Assert.Equal("Continue", LanguageText.Get("RESULT_CONTINUE"));
    }
}
