using System.Text;
using Engine;

namespace Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "prefs.json");

    public PrefsTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_only_after_save()
    {
        var a = new FilePrefs(FilePath);
        a.SetInt("count", 7);
        a.SetFloat("volume", 0.25f);
        a.SetString("name", "日本語 text");
        a.Save();
        a.SetInt("unsaved", 1);

        var b = new FilePrefs(FilePath);
        Assert.Equal(7, b.GetInt("count"));
        Assert.Equal(0.25f, b.GetFloat("volume"));
        Assert.Equal("日本語 text", b.GetString("name"));
        Assert.False(b.HasKey("unsaved"));
    }

    [Fact]
    public void Reads_answer_the_fallback_for_missing_keys_and_other_types()
    {
        var p = new MemoryPrefs();
        p.SetString("s", "x");
        Assert.Equal(5, p.GetInt("s", 5));
        Assert.Equal(0, p.GetInt("missing"));
        Assert.Equal("", p.GetString("missing"));
        p.DeleteKey("s");
        Assert.False(p.HasKey("s"));
        p.SetInt("a", 1); p.SetInt("b", 2);
        p.DeleteAll();
        Assert.False(p.HasKey("a") || p.HasKey("b"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var p = new FilePrefs(FilePath);
        p.SetString("k", new string('x', 10000));
        p.Save();
        p.SetString("k", "short");
        p.Save();
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal("short", new FilePrefs(FilePath).GetString("k"));
    }

    [Fact]
    public void A_refused_save_is_logged_keeps_the_values_and_leaves_no_temporary_file()
    {
        var p = new FilePrefs(FilePath);
        p.SetInt("k", 3);
        // A folder where the file belongs: the rename over it is refused.
        Directory.CreateDirectory(FilePath);
        using var log = new LogCapture();
        p.Save();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
        Assert.Equal(3, p.GetInt("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Directory.Delete(FilePath);
        p.Save();
        Assert.Equal(3, new FilePrefs(FilePath).GetInt("k"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("")]
    [InlineData("{\"k\": {\"i\": 1}, \"k\": {\"i\": 2}}")]
    [InlineData("{\"k\": {\"i\": 1, \"i\": 2}}")]
    [InlineData("{\"a\": {\"i\": 1}, \"k\": {\"f\": 1e39}}")]
    [InlineData("{\"k\": {\"f\": -1e39}}")]
    [InlineData("{\"k\": {\"i\": 2147483648}}")]
    [InlineData("{\"k\": {\"i\": 1.5}}")]
    [InlineData("{\"k\": {\"s\": \"\\ud800\"}}")]
    [InlineData("{\"\\udc00\": {\"i\": 1}}")]
    [InlineData("{\"k\": null}")]
    [InlineData("null")]
    [InlineData("{\"k\": {\"i\": 1}} {}")]
    [InlineData("{\"k\": {\"s\": \"\u00ff\u00fe\"}}", true)]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content, bool latin1 = false)
    {
        // Latin-1 bytes: a file that is not UTF-8.
        if (latin1) File.WriteAllBytes(FilePath, Encoding.Latin1.GetBytes(content));
        else File.WriteAllText(FilePath, content);
        using var log = new LogCapture();
        var p = new FilePrefs(FilePath);
        Assert.False(p.HasKey("k"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        p.SetInt("k", 1);
        p.Save();
        Assert.Equal(1, new FilePrefs(FilePath).GetInt("k"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        File.WriteAllText(FilePath, "{\"k\": {\"i\": 4}}", new UTF8Encoding(true));
        Assert.Equal(4, new FilePrefs(FilePath).GetInt("k"));
    }

    [Fact]
    public void Values_a_file_cannot_hold_are_refused_and_saving_goes_on()
    {
        var p = new FilePrefs(FilePath);
        p.SetFloat("f", 0.5f);
        p.SetString("s", "ok");
        using var log = new LogCapture();
        p.SetFloat("f", float.PositiveInfinity);
        p.SetFloat("f", float.NaN);
        p.SetFloat("g", float.NegativeInfinity);
        p.SetString("s", "a\ud800b");
        p.SetString("s", "\udc00");
        p.SetInt("\ud800", 1);
        Assert.Equal(6, log.Entries.Count(e => e.Level == LogLevel.Warning));
        p.SetString("pair", "\ud83d\ude00");
        p.Save();
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        var q = new FilePrefs(FilePath);
        Assert.Equal(0.5f, q.GetFloat("f"));
        Assert.False(q.HasKey("g"));
        Assert.Equal("ok", q.GetString("s"));
        Assert.Equal("\ud83d\ude00", q.GetString("pair"));
    }
}
