using System.Security.Cryptography;

namespace Platform.Services;

/// <summary>A bundle's 128-bit content hash: the first 16 bytes of the SHA-256 of the archive's bytes.</summary>
public readonly record struct Hash128
{
    readonly ulong hi, lo;

    public Hash128(ulong high, ulong low) { hi = high; lo = low; }

    public static Hash128 Zero => default;
    /// <summary>False for the zero hash, which stands for "no hash known".</summary>
    public bool IsValid => hi != 0 || lo != 0;

    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> d = stackalloc byte[32];
        SHA256.HashData(data, d);
        return FromBytes(d);
    }

    public static Hash128 Compute(Stream data)
    {
        Span<byte> d = stackalloc byte[32];
        SHA256.HashData(data, d);
        return FromBytes(d);
    }

    static Hash128 FromBytes(ReadOnlySpan<byte> d) =>
        new(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(d), System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(d[8..]));

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public override string ToString() => hi.ToString("x16") + lo.ToString("x16");

    /// <summary>Reads 32 hexadecimal digits; an empty (or null) text is the zero hash.</summary>
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (string.IsNullOrEmpty(text)) return true;
        if (text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var h) ||
            !ulong.TryParse(text.AsSpan(16, 16), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var l)) return false;
        hash = new Hash128(h, l);
        return true;
    }

    /// <summary>Like <see cref="TryParse"/>; text that is not a hash gives the zero hash.</summary>
    public static Hash128 Parse(string? text) => TryParse(text, out var h) ? h : default;
}
