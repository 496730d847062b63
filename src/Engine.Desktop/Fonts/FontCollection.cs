using System.Buffers.Binary;

namespace Engine.Desktop.Fonts;

/// <summary>
/// Reads TrueType/OpenType collections (.ttc/.otc). The glyph rasteriser only reads a lone face from
/// the start of its buffer, so a face of a collection is copied out into a standalone font file: its
/// table directory followed by its tables, with the table offsets rewritten.
/// </summary>
internal static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int FaceHeaderSize = 12;
    private const int TableRecordSize = 16;

    public static bool IsCollection(ReadOnlySpan<byte> font) =>
        font.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(font) == CollectionTag;

    public static int FaceCount(ReadOnlySpan<byte> collection) =>
        IsCollection(collection) ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(collection[8..])) : 1;

    /// <summary>The standalone font of face <paramref name="index"/>; a lone font comes back as it is.</summary>
    public static byte[] ExtractFace(byte[] font, int index)
    {
        if (!IsCollection(font))
        {
            return index == 0 ? font : throw new ArgumentOutOfRangeException(nameof(index), index, "a single font has only face 0");
        }

        try
        {
            return Extract(font, index);
        }
        catch (ArgumentOutOfRangeException e) when (e.ParamName != nameof(index))
        {
            throw new InvalidDataException("the font collection is truncated", e);
        }
    }

    private static byte[] Extract(byte[] collection, int index)
    {
        var count = FaceCount(collection);
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collection has {count} faces");
        }

        var source = collection.AsSpan();
        var faceOffset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(source[(12 + 4 * index)..]));
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(source[(faceOffset + 4)..]);
        var directorySize = FaceHeaderSize + TableRecordSize * tableCount;

        var size = directorySize;
        for (var t = 0; t < tableCount; t++)
        {
            size += Align4(TableLength(source, faceOffset, t));
        }

        var face = new byte[size];
        source.Slice(faceOffset, directorySize).CopyTo(face);
        var at = directorySize;
        for (var t = 0; t < tableCount; t++)
        {
            var record = faceOffset + FaceHeaderSize + TableRecordSize * t;
            var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(source[(record + 8)..]));
            var length = TableLength(source, faceOffset, t);
            source.Slice(offset, length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(FaceHeaderSize + TableRecordSize * t + 8), (uint)at);
            at += Align4(length);
        }

        return face;
    }

    private static int TableLength(ReadOnlySpan<byte> source, int faceOffset, int table) =>
        checked((int)BinaryPrimitives.ReadUInt32BigEndian(source[(faceOffset + FaceHeaderSize + TableRecordSize * table + 12)..]));

    private static int Align4(int length) => (length + 3) & ~3;
}
