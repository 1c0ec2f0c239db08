/*
 * Computes keyed SHA-2 digests in one stateless call each; the hex methods only format what the
 * byte methods return.
 */
using System.Security.Cryptography;
using System.Text;

namespace TarvishFramework.Encrypt;

/// <summary>HMAC-SHA256 and HMAC-SHA512 of a text under a text key (both UTF-8).</summary>
public static class SHA_2
{
    static readonly UTF8Encoding utf8Enc = new(false);

    /// <summary>
    /// Gives 32 bytes, or 64 characters as hex; the SHA-512 pair gives 64 bytes and 128 characters.
    /// </summary>
    public static byte[] Sha256Bytes(string baseStr, string key) => HMACSHA256.HashData(utf8Enc.GetBytes(key), utf8Enc.GetBytes(baseStr));
    public static string Sha256Hex(string baseStr, string key) => Convert.ToHexStringLower(Sha256Bytes(baseStr, key));
    public static byte[] Sha512Bytes(string baseStr, string key) => HMACSHA512.HashData(utf8Enc.GetBytes(key), utf8Enc.GetBytes(baseStr));
    public static string Sha512Hex(string baseStr, string key) => Convert.ToHexStringLower(Sha512Bytes(baseStr, key));
}
