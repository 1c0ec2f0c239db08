/*
 * Checks the text table from parsing to lookup, and then the delivered content that the table is
 * written from. LanguageTextTests feeds lines or rows to LanguageText and reads them back under a
 * chosen system language. LanguageSourceTests compares the table file with the rows in the content
 * folder and collects the text ids that screens and data sets ask for, to be sure each is
 * delivered. Texts are looked up through the current host, so every lookup happens while a
 * HeadlessHost is alive.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class LanguageTextTests
{
    /// <summary>
    /// A line is split at tabs into an ignored first field, the id, Japanese and English; a fifth
    /// field is dropped. Three fields or an empty id give no row, and the mark &lt;nl&gt; becomes a
    /// line break.
    /// </summary>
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
        // The expected texts are written with \n, but Convert uses the platform's own line break,
        // so they are adapted first.
        Assert.Equal((id, jp!.Replace("\n", Environment.NewLine), en!.Replace("\n", Environment.NewLine)), (r.Id, r.JP, r.EN));
    }

    /// <summary>
    /// The input mixes \r\n, \r and \n. Convert keeps both rows with id A; it is the lookup that
    /// settles on the first, A1 rather than A2.
    /// </summary>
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

    /// <summary>
    /// Only Japanese selects the Japanese column, so any other language, such as Other, falls to
    /// English.
    /// </summary>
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
        // An unknown id comes back as its own text, which the id collection in LanguageSourceTests
        // relies on.
        Assert.Equal("NO_SUCH_ID", LanguageText.Get("NO_SUCH_ID"));
        Assert.Equal(lang == SystemLanguage.Japanese, LanguageText.IsJP);
        // Get(false) follows the system language too: for Japanese both sides are false, for the
        // others both are true.
        Assert.Equal(expected == "Yes", new LanguageTextData { jp = "はい", en = "Yes" }.Get(false) == "Yes");
    }

    /// <summary>
    /// Unlike table lines, rows from a data set keep &lt;nl&gt; as plain characters.
    /// </summary>
    [Fact]
    public void Data_set_rows_stay_as_typed_and_an_empty_set_keeps_the_table()
    {
        using var host = new HeadlessHost();
        host.App.SystemLanguage = SystemLanguage.English;
        var t = new SceneObject("LanguageText").AddComponent<LanguageText>(l =>
            l.defaultDataSet = LanguageTextDataSet.Create(new() { new LanguageTextData { id = "A", jp = "x", en = "a<nl>b" } }));
        Assert.Equal("a<nl>b", t.GetStr("A"));
        // An empty list and null are both ignored, so a failed delivery cannot wipe the texts
        // already loaded.
        t.Init(new List<LanguageTextData>());
        t.Init(null);
        Assert.True(t.IsReady);
        Assert.Equal("a<nl>b", t.GetReserve("A", "r"));
        // GetReserve gives the caller's fallback for a missing id, where Get gives the id.
        Assert.Equal("r", t.GetReserve("Z", "r"));
    }

    [Fact]
    public void Broken_rows_are_skipped_and_a_list_of_only_broken_rows_is_unusable()
    {
        // A row is broken when it is null, has no id or lacks a language.
        using var host = new HeadlessHost();
        host.App.SystemLanguage = SystemLanguage.English;
        var good = new LanguageTextData { id = "A", jp = "あ", en = "a" };
        var t = new SceneObject("LanguageText").AddComponent<LanguageText>(l =>
            l.defaultDataSet = LanguageTextDataSet.Create(new() { null!, good }));
        Assert.Equal("a", t.GetStr("A"));
        // Null is the answer both for no list and for a list with nothing usable; a list that is
        // whole comes back as the same object, not a copy.
        Assert.Null(LanguageText.UsableRows(null));
        Assert.Null(LanguageText.UsableRows(new() { null!, new LanguageTextData { id = "B", jp = null!, en = "b" } }));
        var whole = new List<LanguageTextData> { good };
        Assert.Same(whole, LanguageText.UsableRows(whole));
        // Nothing usable is left, so the old table stays; the next call has one good row and
        // replaces the table.
        t.Init(new() { null!, new LanguageTextData { id = "", en = "x" } });
        Assert.Equal("a", t.GetStr("A"));
        t.Init(new() { null!, new LanguageTextData { id = "B", jp = "び", en = "b" } });
        Assert.Equal("b", t.GetStr("B"));
        // Assigned directly, past the filtering in Init, so the lookup itself has to step over the
        // null row.
        t.listText = new() { null!, good };
        Assert.Equal("a", LanguageText.Get("A"));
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
        // Switching the language changes the next lookup without loading the table again.
        host.App.SystemLanguage = SystemLanguage.English;
        Assert.Equal("Continue", LanguageText.Get("RESULT_CONTINUE"));
    }
}

public class LanguageSourceTests
{
    /// <summary>
    /// The content folder lies directly under the root, so its parent is the root.
    /// </summary>
    static string RepoRoot => Path.GetDirectoryName(TestSupport.RepoContent.Dir)!;

    /// <summary>
    /// ToDictionary throws on a repeated id, so duplicate rows fail the test that asks.
    /// </summary>
    static Dictionary<string, ContentServer.LanguageTable.Row> Delivered() =>
        ContentServer.LanguageTable.ReadRows(TestSupport.RepoContent.Dir).ToDictionary(r => r.id);

    [Fact]
    public void The_development_table_is_written_from_the_delivered_rows()
    {
        // The file is compared with a freshly written table, with line endings evened out so that
        // a checkout's settings do not matter; the failure message carries the command that
        // rewrites it.
        var file = Path.Combine(RepoRoot, "assets", "Resources", ContentServer.LanguageTable.TableFile);
        var expected = ContentServer.LanguageTable.ToTable(ContentServer.LanguageTable.ReadRows(TestSupport.RepoContent.Dir));
        Assert.True(expected == File.ReadAllText(file).ReplaceLineEndings("\n"),
            "The development language table differs from content/; run: " + ContentServer.LanguageTable.Command);

        using var host = new HeadlessHost();
        var parsed = LanguageText.Convert(File.ReadAllText(file));
        var delivered = Delivered();
        // Compared in sequence, so the order of the rows counts as well as their ids.
        Assert.Equal(delivered.Keys, parsed.Select(r => r.Id));
        Assert.All(parsed, r =>
        {
            var d = delivered[r.Id];
            Assert.Equal((d.jp, d.en), (r.JP.ReplaceLineEndings("\n"), r.EN.ReplaceLineEndings("\n")));
            Assert.False(string.IsNullOrWhiteSpace(d.jp) || string.IsNullOrWhiteSpace(d.en), r.Id + " needs both languages");
        });
    }

    /// <summary>
    /// A tab would split the field, and a literal &lt;nl&gt; would be read back as a line break, so
    /// both are refused, as is \r\n. A plain \n is written as &lt;nl&gt;.
    /// </summary>
    [Theory]
    [InlineData("a\tb", true)]
    [InlineData("a<nl>b", true)]
    [InlineData("a\r\nb", true)]
    [InlineData("a\nb", false)]
    public void The_table_writer_refuses_what_the_table_cannot_carry(string jp, bool refused)
    {
        var rows = new[] { new ContentServer.LanguageTable.Row("ID", jp, "x") };
        if (refused) Assert.Throws<InvalidDataException>(() => ContentServer.LanguageTable.ToTable(rows));
        else Assert.Contains("common\tID\ta<nl>b\tx\n", ContentServer.LanguageTable.ToTable(rows));
        // The text y is harmless in itself, so the repeated id is the only ground for refusal.
        Assert.Throws<InvalidDataException>(() => ContentServer.LanguageTable.ToTable(new[] { rows[0] with { jp = "y" }, rows[0] with { jp = "y" } }));
    }

    /// <summary>With no language table every text shows its id, so the ids a screen asks for are what it shows.</summary>
    static IEnumerable<string> IdsShown() =>
        Scenes.FindAll<Engine.UI.Text>(true).Select(t => t.Content)
            .Where(s => System.Text.RegularExpressions.Regex.IsMatch(s, "^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$"));

    /// <summary>
    /// Three hosts, one after another, build the title, result and puzzle screens without a
    /// language table. The ids found there are joined with default ids from code and with ids in
    /// the data sets, then looked up among the delivered rows.
    /// </summary>
    [Fact]
    public void Every_text_id_the_screens_and_content_ask_for_is_delivered_in_both_languages()
    {
        var asked = new HashSet<string>();
        using (var host = new HeadlessHost())
        {
            TitleScene.Register();
            TarvishFramework.Settings.InstallSettings.Current = new TarvishFramework.Settings.InstallSettings();
            try
            {
                host.LoadScene(TitleScene.SceneName);
                asked.UnionWith(IdsShown());
                // Asks the components directly, which also finds ids that do not have the shape
                // IdsShown filters for.
                asked.UnionWith(Scenes.FindAll<LanguageReplace>(true).Select(r => r.textId));
            }
            finally { TarvishFramework.Settings.InstallSettings.Current = null!; }
        }
        // A new host starts each screen afresh, so its texts are not mixed with those of the one
        // before.
        using (var host = new HeadlessHost())
        {
            GameMainResultScreen.Build();
            asked.UnionWith(IdsShown());
        }
        using (var host = new HeadlessHost())
        {
            // The puzzle screen without the language template: every label shows its id.
            StageDataManagerTemplate.Register();
            PazzleConfigTemplate.Register();
            PazzleBlockTemplate.Register();
            GameMainScene.RegisterBlockTemplate();
            Templates.Register(GameModeController.TemplatePath, o => o.AddComponent<GameModeController>());
            GameMainScene.Register();
            GameModeController.Instance!.StartNormalGame();
            host.LoadScene(SceneManagerExt.SCENE_GAME_MAIN);
            host.RunFrames(2);
            asked.UnionWith(IdsShown());
        }
        // One known id from each source screen guards against an empty harvest, which would pass
        // the final check unnoticed.
        Assert.Contains("TITLE_TAP_TO_START", asked);
        Assert.Contains("RESULT_CONTINUE", asked);
        Assert.Contains("PAUSE_PLAY", asked);
        Assert.Contains("GAME_NEXT", asked);

        // A newly made object carries the default ids set in code.
        var result = new PazzleResult();
        asked.UnionWith(result.titleTextIds);
        asked.Add(result.wonderfulTextId);
        var update = new UpdateDialogRequest();
        asked.Add(update.messageTextId);
        asked.Add(update.buttonTextId);
        // Each pair names a data set and the fields in it that hold text ids; absent or empty
        // fields are skipped.
        foreach (var (set, fields) in new[] { ("InAppMessageNewDataSet", new[] { "titleTextId", "mainTextId" }), ("InAppButtonDataSet", new[] { "textId" }) })
        {
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(TestSupport.RepoContent.Dir, "datasets", set, set + ".json")))!;
            foreach (var item in json["DataList"]!.AsArray())
                foreach (var f in fields)
                    if ((string?)item![f] is { Length: > 0 } id) asked.Add(id);
        }

        var delivered = Delivered();
        // Only the presence of the id is checked here; that both languages are filled in is
        // checked with the development table.
        var missing = asked.Where(id => !delivered.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, "Not delivered: " + string.Join(", ", missing));
    }
}
