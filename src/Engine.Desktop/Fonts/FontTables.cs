using System.Buffers.Binary;

namespace Engine.Desktop.Fonts;

/// <summary>Reads the few numbers of a font's tables that sizing needs.</summary>
internal static class FontTables
{
    /// <summary>
    /// How much taller than its em the rasteriser takes a face to be: it sizes faces by the height from
    /// the lowest descender to the highest ascender, while font sizes here are em sizes, as usual.
    /// </summary>
    public static float AscentToDescentPerEm(ReadOnlySpan<byte> face)
    {
        var head = Find(face, "head"u8);
        var hhea = Find(face, "hhea"u8);
        if (head.Length < 20 || hhea.Length < 8)
        {
            throw new InvalidDataException("the font has no usable head or hhea table");
        }

        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (unitsPerEm == 0 || ascender - descender <= 0)
        {
            throw new InvalidDataException("the font's em or line height is zero");
        }

        return (ascender - descender) / (float)unitsPerEm;
    }

    private static ReadOnlySpan<byte> Find(ReadOnlySpan<byte> face, ReadOnlySpan<byte> tag)
    {
        if (face.Length < 12)
        {
            return default;
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        for (var t = 0; t < count && 12 + 16 * (t + 1) <= face.Length; t++)
        {
            var record = face.Slice(12 + 16 * t, 16);
            if (record[..4].SequenceEqual(tag))
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return offset + length <= (uint)face.Length ? face.Slice((int)offset, (int)length) : default;
            }
        }

        return default;
    }
}
