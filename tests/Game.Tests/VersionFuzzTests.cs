/*
 * Feeds 400 generated version files, some of them cut or malformed, to the parser and the rules of
 * VersionConfig. One seeded Random drives VersionFile, Document, Version and Pick, so the run
 * repeats itself, and a case depends on the draws of those before it. Around each case Stored
 * takes a snapshot of the preferences. The two snapshots must be equal unless a cache reset ran,
 * and then they may differ only in the reset's key.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Marvok;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// Seeded version files, whole and damaged, through parsing and every rule that reads them: nothing
/// throws or hangs, and the stored values change only through the reset's own save.
/// </summary>
public class VersionFuzzTests
{
    /// <summary>
    /// To repeat case n, let the loop run from the start with this seed. An added or removed draw
    /// shifts the cases after it.
    /// </summary>
    const int Seed = 1227;
    const int Cases = 400;

    static readonly string[] Identities = { "ForceUpdate_android", "ForceCacheClear", "TermsUpdateVersion", "LanguageTextDataSet", "MissionDailyDataSet", "InstallId", "Inst", "", "x" };
    static readonly string[] AppVersions = { "1.0.0", "1.2.9", "2025.12.27", "1.2147483647", "", "1" };

    [Fact]
    public void Generated_version_files_are_applied_safely()
    {
        using var host = new HeadlessHost();
        int resets = 0;
        VersionConfig.ShowUpdateDialog = _ => { };
        VersionConfig.ResetAssetBundle = done => { resets++; done(); };
        try
        {
            var rng = new Random(Seed);
            for (int n = 0; n < Cases; n++)
            {
                var text = VersionFile(rng);
                var what = $"case {n} (seed {Seed}): {(text.Length <= 300 ? text : text[..300] + "...")}";
                host.App.Version = Pick(rng, AppVersions);
                // About one case in three starts with a stored reset value and the others with
                // none, so nothing carries over from the case before.
                if (rng.Next(3) == 0) Prefs.SetString(VersionConfig.KEY_FORCE_CACHE_CLEAR, Version(rng));
                else Prefs.DeleteKey(VersionConfig.KEY_FORCE_CACHE_CLEAR);
                // A bystander value that differs from case to case, so a rule that touched foreign
                // keys would show up in the snapshots.
                Prefs.SetInt("other", n);
                var before = Stored();
                int resetsBefore = resets;

                var vc = new SceneObject("System").AddComponent<VersionConfig>();
                Bounded.Run(() =>
                {
                    // The rules are called directly, without a download. A text that cannot be
                    // parsed ends the case here, and the snapshots must then be equal.
                    var parsed = VersionConfig.Parse(text);
                    if (parsed == null) return;
                    vc.versionJson = parsed;
                    vc.CheckAppVersion();
                    vc.CheckOthersValue();
                    _ = parsed.GetVersionCode();
                    // Entries are used without null checks, so Parse has to return null or data
                    // whose array and entries are present, even for files such as
                    // {"versions":[null]}.
                    foreach (var v in parsed.versions)
                    {
                        VersionConfigJson.GetVersionNumber(v.version);
                        VersionConfigJson.IsVersionLater(host.App.Version, v.version);
                        VersionConfigJson.IsVersionLater(v.version, host.App.Version);
                        parsed.GetVersionValue(v.identity);
                    }
                }, what);

                // The reset hook calls done at once, so a value saved by the reset is already in
                // this snapshot.
                var after = Stored();
                if (resets == resetsBefore) Assert.Equal(before, after);
                else
                {
                    // The one write of these rules: the reset's value, saved when the reset is done.
                    Assert.Equal(before.Where(kv => kv.Key != VersionConfig.KEY_FORCE_CACHE_CLEAR), after.Where(kv => kv.Key != VersionConfig.KEY_FORCE_CACHE_CLEAR));
                    Assert.Equal(vc.versionJson!.GetData(VersionConfig.KEY_FORCE_CACHE_CLEAR)!.version, after[VersionConfig.KEY_FORCE_CACHE_CLEAR]);
                }
                SceneObject.Destroy(vc.Object);
                host.RunFrame();
            }
        }
        finally
        {
            // The hooks are static; clearing them in finally keeps them from reaching later tests
            // when a case fails.
            VersionConfig.ShowUpdateDialog = null;
            VersionConfig.ResetAssetBundle = null;
        }
    }

    /// <summary>
    /// A number is read through GetString's default as # plus its value, so the number 7 shows as
    /// #7 and differs from the text 7. Ordinal order makes two snapshots comparable entry by entry.
    /// </summary>
    static SortedDictionary<string, string> Stored()
    {
        var p = (MemoryPrefs)Runtime.Current.Prefs;
        return new SortedDictionary<string, string>(p.Keys.ToDictionary(k => k, k => p.GetString(k, "#" + p.GetInt(k))), StringComparer.Ordinal);
    }

    // ---- the generator ----

    static string VersionFile(Random r)
    {
        var text = Document(r);
        // Six cases in ten keep the document whole. The others cut it anywhere, from nothing to
        // its full length, insert a stray token, or replace it with a wrong shape or a wrong value
        // type. The insert needs a text that is not empty, which the enclosing versions object
        // ensures.
        return r.Next(10) switch
        {
            < 6 => text,
            6 => text[..r.Next(text.Length + 1)],
            7 => text.Insert(r.Next(text.Length), Pick(r, new[] { ",", "\"", "{", "]", "null", "\\u", "\\ud800" })),
            8 => Pick(r, new[] { "", "null", "[]", "{}", "{\"versions\":null}", "{\"versions\":[null]}", "{\"versions\":{}}", "{\"versions\":5}" }),
            _ => "{\"versions\":[{\"identity\":" + Pick(r, new[] { "null", "5", "[]", "\"ForceCacheClear\"" }) + ",\"version\":" + Pick(r, new[] { "null", "5", "1.5", "{}", "\"1.0\"" }) + "}]}",
        };
    }

    /// <summary>
    /// Gives 0 to 7 entries. Identities may repeat, and about one in five is a made-up Id0 to Id99
    /// that no rule knows. The JSON writer escapes the values, so damage comes from VersionFile
    /// alone.
    /// </summary>
    static string Document(Random r)
    {
        var list = new JsonArray();
        int count = r.Next(0, 8);
        for (int i = 0; i < count; i++)
            list.Add(new JsonObject { ["identity"] = r.Next(5) == 0 ? "Id" + r.Next(100) : Pick(r, Identities), ["version"] = Version(r) });
        return new JsonObject { ["versions"] = list }.ToJsonString();
    }

    static string Version(Random r)
    {
        // One draw in eight gives no parts and so an empty version; four give 1 to 4 parts, and
        // the rest 5 to 11, 30 to 39 or 100 to 399, to try long texts.
        int parts = r.Next(8) switch { 0 => 0, < 5 => r.Next(1, 5), 5 => r.Next(5, 12), 6 => r.Next(30, 40), _ => r.Next(100, 400) };
        var sb = new StringBuilder();
        for (int i = 0; i < parts; i++)
        {
            if (i > 0) sb.Append('.');
            // Half of the parts are 0 to 19. The others include numbers that fit an int alone but
            // overflow once another digit stands before them, and texts that are no plain number,
            // such as a sign, a space, a letter or a non-Latin digit.
            sb.Append(r.Next(10) switch
            {
                < 5 => r.Next(0, 20).ToString(),
                5 => r.Next(1_874_919_424, int.MaxValue).ToString(),
                6 => "2025122701",
                7 => Pick(r, new[] { "", "-1", "-2147483648", "99999999999", "+3", " 1", "a", "١", "0x1" }),
                8 => r.Next().ToString(),
                _ => "0",
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// The array must not be empty: Next(0) gives 0, and reading that index would throw.
    /// </summary>
    static T Pick<T>(Random r, T[] items) => items[r.Next(items.Length)];
}
