/*
 * Saves player credentials to a temporary directory and checks that they come back equal, that the
 * secret is not readable in the file or in ToString, and that Load returns null once either file
 * is spoiled.
 */
using Engine;
using Sdk.Games;

namespace Sdk.Tests;

public class PlayerCredentialStoreTests
{
    [Fact]
    public void The_credentials_are_sealed_user_only_and_a_damaged_file_reads_as_none()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("creds-").FullName;
        try
        {
            var store = new PlayerCredentialStore(dir);
            var c = new PlayerCredentials("0123456789abcdef0123456789abcdef", "the-secret-value");
            Assert.True(store.Save(c));
            Assert.DoesNotContain("the-secret-value", File.ReadAllText(store.FilePath));
            Assert.DoesNotContain("the-secret-value", c.ToString());
            // A second store object has to read the files, so nothing held in memory can help.
            Assert.Equal(c, new PlayerCredentialStore(dir).Load());
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyFilePath));
            }
            // The prefix stays but the content behind it cannot be opened.
            File.WriteAllText(store.FilePath, "games-sealed:1:AAAA" + new string('A', 60));
            Assert.Null(store.Load());
            // Saving again restores a good file, so the next null comes from the replaced key
            // alone.
            Assert.True(store.Save(c));
            File.WriteAllBytes(store.KeyFilePath, new byte[32]);
            Assert.Null(store.Load());
        }
        finally { Directory.Delete(dir, true); }
    }
}
