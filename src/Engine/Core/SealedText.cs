using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Credentials at rest: text sealed with AES-GCM under a 256-bit key kept in a file only the user
/// can read (made on the first seal). The sealed form is Base64 of nonce, tag and cipher text.
/// </summary>
public sealed class SealedText
{
    public enum Outcome { Opened, KeyMissing, Damaged }

    public SealedText(string keyFile) { KeyFilePath = keyFile; }

    public string KeyFilePath { get; }

    public string Seal(string plain)
    {
        var key = ReadKey() ?? CreateKey();
        var bytes = Encoding.UTF8.GetBytes(plain);
        var blob = new byte[28 + bytes.Length];
        RandomNumberGenerator.Fill(blob.AsSpan(0, 12));
        using (var gcm = new AesGcm(key, 16)) gcm.Encrypt(blob.AsSpan(0, 12), bytes, blob.AsSpan(28), blob.AsSpan(12, 16));
        return Convert.ToBase64String(blob);
    }

    /// <summary>Opens a sealed text; <paramref name="plain"/> is "" unless the outcome is <see cref="Outcome.Opened"/>.</summary>
    public Outcome TryOpen(string sealedText, out string plain)
    {
        plain = "";
        var key = ReadKey();
        if (key == null) return Outcome.KeyMissing;
        try
        {
            var blob = Convert.FromBase64String(sealedText);
            if (blob.Length < 28) return Outcome.Damaged;
            var bytes = new byte[blob.Length - 28];
            using (var gcm = new AesGcm(key, 16)) gcm.Decrypt(blob.AsSpan(0, 12), blob.AsSpan(28), blob.AsSpan(12, 16), bytes);
            plain = Encoding.UTF8.GetString(bytes);
            return Outcome.Opened;
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            return Outcome.Damaged;
        }
    }

    byte[]? ReadKey()
    {
        if (!File.Exists(KeyFilePath)) return null;
        var k = File.ReadAllBytes(KeyFilePath);
        return k.Length == 32 ? k : null;
    }

    byte[] CreateKey()
    {
        CreatePrivateFolder(Path.GetDirectoryName(KeyFilePath)!);
        var key = RandomNumberGenerator.GetBytes(32);
        WritePrivateFile(KeyFilePath, key);
        return key;
    }

    /// <summary>A folder only the user can open (on systems with file modes).</summary>
    public static void CreatePrivateFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Writes a file only the user can read, flushed to the disk.</summary>
    public static void WritePrivateFile(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(path, options))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        // An older file of wider mode keeps its mode on Create; narrow it in every case.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
