using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Engine.Packages;

/// <summary>
/// A 128-bit content hash, written as 32 hexadecimal digits. A package's hash is the MD5 of its file
/// bytes; the package cache is keyed by name and hash and checks downloaded bytes against it.
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    public const int ByteLength = 16;
    public const int TextLength = 32;

    private readonly ulong high;
    private readonly ulong low;

    public Hash128(ulong high, ulong low)
    {
        this.high = high;
        this.low = low;
    }

    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != ByteLength)
        {
            throw new ArgumentException($"a 128-bit hash needs {ByteLength} bytes, not {bytes.Length}", nameof(bytes));
        }

        return new Hash128(BinaryPrimitives.ReadUInt64BigEndian(bytes), BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    /// <summary>The content hash of a package file's bytes.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> bytes) => FromBytes(MD5.HashData(bytes));

    /// <summary>Parses exactly 32 hexadecimal digits (either case).</summary>
    public static Hash128 Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"'{text}' is not a 128-bit hash of {TextLength} hexadecimal digits");

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != TextLength)
        {
            return false;
        }

        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h)
            || !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var l))
        {
            return false;
        }

        hash = new Hash128(h, l);
        return true;
    }

    /// <summary>The last 64 bits, for values derived from the hash that must be the same in every process.</summary>
    internal ulong Low => low;

    public bool Equals(Hash128 other) => high == other.high && low == other.low;

    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(high, low);

    public override string ToString() => high.ToString("x16", CultureInfo.InvariantCulture) + low.ToString("x16", CultureInfo.InvariantCulture);

    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);

    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}
