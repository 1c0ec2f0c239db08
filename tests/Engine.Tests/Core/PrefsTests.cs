/*
 * Checks the preference stores, above all FilePrefs: what a restart keeps, which files and values
 * are refused, when a save writes, and how the background load meets the first use. A restart is
 * played by making a second FilePrefs on the same path, which knows only what reached the disk.
 * Attribute arguments must be constants, so the theories pass names and look up the actions in
 * Changes and FirstUses. FilePrefs loads on a worker, so tests use a member of the store before
 * they look at the log or touch the file.
 */
using System.Text;
using Engine;
using TestSupport;

namespace Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own and can check
    /// the exact list of files in it.
    /// </summary>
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
        // Set after the save, so it lives only in this store's memory and the second store must
        // not find it.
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
        // The key exists but holds a text, so the caller's fallback comes back, not 0 and not an
        // error.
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
        // Long first, short second: writing over the old file in place without cutting it would
        // leave the tail of the 10000 characters behind.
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
        // This first use also waits for the background load, so the folder made next cannot get in
        // the way of the read.
        p.SetInt("k", 3);
        // A folder where the file belongs: the rename over it is refused.
        Directory.CreateDirectory(FilePath);
        using var log = new LogCapture();
        p.Save();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
        Assert.Equal(3, p.GetInt("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Directory.Delete(FilePath);
        // With the folder gone the same store saves again, which shows that the refused save lost
        // neither the value nor the need to write it.
        p.Save();
        Assert.Equal(3, new FilePrefs(FilePath).GetInt("k"));
    }

    /// <summary>
    /// One bad entry is enough to refuse the whole file, as with the sound "a" beside a "k" of
    /// 1e39. The cases cover a wrong root, entries that are not objects, names repeated at either
    /// level, numbers out of range (2147483648 is one past the largest int), a fraction for an int,
    /// lone surrogates in a text or a key, and content after the end.
    /// </summary>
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
        // Comes first because it waits for the load; only then are the warning logged and the file
        // moved.
        Assert.False(p.HasKey("k"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        // The store stays usable after the move, and its next save makes a fresh file under the
        // old name.
        p.SetInt("k", 1);
        p.Save();
        Assert.Equal(1, new FilePrefs(FilePath).GetInt("k"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        // The true makes the encoder put the three bytes EF BB BF in front, which must not count
        // as damage.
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
        // Each of the six refused calls logs one warning and leaves what was there: "f" stays 0.5,
        // "s" stays "ok", and "g", never set before, stays missing. A lone surrogate is refused in
        // a key as well as in a value.
        p.SetFloat("f", float.PositiveInfinity);
        p.SetFloat("f", float.NaN);
        p.SetFloat("g", float.NegativeInfinity);
        p.SetString("s", "a\ud800b");
        p.SetString("s", "\udc00");
        p.SetInt("\ud800", 1);
        Assert.Equal(6, log.Entries.Count(e => e.Level == LogLevel.Warning));
        // Both halves of a pair in the right order make one character, so this is accepted while
        // either half alone is not.
        p.SetString("pair", "\ud83d\ude00");
        p.Save();
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        var q = new FilePrefs(FilePath);
        Assert.Equal(0.5f, q.GetFloat("f"));
        Assert.False(q.HasKey("g"));
        Assert.Equal("ok", q.GetString("s"));
        Assert.Equal("\ud83d\ude00", q.GetString("pair"));
    }

    // ---- saving only what changed ----

    // Written by hand, compact and with a byte order mark: any rewrite by a save changes these bytes.
    const string HandWritten = "{\"i\":{\"i\":3},\"f\":{\"f\":0.5},\"z\":{\"f\":0},\"s\":{\"s\":\"a\"}}";

    /// <summary>
    /// Every name here must match an InlineData row of the theory below, or the lookup throws. Two
    /// entries are easy to get wrong in the store: -0f == 0f is true in C#, so a plain comparison
    /// would miss "negative zero", and "changed and changed back" counts as a change although the
    /// values end up as they were.
    /// </summary>
    static readonly Dictionary<string, Action<IPrefsStore>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["same int"] = p => p.SetInt("i", 3),
        ["same float"] = p => p.SetFloat("f", 0.5f),
        ["same text"] = p => p.SetString("s", "a"),
        ["every value again"] = p => { p.SetInt("i", 3); p.SetFloat("f", 0.5f); p.SetFloat("z", 0f); p.SetString("s", "a"); },
        ["refused values"] = p => { p.SetFloat("f", float.NaN); p.SetString("s", "\ud800"); },
        ["missing key deleted"] = p => p.DeleteKey("none"),
        ["other int"] = p => p.SetInt("i", 4),
        ["other float"] = p => p.SetFloat("f", 0.25f),
        ["negative zero"] = p => p.SetFloat("z", -0f),
        ["other text"] = p => p.SetString("s", "b"),
        ["text differing in case"] = p => p.SetString("s", "A"),
        ["int made a float"] = p => p.SetFloat("i", 3f),
        ["int made a text"] = p => p.SetString("i", "3"),
        ["new key"] = p => p.SetInt("new", 0),
        ["present key deleted"] = p => p.DeleteKey("s"),
        ["all deleted"] = p => p.DeleteAll(),
        ["changed and changed back"] = p => { p.SetInt("i", 4); p.SetInt("i", 3); },
    };

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("same int", false)]
    [InlineData("same float", false)]
    [InlineData("same text", false)]
    [InlineData("every value again", false)]
    [InlineData("refused values", false)]
    [InlineData("missing key deleted", false)]
    [InlineData("other int", true)]
    [InlineData("other float", true)]
    [InlineData("negative zero", true)]
    [InlineData("other text", true)]
    [InlineData("text differing in case", true)]
    [InlineData("int made a float", true)]
    [InlineData("int made a text", true)]
    [InlineData("new key", true)]
    [InlineData("present key deleted", true)]
    [InlineData("all deleted", true)]
    [InlineData("changed and changed back", true)]
    public void Save_rewrites_the_file_only_when_a_value_changed(string change, bool written)
    {
        var original = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(HandWritten)).ToArray();
        File.WriteAllBytes(FilePath, original);
        var p = new FilePrefs(FilePath);
        Changes[change](p);
        // Taken from memory before the save, to compare with what a new store reads. The fallbacks
        // -7 and "?" differ from the stored values, so a value that changed its type shows up too.
        var expected = p.Keys.ToDictionary(k => k, k => (p.GetInt(k, -7), p.GetFloat(k, -7f), p.GetString(k, "?")));
        p.Save();

        // For "changed and changed back" the values are equal to those in the file, so only the
        // lost byte order mark and layout can show that a write took place.
        if (written) Assert.NotEqual(original, File.ReadAllBytes(FilePath));
        else Assert.Equal(original, File.ReadAllBytes(FilePath));
        var q = new FilePrefs(FilePath);
        Assert.Equal(expected, q.Keys.ToDictionary(k => k, k => (q.GetInt(k, -7), q.GetFloat(k, -7f), q.GetString(k, "?"))));

        // Once saved, the same store has nothing left to write.
        File.WriteAllBytes(FilePath, original);
        // The line above put the old bytes back without the store knowing. If the first save had
        // left the change pending, this one would replace them.
        p.Save();
        Assert.Equal(original, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_save_after_a_refused_one_still_writes_though_nothing_changed_since()
    {
        File.WriteAllText(FilePath, HandWritten);
        var p = new FilePrefs(FilePath);
        // Waits for the load as well, so deleting the file on the next line cannot turn this into
        // a load of a missing file.
        p.SetInt("i", 5);
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        using (new LogCapture()) p.Save();
        Directory.Delete(FilePath);
        // A refused save must leave the change pending. If it were marked as saved, this call
        // would skip the write and no file would exist to read 5 from.
        p.Save();
        Assert.Equal(5, new FilePrefs(FilePath).GetInt("i"));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum FileState { Missing, Damaged, ReadFails, AccessDenied }

    [Theory]
    [InlineData(FileState.Missing, true)]
    [InlineData(FileState.Damaged, true)]
    [InlineData(FileState.ReadFails, true)]
    [InlineData(FileState.AccessDenied, false)]
    public void An_unchanged_save_writes_the_defaults_unless_the_old_file_must_be_kept(FileState state, bool written)
    {
        if (state != FileState.Missing) File.WriteAllText(FilePath, state == FileState.Damaged ? "{ not json" : HandWritten);
        // Null only when there was no file to begin with; the checks below use that to tell
        // whether one should have been set aside.
        var before = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;
        // Passed to the store in place of the real read, so that a device error or a denied access
        // can be had on any machine. The file itself stays readable for the checks.
        Func<string, byte[]> read = state switch
        {
            FileState.ReadFails => _ => throw new IOException("device error"),
            FileState.AccessDenied => _ => throw new UnauthorizedAccessException(),
            _ => File.ReadAllBytes,
        };
        using var log = new LogCapture();
        var p = new FilePrefs(FilePath, read);
        Assert.Empty(p.Keys);
        // Nothing was set, yet three of the four states expect a file now. This differs from a
        // store that loaded its file well, where an unchanged save writes nothing.
        p.Save();

        if (written)
        {
            // A fresh file of defaults, the damaged one set aside whole.
            Assert.True(File.Exists(FilePath));
            Assert.Empty(new FilePrefs(FilePath).Keys);
            var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
            // Covers the failed read too: its content may be sound, so it is set aside byte for
            // byte before the defaults take its name.
            if (before == null) Assert.Empty(aside);
            else Assert.Equal(before, File.ReadAllBytes(Assert.Single(aside)));
        }
        else
        {
            // Never saved over, changed or not.
            p.SetInt("i", 9);
            p.Save();
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            // One warning for the save without a change and one for the save after SetInt.
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("not saved")));
        }
    }

    // ---- the load on a worker ----

    /// <summary>A read of the file held until released, to see what callers do meanwhile.</summary>
    sealed class HeldRead
    {
        /// <summary>
        /// The worker sets Started when it enters the read; the test sets Released to let it go on.
        /// </summary>
        public readonly ManualResetEventSlim Started = new(), Released = new();
        /// <summary>
        /// Written before Started is set and read by the test after waiting on Started, so the test
        /// sees the worker's value without a lock.
        /// </summary>
        public int Thread;
        public byte[] Read(string path)
        {
            Thread = Environment.CurrentManagedThreadId;
            Started.Set();
            // The limit keeps a failed test from leaving the worker blocked for good.
            if (!Released.Wait(TimeSpan.FromSeconds(10))) throw new IOException("never released");
            return File.ReadAllBytes(path);
        }
    }

    /// <summary>
    /// Each entry makes its first call on a store whose read is still held, then returns what it
    /// sees. If the loaded values were put in after the caller's change, "delete all" would count 2
    /// keys instead of 0 and "set" would answer 1 instead of 9.
    /// </summary>
    static readonly Dictionary<string, Func<FilePrefs, object>> FirstUses = new()
    {
        ["get"] = p => p.GetInt("k"),
        ["has key"] = p => p.HasKey("k"),
        ["keys"] = p => string.Join(",", p.Keys.Order(StringComparer.Ordinal)),
        ["set"] = p => { p.SetInt("k", 9); return p.GetInt("k"); },
        ["set another"] = p => { p.SetString("t", "x"); return p.GetInt("k") + p.GetString("t"); },
        ["delete"] = p => { p.DeleteKey("k"); return p.HasKey("k"); },
        ["delete all"] = p => { p.DeleteAll(); return p.Keys.Count(); },
        ["save unchanged"] = p => { p.Save(); return p.GetInt("k"); },
        ["set and save"] = p => { p.SetInt("k", 9); p.Save(); return new FilePrefs(p.FilePath).GetInt("k"); },
    };

    [Theory]
    [InlineData("get", 1, false)]
    [InlineData("has key", true, false)]
    [InlineData("keys", "k,old", false)]
    [InlineData("set", 9, false)]
    [InlineData("set another", "1x", false)]
    [InlineData("delete", false, false)]
    [InlineData("delete all", 0, false)]
    [InlineData("save unchanged", 1, false)]
    [InlineData("set and save", 9, true)]
    public void The_file_is_read_in_the_background_and_every_first_use_waits_for_it(string use, object expected, bool saved)
    {
        const string content = "{\"k\":{\"i\":1},\"old\":{\"s\":\"v\"}}";
        File.WriteAllText(FilePath, content);
        var held = new HeldRead();
        // The store is made and the read begins with no member called yet.
        var p = Bounded.Run(() => new FilePrefs(FilePath, held.Read), "making the store");
        // No member has been called yet, so only the constructor can have started the read.
        Assert.True(held.Started.Wait(TimeSpan.FromSeconds(10)), "the read never started on its own");
        Assert.NotEqual(Environment.CurrentManagedThreadId, held.Thread);

        object? result = null;
        // The first use is expected to block, so it runs on a thread of its own while the test
        // stays free to release the read. As a background thread it cannot keep the process alive
        // if it hangs.
        var caller = new Thread(() => result = FirstUses[use](p)) { IsBackground = true };
        caller.Start();
        // Let the caller reach the store while the read is still held, then finish the read.
        SpinWait.SpinUntil(() => !caller.IsAlive || (caller.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10));
        held.Released.Set();
        Assert.True(caller.Join(TimeSpan.FromSeconds(10)), "the caller never ended");

        // What the caller did comes after the loaded values and is not overwritten by them.
        Assert.Equal(expected, result);
        // Without a save the file keeps its exact text, even where the values in memory were
        // changed or deleted.
        if (saved) Assert.Equal(9, new FilePrefs(FilePath).GetInt("k"));
        else Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Logs_of_a_load_on_the_worker_come_out_before_the_first_use_ends()
    {
        File.WriteAllText(FilePath, "{ not json");
        using var log = new LogCapture();
        var held = new HeldRead();
        var p = new FilePrefs(FilePath, held.Read);
        Assert.True(held.Started.Wait(TimeSpan.FromSeconds(10)));
        held.Released.Set();
        // The check follows at once with no further wait, so the worker's warning must be out by
        // the time this returns.
        Assert.False(p.HasKey("k"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
    }
}
