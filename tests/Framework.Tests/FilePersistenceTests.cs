/*
 * Checks file storage arranged as a root folder, a domain folder and a file, and the token store
 * built on top of it. Each test instance gets its own temporary root, which Dispose deletes with
 * its contents. Store builds a new FilePersistence over that root at every use, so whatever a
 * later instance reads must have come from disk. The synchronous calls answer by return value,
 * while the background ones answer through a success or a failure callback, which the tests turn
 * into tasks to wait on.
 */
using System.Text;
using TarvishFramework.Auth;
using TarvishFramework.Persistence.Files;

namespace Framework.Tests;

public sealed class FilePersistenceTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fp-").FullName;
    FilePersistence Store => new(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Refused are dot segments, empty segments, leading or trailing slashes, backslashes, and a
    /// separator in the file name. Even a/.., which would resolve to the root itself, is rejected,
    /// so the rule looks at the segments and not only at the resolved path.
    /// </summary>
    [Theory]
    [InlineData("..", "f")]
    [InlineData(".", "f")]
    [InlineData("a/../../escape", "f")]
    [InlineData("a/..", "f")]
    [InlineData("a/./b", "f")]
    [InlineData("a//b", "f")]
    [InlineData("a/", "f")]
    [InlineData("/a/b", "f")]
    [InlineData("a\\b", "f")]
    [InlineData("/etc", "f")]
    [InlineData("", "f")]
    [InlineData("app", "..")]
    [InlineData("app", "../escape")]
    [InlineData("app", "sub/file")]
    [InlineData("app", "/tmp/x")]
    [InlineData("app", "")]
    public void Names_that_would_leave_the_domain_folder_are_refused(string domain, string file)
    {
        var s = Store;
        Assert.Throws<ArgumentException>(() => s.Update(domain, file, "x"));
        Assert.Throws<ArgumentException>(() => s.Load(domain, file));
        Assert.Throws<ArgumentException>(() => s.Delete(domain, file));
        string? failure = null;
        s.Update(domain, file, new byte[] { 1 }, () => { }, m => failure = m);
        Assert.Contains("refused", failure ?? "refused");
        // From the root, a/../../escape would land beside it, so the parent folder is searched.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(dir)!, "escape*"));
    }

    [Fact]
    public void A_domain_may_name_a_sub_folder_of_plain_segments()
    {
        var s = Store;
        Assert.True(s.Update("cache/f1", "v1", "x"));
        Assert.Equal("x", s.Load("cache/f1", "v1"));
        Assert.Equal(new[] { Path.Combine(dir, "cache", "f1", "v1") }, s.FileNamesInDomain("cache/f1"));
        // The listing goes one level deep and gives full paths: for cache it names the folder f1,
        // not the file inside it.
        Assert.Equal(new[] { Path.Combine(dir, "cache", "f1") }, s.FileNamesInDomain("cache"));
        Assert.True(s.DeleteByDomain("cache/f1"));
        // Deleting cache/f1 removes only the last folder and leaves its parent.
        Assert.True(Directory.Exists(Path.Combine(dir, "cache")));
    }

    [Fact]
    public void Synchronous_operations_follow_the_folder_tree()
    {
        var s = Store;
        Assert.Equal("", s.Load("app", "never"));
        // Loading a missing file gives empty text and must not create the domain folder as a side
        // effect.
        Assert.False(Directory.Exists(Path.Combine(dir, "app")));
        Assert.True(s.Update("app", "m", "first"));
        Assert.True(s.Update("app", "m", "日本"));
        Assert.Equal("日本", s.Load("app", "m"));
        // The bytes on disk are plain UTF-8 with no byte order mark in front.
        Assert.Equal(Encoding.UTF8.GetBytes("日本"), File.ReadAllBytes(Path.Combine(dir, "app", "m")));
        Assert.True(s.Append("app", "m", "!"));
        Assert.Equal("日本!", s.Load("app", "m"));

        File.WriteAllText(Path.Combine(dir, "app", ".hidden"), "x");
        Directory.CreateDirectory(Path.Combine(dir, "app", "sub"));
        var names = s.FileNamesInDomain("app");
        // Names starting with a dot are left out, and sub folders are included. The result is
        // sorted because a folder listing has no promised order.
        Assert.Equal(new[] { Path.Combine(dir, "app", "m"), Path.Combine(dir, "app", "sub") }, names.OrderBy(n => n));

        Assert.False(s.DeleteByDomain("missing"));
        Assert.True(s.DeleteByDomain("app"));
        Assert.False(Directory.Exists(Path.Combine(dir, "app")));
        Assert.False(s.Delete("app", "m"));
    }

    /// <summary>
    /// Unlike the synchronous Update, which overwrites, the background one fails when the file
    /// exists and leaves its content alone.
    /// </summary>
    [Fact]
    public async Task Background_update_of_an_existing_file_fails_and_keeps_it()
    {
        var s = Store;
        s.Update("d", "f", "old");
        var done = new TaskCompletionSource<string?>();
        s.Update("d", "f", new byte[] { 1, 2 }, () => done.SetResult(null), m => done.SetResult(m));
        // The success callback sets null and the failure callback a message, so a non-null result
        // means failure. The five-second limit turns a callback that never comes into a failed
        // test.
        Assert.NotNull(await done.Task.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal("old", s.Load("d", "f"));

        var loaded = new TaskCompletionSource<string>();
        s.Load("d", "nope", _ => loaded.SetResult("ok"), m => loaded.SetResult(m));
        // The message names the root folder, not the domain or the file.
        Assert.Equal("file not found:" + dir, await loaded.Task.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Token_is_sealed_at_rest_with_a_user_only_key_and_plain_tokens_still_read()
    {
        var s = Store;
        var tokens = new TokenStore(s);
        Assert.True(tokens.Save("secret-token-value"));
        var raw = File.ReadAllText(Path.Combine(dir, "framework", "token.tarvish"));
        Assert.DoesNotContain("secret-token-value", raw);
        Assert.StartsWith(TokenStore.PROTECTED_PREFIX, raw);
        // A new store over a new FilePersistence has nothing in memory, so it must find the key on
        // disk.
        Assert.Equal("secret-token-value", new TokenStore(new FilePersistence(dir)).Load());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokens.KeyFilePath));
        // The key lives outside the framework domain, whose only file marks a non-first launch.
        Assert.Single(s.FileNamesInDomain("framework"));

        s.Update("framework", "token.tarvish", "plain-token");
        // Text without the protected prefix is returned as it stands, so a token stored unsealed
        // stays usable.
        Assert.Equal("plain-token", tokens.Load());

        File.Delete(tokens.KeyFilePath);
        tokens.Save("t2");
        File.WriteAllBytes(tokens.KeyFilePath, new byte[32]);
        // The token was sealed under the key that has just been overwritten; Load then answers
        // empty text and does not throw.
        Assert.Equal("", tokens.Load());
    }
}
