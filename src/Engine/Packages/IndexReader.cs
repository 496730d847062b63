/*
 * Walks a span of index bytes from front to back, decoding little-endian integers and
 * length-prefixed strings. The reads all go through Take, which checks the remaining length before
 * advancing, so a truncated index raises a PackageFormatException. Being a mutable struct, it must
 * be passed by reference, or the caller's position will not move.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Packages;

/// <summary>Reads the index of a package; every read is checked against what is left.</summary>
internal ref struct IndexReader(ReadOnlySpan<byte> bytes)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private ReadOnlySpan<byte> rest = bytes;

    public readonly int Remaining => rest.Length;

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    /// <summary>
    /// A 16-bit byte count precedes the text: the bytes 02 00 61 62 give "ab" and lower Remaining
    /// by 4.
    /// </summary>
    public string ReadString(string what)
    {
        var length = ReadUInt16();
        if (length > PackageFormat.MaxNameBytes)
        {
            throw new PackageFormatException($"the {what} is {length} bytes long, more than the {PackageFormat.MaxNameBytes} allowed");
        }

        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new PackageFormatException($"the {what} is not valid UTF-8");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > rest.Length)
        {
            throw new PackageFormatException("the package index ends in the middle of an entry");
        }

        var taken = rest[..count];
        rest = rest[count..];
        return taken;
    }
}
