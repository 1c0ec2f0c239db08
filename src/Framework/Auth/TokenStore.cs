using System.Security.Cryptography;
using System.Text;
using TarvishFramework.Persistence.Files;
using TarvishFramework.Settings;

namespace TarvishFramework.Auth;

/// <summary>
/// The authentication token at rest: the token file holds it sealed with AES-GCM under a key kept
/// in a file only the user can read. A token file written in plain text is still read as the token.
/// The token is a credential and is never logged.
/// </summary>
public sealed class TokenStore
{
    public const string PROTECTED_PREFIX = "tarvish-sealed:1:";
    public const string KEY_FOLDER = "keystore";
    public const string KEY_FILENAME = "token.key";

    readonly FilePersistence files;
    readonly string keyFile;

    public TokenStore(FilePersistence files)
    {
        this.files = files;
        keyFile = Path.Combine(files.basePath, KEY_FOLDER, KEY_FILENAME);
    }

    public string KeyFilePath => keyFile;

    public bool Exists => files.IsExist(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME);

    /// <summary>Writes the token in sealed form; false when the store could not write it.</summary>
    public bool Save(string token) =>
        files.Update(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME, Seal(token ?? ""));

    /// <summary>The stored token; "" when there is none or it cannot be unsealed.</summary>
    public string Load()
    {
        var text = files.Load(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME);
        if (!text.StartsWith(PROTECTED_PREFIX, StringComparison.Ordinal)) return text;
        try
        {
            var key = ReadKey();
            if (key == null) { FrameworkLog.Warning("stored token cannot be read: its key is missing."); return ""; }
            var blob = Convert.FromBase64String(text.Substring(PROTECTED_PREFIX.Length));
            if (blob.Length < 28) throw new CryptographicException("sealed token is too short");
            var nonce = blob.AsSpan(0, 12);
            var tag = blob.AsSpan(12, 16);
            var cipher = blob.AsSpan(28);
            var plain = new byte[cipher.Length];
            using var gcm = new AesGcm(key, 16);
            gcm.Decrypt(nonce, cipher, tag, plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            FrameworkLog.Warning("stored token cannot be read: it is damaged or sealed with another key.");
            return "";
        }
    }

    public bool Delete() => files.Delete(AuthSettings.AUTH_STORED_FRAMEWORK_DOMAIN, AuthSettings.AUTH_STORED_TOKEN_FILENAME);

    string Seal(string token)
    {
        var key = ReadKey() ?? CreateKey();
        var plain = Encoding.UTF8.GetBytes(token);
        var blob = new byte[28 + plain.Length];
        var nonce = blob.AsSpan(0, 12);
        RandomNumberGenerator.Fill(nonce);
        using var gcm = new AesGcm(key, 16);
        gcm.Encrypt(nonce, plain, blob.AsSpan(28), blob.AsSpan(12, 16));
        return PROTECTED_PREFIX + Convert.ToBase64String(blob);
    }

    byte[]? ReadKey()
    {
        if (!File.Exists(keyFile)) return null;
        var k = File.ReadAllBytes(keyFile);
        return k.Length == 32 ? k : null;
    }

    byte[] CreateKey()
    {
        var dir = Path.GetDirectoryName(keyFile)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(keyFile, options)) fs.Write(key);
        // An older file of wider mode keeps its mode on Create; narrow it in every case.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}
