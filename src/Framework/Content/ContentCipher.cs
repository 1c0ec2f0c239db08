using System.Security.Cryptography;
using System.Text;

namespace TarvishFramework.Content;

/// <summary>
/// The content cipher shared by the game and the content server: AES-128-CBC with PKCS7, key and
/// IV from PBKDF2-HMAC-SHA1 (1000 rounds) of a password and salt. The output is the bare
/// ciphertext. Errors are thrown; callers decide how to report them.
/// </summary>
public static class ContentCipher
{
    public const int KEY_SIZE = 128;
    public const int BLOCK_SIZE = 128;
    public const int ITERATION_COUNT = 1000;

    public static byte[] Transform(byte[] data, string password, string salt, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = Aes.Create();
        aes.KeySize = KEY_SIZE;
        aes.BlockSize = BLOCK_SIZE;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;

        var saltBytes = Encoding.UTF8.GetBytes(salt ?? "");
        // The derivation's own rule: a salt below 8 bytes is refused.
        if (saltBytes.Length < 8) throw new ArgumentException("Salt is not at least eight bytes.", nameof(salt));
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password ?? ""), saltBytes, ITERATION_COUNT, HashAlgorithmName.SHA1, 32);
        var key = derived.AsSpan(0, 16).ToArray();
        var iv = derived.AsSpan(16, 16).ToArray();
        try
        {
            using var t = encrypt ? aes.CreateEncryptor(key, iv) : aes.CreateDecryptor(key, iv);
            return t.TransformFinalBlock(data, 0, data.Length);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
            CryptographicOperations.ZeroMemory(derived);
        }
    }

    public static byte[] EncryptString(string text, string password, string salt) =>
        Transform(Encoding.UTF8.GetBytes(text), password, salt, true);

    public static string DecryptString(byte[] data, string password, string salt) =>
        new UTF8Encoding(false, true).GetString(Transform(data, password, salt, false));
}
