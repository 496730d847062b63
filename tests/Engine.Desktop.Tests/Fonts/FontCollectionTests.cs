/*
 * Checks that single fonts can be taken out of a font collection file and that damaged input is
 * refused. One test reads a real installed collection. The others make their own with
 * WrapInCollection, which puts a collection header before a plain font, so the expected result is
 * known exactly. Tables then reads both fonts into tag and content pairs, which lets them be
 * compared even if their tables lie at different offsets.
 */
using System.Buffers.Binary;
using Engine.Desktop.Fonts;

namespace Engine.Desktop.Tests.Fonts;

public sealed class FontCollectionTests
{
    [SkippableFact]
    public void Every_face_of_a_real_collection_comes_out_as_a_font_with_its_glyphs()
    {
        var collection = File.ReadAllBytes(InstalledFonts.Require(InstalledFonts.ChineseCollection));

        Assert.True(FontCollection.IsCollection(collection));
        Assert.Equal(2, FontCollection.FaceCount(collection));
        for (var index = 0; index < 2; index++)
        {
            var face = FontCollection.ExtractFace(collection, index);
            // An extracted face must stand alone as a plain font, and the probe must find both a
            // Chinese and a Latin character in it.
            Assert.False(FontCollection.IsCollection(face));
            Assert.NotNull(FontProbe.FirstFaceWith("face", face, ['中', 'A']));
        }
    }

    [SkippableFact]
    public void A_face_wrapped_in_a_collection_comes_back_with_its_tables_byte_for_byte()
    {
        var font = File.ReadAllBytes(InstalledFonts.Require(InstalledFonts.Sans));
        var wrapped = WrapInCollection(font);

        var face = FontCollection.ExtractFace(wrapped, 0);

        Assert.Equal(Tables(font), Tables(face));
        // A plain font needs no extraction, so index 0 returns the very same array and not a copy.
        Assert.Same(font, FontCollection.ExtractFace(font, 0));
    }

    [SkippableFact]
    public void Broken_collections_and_missing_faces_are_refused()
    {
        var wrapped = WrapInCollection(File.ReadAllBytes(InstalledFonts.Require(InstalledFonts.Sans)));

        Assert.Throws<ArgumentOutOfRangeException>(() => FontCollection.ExtractFace(wrapped, 1));
        // The first 200 bytes hold the header and at most (200 - 16 - 12) / 16 = 10 whole table
        // records, but not the table data. Extraction throws on this, whereas the probe answers
        // unusable bytes with null.
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(wrapped[..200], 0));
        Assert.Null(FontProbe.FirstFaceWith("truncated", wrapped[..200], ['A']));
        Assert.Null(FontProbe.FirstFaceWith("noise", new byte[4096], ['A']));
    }

    /// <summary>A one-face collection: its header, then the font with every table offset moved past the header.</summary>
    private static byte[] WrapInCollection(byte[] font)
    {
        // Four fields of 4 bytes: tag, version, face count and the offset of the only face, which
        // begins right after them.
        const int header = 16;
        var result = new byte[header + font.Length];
        "ttcf"u8.CopyTo(result);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12), header);
        font.CopyTo(result, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            // Offsets in a collection count from the start of the whole file, so each must grow by
            // 16. Records of 16 bytes follow the font's 12-byte header and keep the offset at byte
            // 8: the first field is at 16 + 12 + 8 = 36, and a value of 300 there becomes 316.
            var offsetField = result.AsSpan(header + 12 + 16 * t + 8);
            BinaryPrimitives.WriteUInt32BigEndian(offsetField, BinaryPrimitives.ReadUInt32BigEndian(offsetField) + header);
        }

        return result;
    }

    /// <summary>Each table's tag and bytes, wherever the file keeps them.</summary>
    private static Dictionary<string, byte[]> Tables(byte[] font)
    {
        var tables = new Dictionary<string, byte[]>();
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < count; t++)
        {
            var record = font.AsSpan(12 + 16 * t);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Stores a copy of the table's bytes; a tag that occurs twice makes Add throw.
            tables.Add(tag, font.AsSpan(offset, length).ToArray());
        }

        return tables;
    }
}
