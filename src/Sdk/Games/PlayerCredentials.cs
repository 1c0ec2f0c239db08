using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Sdk.Games;

/// <summary>The player id and secret the leaderboard issued to this installation.</summary>
public sealed record PlayerCredentials(string PlayerId, string Secret)
{
    /// <summary>The value of the Authorization header.</summary>
    public string Header => "Player " + PlayerId + ":" + Secret;

    // The secret is a credential: keep it out of logs and debugger views.
    public override string ToString() => "PlayerCredentials(" + PlayerId + ")";
}

/// <summary>
/// The credentials at rest in the data folder: sealed with AES-GCM under a key in a file only the
/// user can read, written through a temporary file so a crash leaves the old or the new file whole.
/// A file that cannot be unsealed reads as none (the installation then signs in afresh).
/// </summary>
public sealed class PlayerCredentialStore
{
    public const string FOLDER = "games";
    public const string FILE_NAME = "player.sealed";
    public const string KEY_FOLDER = "keystore";
    public const string KEY_FILE_NAME = "games.key";
    const string Prefix = "games-sealed:1:";

    readonly string file, keyFile;

    public PlayerCredentialStore(string dataDir)
    {
        file = Path.Combine(dataDir, FOLDER, FILE_NAME);
        keyFile = Path.Combine(dataDir, KEY_FOLDER, KEY_FILE_NAME);
    }

    public string FilePath => file;
    public string KeyFilePath => keyFile;

    public PlayerCredentials? Load()
    {
        try
        {
            if (!File.Exists(file)) return null;
            var text = File.ReadAllText(file);
            var key = ReadKey();
            if (key == null || !text.StartsWith(Prefix, StringComparison.Ordinal)) throw new CryptographicException("not sealed with this key");
            var blob = Convert.FromBase64String(text[Prefix.Length..]);
            if (blob.Length < 28) throw new CryptographicException("too short");
            var plain = new byte[blob.Length - 28];
            using (var gcm = new AesGcm(key, 16)) gcm.Decrypt(blob.AsSpan(0, 12), blob.AsSpan(28), blob.AsSpan(12, 16), plain);
            var s = Encoding.UTF8.GetString(plain);
            int sep = s.IndexOf('\n');
            if (sep <= 0 || sep == s.Length - 1) throw new CryptographicException("not a credential");
            return new PlayerCredentials(s[..sep], s[(sep + 1)..]);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Games service: the stored player credentials cannot be read; a new sign-in is needed.");
            return null;
        }
    }

    /// <summary>Seals and writes the credentials; false when the disk refused.</summary>
    public bool Save(PlayerCredentials c)
    {
        try
        {
            var key = ReadKey() ?? CreateKey();
            var plain = Encoding.UTF8.GetBytes(c.PlayerId + "\n" + c.Secret);
            var blob = new byte[28 + plain.Length];
            RandomNumberGenerator.Fill(blob.AsSpan(0, 12));
            using (var gcm = new AesGcm(key, 16)) gcm.Encrypt(blob.AsSpan(0, 12), plain, blob.AsSpan(28), blob.AsSpan(12, 16));
            CreatePrivateDir(Path.GetDirectoryName(file)!);
            var tmp = file + ".tmp";
            WritePrivate(tmp, Encoding.UTF8.GetBytes(Prefix + Convert.ToBase64String(blob)));
            File.Move(tmp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Games service: the player credentials could not be stored (" + e.GetType().Name + ").");
            return false;
        }
    }

    byte[]? ReadKey()
    {
        if (!File.Exists(keyFile)) return null;
        var k = File.ReadAllBytes(keyFile);
        return k.Length == 32 ? k : null;
    }

    byte[] CreateKey()
    {
        CreatePrivateDir(Path.GetDirectoryName(keyFile)!);
        var key = RandomNumberGenerator.GetBytes(32);
        WritePrivate(keyFile, key);
        return key;
    }

    static void CreatePrivateDir(string dir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static void WritePrivate(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(path, options))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        // A file that was there before keeps its old mode on Create; narrow it in every case.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
