using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace TarvishFramework.Encrypt;

public struct JWTHeaderStruct
{
    public string alg;
    public string typ;
}

/// <summary>
/// Signed tokens: header and body as padded standard Base64 of their JSON, the signature the
/// unpadded Base64 of HMAC-SHA256 over "header.body".
/// </summary>
public static class JWT
{
    public static JWTHeaderStruct headerStruct = new() { alg = "HS256", typ = "JWT" };

    public static string Create<T>(T body, string key)
    {
        var h = Base64.FromString(Json.ToJson(headerStruct));
        var b = Base64.FromString(Json.ToJson(body));
        return h + "." + b + "." + Signature(h, b, key);
    }

    static string Signature(string h, string b, string key) => Base64.Unpadded(Base64.FromBytes(SHA_2.Sha256Bytes(h + "." + b, key)));

    /// <summary>The body of a token signed with key; a new empty record for anything else.</summary>
    public static T Read<T>(string data, string key) where T : new()
    {
        var parts = (data ?? "").Split('.');
        if (parts.Length != 3) return new T();
        var expected = Encoding.ASCII.GetBytes(Signature(parts[0], parts[1], key));
        var given = Encoding.UTF8.GetBytes(parts[2]);
        // Compared in constant time, so the answer's timing tells nothing about a forged signature.
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return new T();
        try { return Json.FromJson<T>(Base64.ConvertToStr(parts[1])) ?? new T(); }
        catch (Exception e) when (e is FormatException or JsonException) { return new T(); }
    }
}
