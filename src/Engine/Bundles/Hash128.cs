using System.Globalization;
using System.Security.Cryptography;

namespace Engine.Bundles;

/// <summary>A 128-bit version hash; its text form is 32 lower-case hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public bool IsValid => High != 0 || Low != 0;

    /// <summary>The hash of a bundle's bytes: the first 128 bits of their SHA-256.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> d = stackalloc byte[32];
        SHA256.HashData(data, d);
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(d),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(d[8..]));
    }

    /// <summary>Reads exactly 32 hexadecimal digits; anything else is the empty hash.</summary>
    public static Hash128 Parse(string? text) => TryParse(text, out var h) ? h : default;

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text == null || text.Length != 32) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        hash = new Hash128(ulong.Parse(text.AsSpan(0, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            ulong.Parse(text.AsSpan(16, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return true;
    }

    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
