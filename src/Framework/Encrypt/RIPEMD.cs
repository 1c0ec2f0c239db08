/*
 * Computes a keyed RIPEMD-160 digest of a text, with key and text taken as UTF-8, and returns it
 * as lowercase hex.
 */
using System.Text;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Macs;
using Org.BouncyCastle.Crypto.Parameters;

namespace TarvishFramework.Encrypt;

/// <summary>HMAC-RIPEMD160 (the runtime has no RIPEMD, so it comes from BouncyCastle).</summary>
public static class RIPEMD
{
    static readonly UTF8Encoding utf8Enc = new(false);

    public static string RIPEMD160(string baseStr, string key)
    {
        var mac = new HMac(new RipeMD160Digest());
        mac.Init(new KeyParameter(utf8Enc.GetBytes(key)));
        var data = utf8Enc.GetBytes(baseStr);
        mac.BlockUpdate(data, 0, data.Length);
        // The digest is 20 bytes, so the returned text has 40 characters.
        var result = new byte[mac.GetMacSize()];
        mac.DoFinal(result, 0);
        return Convert.ToHexStringLower(result);
    }
}
