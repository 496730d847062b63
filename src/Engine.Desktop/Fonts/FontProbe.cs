using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Engine.Desktop.Fonts;

/// <summary>Opens font files and asks a face whether it has a glyph, so fonts are chosen by what they can draw.</summary>
internal static class FontProbe
{
    /// <summary>The same rasteriser the font system draws with, so a face it accepts here it can draw.</summary>
    private static readonly IFontLoader Loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());

    /// <summary>The first face of the font file that can be drawn and has every one of <paramref name="codepoints"/>, or null.</summary>
    public static FontFace? FirstFaceWith(string path, ReadOnlySpan<int> codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return FirstFaceWith(path, file, codepoints);
    }

    public static FontFace? FirstFaceWith(string source, byte[] file, ReadOnlySpan<int> codepoints)
    {
        int faces;
        try
        {
            faces = FontCollection.FaceCount(file);
        }
        catch (OverflowException)
        {
            return null;
        }

        for (var index = 0; index < faces; index++)
        {
            try
            {
                var face = FontCollection.ExtractFace(file, index);
                if (HasAll(face, codepoints))
                {
                    return new FontFace(faces > 1 ? $"{source}#{index}" : source, face);
                }
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException)
            {
                return null;
            }
        }

        return null;
    }

    private static bool HasAll(byte[] face, ReadOnlySpan<int> codepoints)
    {
        IFontSource source;
        try
        {
            // Sizing needs these tables too, so a face without them is as good as unreadable.
            FontTables.AscentToDescentPerEm(face);
            source = Loader.Load(face);
        }
        catch (Exception)
        {
            // The rasteriser reports unreadable fonts with a bare exception.
            return false;
        }

        using (source)
        {
            foreach (var codepoint in codepoints)
            {
                if (source.GetGlyphId(codepoint) is null)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
