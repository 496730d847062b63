/*
 * Converts a segment header between its wire bytes and a value; Read and Write repeat the same
 * fixed offsets, so a layout change must be made in both and in Size.
 */
using System.Buffers.Binary;

namespace Engine.Net.Kcp;

/// <summary>The 24-byte segment header, all fields little-endian, in wire order.</summary>
internal readonly record struct KcpHeader(
    uint Conversation,
    KcpCommand Command,
    byte Fragment,
    ushort Window,
    uint Timestamp,
    uint SerialNumber,
    uint Una,
    uint Length)
{
    /// <summary>
    /// Sum of the field widths: 4 + 1 + 1 + 2 + 4 × 4.
    /// </summary>
    public const int Size = 24;

    /// <summary>
    /// Casts the command byte unchecked, so 80 yields an unnamed KcpCommand for which
    /// HasKnownCommand is false; a span under 24 bytes throws.
    /// </summary>
    public static KcpHeader Read(ReadOnlySpan<byte> source) => new(
        BinaryPrimitives.ReadUInt32LittleEndian(source),
        (KcpCommand)source[4],
        source[5],
        BinaryPrimitives.ReadUInt16LittleEndian(source[6..]),
        BinaryPrimitives.ReadUInt32LittleEndian(source[8..]),
        BinaryPrimitives.ReadUInt32LittleEndian(source[12..]),
        BinaryPrimitives.ReadUInt32LittleEndian(source[16..]),
        BinaryPrimitives.ReadUInt32LittleEndian(source[20..]));

    /// <summary>
    /// The range test relies on the commands being contiguous, 81 to 84.
    /// </summary>
    public bool HasKnownCommand => Command is >= KcpCommand.Push and <= KcpCommand.WindowTell;

    /// <summary>
    /// A destination under 24 bytes throws partway, leaving the earlier fields already written.
    /// </summary>
    public void Write(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(destination, Conversation);
        destination[4] = (byte)Command;
        destination[5] = Fragment;
        BinaryPrimitives.WriteUInt16LittleEndian(destination[6..], Window);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[8..], Timestamp);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[12..], SerialNumber);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[16..], Una);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[20..], Length);
    }
}
