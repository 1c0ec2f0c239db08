using System.Text;
using TarvishFramework.Content;

namespace Marvok;

/// <summary>
/// The game's cipher for the version file and saved games (the content cipher shared with the
/// content server). Failures answer none and log the reason; keys and texts are never logged.
/// </summary>
public static class AesRijndael
{
    public const int KEY_SIZE = ContentCipher.KEY_SIZE;
    public const int BLOCK_SIZE = ContentCipher.BLOCK_SIZE;
    public const int ITERATION_COUNT = ContentCipher.ITERATION_COUNT;

    public static byte[]? Encrypt(byte[] bytes, string pw, string salt) => Crypto(bytes, pw, salt, true);

    public static byte[]? Decrypt(byte[] bytes, string pw, string salt) => Crypto(bytes, pw, salt, false);

    public static byte[]? EncryptString(string text, string pw, string salt) => Encrypt(Encoding.UTF8.GetBytes(text), pw, salt);

    public static string? DecryptString(byte[] bytes, string pw, string salt)
    {
        var plain = Decrypt(bytes, pw, salt);
        if (plain == null) return null;
        try { return new UTF8Encoding(false, true).GetString(plain); }
        catch (DecoderFallbackException)
        {
            // A wrong key can pass the padding check and give bytes that are not text.
            Debug.LogError("AesRijndael: deciphered data is not UTF-8 text.");
            return null;
        }
    }

    /// <summary>Base64 of the ciphertext, or none when enciphering failed.</summary>
    public static string? EncryptStringEnc(string text, string pw, string salt)
    {
        var c = EncryptString(text, pw, salt);
        return c == null ? null : Convert.ToBase64String(c);
    }

    /// <summary>The text of Base64 ciphertext, or none when it is not Base64 or does not decipher.</summary>
    public static string? DecryptStringEnc(string text, string pw, string salt)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text ?? ""); }
        catch (FormatException)
        {
            Debug.LogError("AesRijndael: the text is not Base64.");
            return null;
        }
        return DecryptString(bytes, pw, salt);
    }

    static byte[]? Crypto(byte[] bytes, string pw, string salt, bool encrypt)
    {
        try { return ContentCipher.Transform(bytes, pw, salt, encrypt); }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }
}
