/*
 * Encrypts and decrypts texts and byte arrays with one key and IV fixed at construction. The text
 * methods wrap the byte methods with UTF-8 and Base64, and both directions meet in Run, which uses
 * the single cipher object under a lock. A text must be decrypted with the same key and IV that
 * encrypted it.
 */
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace TarvishFramework.Encrypt;

/// <summary>
/// Rijndael with a 256-bit key and a 256-bit block (not AES, whose block is 128 bits), CBC, PKCS7.
/// Key and IV are the UTF-8 bytes of two texts of 32 bytes each.
/// </summary>
public sealed class AES256
{
    const int SIZE = 32;
    readonly UTF8Encoding utf8Enc = new(false);
    readonly byte[] keyBytes;
    readonly byte[] IVBytes;
    readonly PaddedBufferedBlockCipher rijndael;

    public AES256(string key, string initalizationVector) : this(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(initalizationVector)) { }

    internal AES256(byte[] key, byte[] iv)
    {
        if (key.Length != SIZE) throw new ArgumentException($"The key must be {SIZE} bytes of UTF-8, not {key.Length}.", nameof(key));
        if (iv.Length != SIZE) throw new ArgumentException($"The initialisation vector must be {SIZE} bytes of UTF-8, not {iv.Length}.", nameof(iv));
        // The arrays are kept, not copied, so a caller of this constructor must not change them
        // afterwards.
        keyBytes = key;
        IVBytes = iv;
        rijndael = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
    }

    public string Encrypt(string text) => Convert.ToBase64String(EncryptBytes(utf8Enc.GetBytes(text)));

    public string Decrypt(string base64) => utf8Enc.GetString(DecryptBytes(Convert.FromBase64String(base64)));

    /// <summary>
    /// Padding is always added: 10 bytes give 32, and 32 bytes give 64.
    /// </summary>
    internal byte[] EncryptBytes(byte[] plain) => Run(true, plain);

    internal byte[] DecryptBytes(byte[] cipher) => Run(false, cipher);

    byte[] Run(bool encrypt, byte[] input)
    {
        // The cipher object holds state during an operation, so concurrent calls must take turns.
        lock (rijndael)
        {
            // Initialising on each call restores the direction and the IV, so no call depends on
            // the one before.
            rijndael.Init(encrypt, new ParametersWithIV(new KeyParameter(keyBytes), IVBytes));
            try { return rijndael.DoFinal(input); }
            catch (InvalidCipherTextException e) { throw new System.Security.Cryptography.CryptographicException("The cipher text could not be deciphered: " + e.Message, e); }
            catch (DataLengthException e) { throw new System.Security.Cryptography.CryptographicException("The cipher text has a wrong length: " + e.Message, e); }
        }
    }
}
