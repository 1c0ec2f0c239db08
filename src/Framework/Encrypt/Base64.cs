/*
 * Converts between texts, bytes and Base64, and adds or strips the trailing "=" signs that
 * Convert.FromBase64String requires.
 */
using System.Text;

namespace TarvishFramework.Encrypt;

/// <summary>Standard-alphabet Base64 of texts (UTF-8) and bytes, with and without padding.</summary>
public static class Base64
{
    public static string FromString(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
    public static string FromBytes(byte[] bytes) => Convert.ToBase64String(bytes);
    public static string ConvertToStr(string b64) => Encoding.UTF8.GetString(Convert.FromBase64String(b64));
    public static byte[] ConvertToBytes(string b64) => Convert.FromBase64String(b64);

    public static string Padded(string b64)
    {
        // A length of 6 leaves 2, so two signs are added; a multiple of 4 is returned unchanged.
        var r = b64.Length % 4;
        return r == 0 ? b64 : b64 + new string('=', 4 - r);
    }

    public static string Unpadded(string b64) => b64.TrimEnd('=');
}
