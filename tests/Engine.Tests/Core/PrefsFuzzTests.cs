/*
 * Makes 300 preference files from one seeded generator and takes each through the same path: load
 * it with FilePrefs, read every key, save, load again. PrefsFile draws a document, a damaged
 * document, plain noise or an odd shape, and none of them is labelled good or bad. The test
 * therefore accepts either outcome of a load and checks that the outcome is consistent: file
 * untouched and values kept, or file set aside whole and no values. Bounded.Run wraps the store
 * calls, and its label names the case and shows its content.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// Seeded preference files, whole and damaged: loading never throws or hangs, never changes the
/// file, and whatever it accepts a save writes back and a reload reads the same.
/// </summary>
public class PrefsFuzzTests : IDisposable
{
    /// <summary>
    /// One Random serves all cases in turn, so a case depends on every draw before it. An added or
    /// removed draw in the generator changes the files of all later cases.
    /// </summary>
    const int Seed = 20261227;
    const int Cases = 300;
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public PrefsFuzzTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Generated_files_load_safely_and_what_loads_saves_back_the_same()
    {
        var rng = new Random(Seed);
        for (int n = 0; n < Cases; n++)
        {
            var bytes = PrefsFile(rng);
            // A folder for each case keeps the search for set-aside files from finding those of
            // earlier cases.
            var caseDir = Path.Combine(dir, n.ToString());
            Directory.CreateDirectory(caseDir);
            var file = Path.Combine(caseDir, "prefs.json");
            File.WriteAllBytes(file, bytes);
            var what = $"case {n} (seed {Seed}): {Shown(bytes)}";

            // Opened before the store is made, because the warning about a damaged file comes from
            // the load.
            using var log = new LogCapture();
            var (prefs, values) = Bounded.Run(() =>
            {
                // The load runs in the background and the first use waits for it. Reading the keys
                // inside the bounded call means the load is over before the file and the log are
                // checked.
                var p = new FilePrefs(file);
                // Every kind of read on every key, as callers do.
                var seen = p.Keys.ToDictionary(k => k, k => (p.GetInt(k, -7), p.GetFloat(k, -7f), p.GetString(k, "?"), p.HasKey(k)));
                return (p, seen);
            }, what);

            // Loading alone changes nothing stored: the file stays as it was, or is set aside whole.
            var aside = Directory.GetFiles(caseDir, "prefs.json.damaged-*");
            if (File.Exists(file))
            {
                Assert.Equal(bytes, File.ReadAllBytes(file));
                Assert.Empty(aside);
            }
            else
            {
                // Refusal is all or nothing: one set-aside file with the very same bytes, and not
                // a single value taken from it.
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Empty(values);
                Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            }
            Assert.False(File.Exists(file + ".tmp"), what);

            // What was accepted can be written and reads back the same.
            Bounded.Run(prefs.Save, what, TimeSpan.FromSeconds(10));
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
            var again = Bounded.Run(() => new FilePrefs(file), what);
            // Sorted on both sides, so the order in which a store lists its keys does not matter.
            Assert.Equal(values.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
            foreach (var (k, v) in values)
                Assert.Equal(v, (again.GetInt(k, -7), again.GetFloat(k, -7f), again.GetString(k, "?"), again.HasKey(k)));
        }
    }

    static string Shown(byte[] b)
    {
        var s = Encoding.UTF8.GetString(b);
        return s.Length <= 300 ? s : s[..300] + "...";
    }

    // ---- the generator ----

    static readonly string[] Keys = { "bgm", "se", "vib", "stage", "ForceCacheClear", "k", "日本語", "a.b", "", " ", "\u0000", "😀" };
    /// <summary>
    /// Pasted into the file unquoted. Some are not JSON numbers at all (00, 0x10, NaN); others sit
    /// at or past a limit, as 2147483648 is one more than an int holds and 1e39 is more than a
    /// float holds.
    /// </summary>
    static readonly string[] Numbers = { "0", "-0", "1", "-1", "2147483647", "2147483648", "-2147483649", "1.5", "1e39", "-1e39", "3.4028235E+38", "1e-50", "1e400", "NaN", "Infinity", "00", "0x10", "1_000" };
    static readonly string[] Strings = { "", "x", "日本語", "\\u00e9", "\\ud83d\\ude00", "\\ud800", "\\udc00x", "\\n\\t", "\\\"", "\\u0000", "a\\\\b", "<nl>" };

    static byte[] PrefsFile(Random r)
    {
        var text = r.Next(10) switch
        {
            < 5 => Document(r),
            < 8 => Damage(r, Document(r)),
            8 => Garbage(r),
            _ => Odd(r),
        };
        // The text can be empty here, and Next(0) answers 0, which is no valid index into an empty
        // array; hence the length test before a byte is replaced.
        var bytes = Encoding.UTF8.GetBytes(text);
        // Now and then bytes that are not UTF-8 at all.
        if (bytes.Length > 0 && r.Next(12) == 0) bytes[r.Next(bytes.Length)] = (byte)r.Next(0x80, 0x100);
        return bytes;
    }

    static string Document(Random r)
    {
        var sb = new StringBuilder("{");
        int count = r.Next(0, 12);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            // Three keys in four come from only six names, so longer documents often repeat one,
            // which the loader must refuse.
            var key = r.Next(4) == 0 ? Pick(r, Keys) : "key" + r.Next(6);
            sb.Append(JsonValue.Create(key)!.ToJsonString()).Append(':').Append(Entry(r));
        }
        return sb.Append('}').ToString();
    }

    static string Entry(Random r) => r.Next(8) switch
    {
        0 => "{\"i\":" + (r.Next(3) == 0 ? Pick(r, Numbers) : r.Next(int.MinValue, int.MaxValue).ToString()) + "}",
        1 => "{\"f\":" + (r.Next(3) == 0 ? Pick(r, Numbers) : ((float)(r.NextDouble() * 2000 - 1000)).ToString("R", System.Globalization.CultureInfo.InvariantCulture)) + "}",
        2 or 3 => "{\"s\":\"" + Pick(r, Strings) + (r.Next(2) == 0 ? r.Next().ToString() : "") + "\"}",
        4 => "{\"s\":" + Pick(r, new[] { "null", "5", "[]", "{}", "true" }) + "}",
        5 => Pick(r, new[] { "null", "5", "\"x\"", "[]", "{}", "{\"x\":1}", "{\"i\":1,\"i\":2}", "{\"i\":null}", "{\"i\":1,\"s\":\"x\"}" }),
        6 => "{\"i\":" + r.Next(100) + "}",
        _ => "{\"s\":\"v" + r.Next(100) + "\"}",
    };

    /// <summary>
    /// Damage need not make the file unreadable: a newline at the end or a byte order mark in front
    /// still leaves a document that can load.
    /// </summary>
    static string Damage(Random r, string text)
    {
        if (text.Length == 0) return text;
        switch (r.Next(6))
        {
            case 0: return text[..r.Next(text.Length)];
            case 1:
                var c = text.ToCharArray();
                c[r.Next(c.Length)] = Pick(r, new[] { '{', '}', '"', ',', ':', '[', '\\', 'x', '\0' });
                return new string(c);
            case 2: return text.Insert(r.Next(text.Length), Pick(r, new[] { ",", "\"", "{", "}", "//", "\\u" }));
            case 3: return text + Pick(r, new[] { " {}", ",", "x", "\n" });
            case 4: return "\ufeff" + text;
            // The old opening brace is dropped and its entries follow the repeated key. An empty
            // "{}" is returned as it is, since it would only leave a comma before the closing
            // brace.
            default:
                // A key repeated, at the top or inside an entry.
                return text.Length > 2 ? "{\"dup\":{\"i\":1},\"dup\":{\"i\":2}," + text[1..] : text;
        }
    }

    static string Garbage(Random r)
    {
        var sb = new StringBuilder();
        int len = r.Next(0, 80);
        for (int i = 0; i < len; i++) sb.Append((char)r.Next(0x20, 0x7f));
        return sb.ToString();
    }

    static string Odd(Random r) => r.Next(6) switch
    {
        0 => new string('[', 70) + new string(']', 70),
        1 => "{\"k\":" + new string('{', 70) + new string('}', 70) + "}",
        2 => "null",
        3 => "[]",
        4 => "",
        _ => "{" + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"\"k{i}\":{{\"i\":{i}}}")) + "}",
    };

    static T Pick<T>(Random r, T[] items) => items[r.Next(items.Length)];
}
