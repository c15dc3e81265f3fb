namespace Engine;

/// <summary>A 128-bit content version hash; its text form is 32 hexadecimal digits. All zeros is the invalid hash.</summary>
public readonly record struct Hash128(ulong high, ulong low)
{
    public bool isValid => high != 0 || low != 0;

    /// <summary>Parses 32 hexadecimal digits; empty text gives the invalid hash.</summary>
    public static Hash128 Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        if (text.Length != 32 || !text.All(Uri.IsHexDigit))
            throw new FormatException($"hash \"{text}\" is not 32 hexadecimal digits");
        return new Hash128(Convert.ToUInt64(text[..16], 16), Convert.ToUInt64(text[16..], 16));
    }

    /// <summary>The content hash of some bytes: the first 128 bits of their SHA-256 digest.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(bytes, digest);
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));
    }

    public override string ToString() => high.ToString("x16") + low.ToString("x16");
}
