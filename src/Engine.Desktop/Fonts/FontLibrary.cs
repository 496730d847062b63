using Engine.Core;
using FontStashSharp;

namespace Engine.Desktop.Fonts;

/// <summary>
/// The font text is drawn and measured with: a chain of faces where each glyph comes from the first
/// face that has it. From the system it is a face with Chinese glyphs, then a Latin one; a font file
/// carried by the game (<see cref="AddFont"/>) goes in front of them. Sizes are em sizes in pixels;
/// glyphs are rasterised on demand at whole sizes and scaled to the size asked for.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string NoChineseFontWarning = "No font with Chinese glyphs was found in the system font folders; Chinese text will not show.";
    public const string NoFontWarning = "No usable font was found in the system font folders; text will not show until a font is added.";

    private readonly List<FontFace> chain;
    private FontSystem? fonts;
    private float rasterPerEm = 1f;

    /// <summary>A library over the given faces (first choice first); warns once when it has no Chinese face, or none at all.</summary>
    public FontLibrary(FontFace? chinese, FontFace? latin)
    {
        chain = new[] { chinese, latin }.OfType<FontFace>().ToList();
        if (chain.Count == 0)
        {
            Logger.Warning(NoFontWarning);
        }
        else if (chinese is null)
        {
            Logger.Warning(NoChineseFontWarning);
        }

        Rebuild();
    }

    /// <summary>The faces glyphs are looked up in, first choice first.</summary>
    public IReadOnlyList<FontFace> Chain => chain;

    /// <summary>Counts changes of the chain, so measures taken before a change can be dropped.</summary>
    public int Version { get; private set; }

    /// <summary>A library over the fonts of the standard system font folders.</summary>
    public static FontLibrary FromSystemFonts() => FromFolders(SystemFonts.StandardFolders());

    public static FontLibrary FromFolders(IReadOnlyList<string> folders)
    {
        var (chinese, latin) = SystemFonts.Find(folders);
        return new FontLibrary(chinese, latin);
    }

    /// <summary>
    /// Puts a font file's face (.ttf, .otf, or the first face of a collection) first in the chain; the
    /// faces already there still supply the glyphs it lacks. Text laid out before keeps its layout until
    /// it is rebuilt.
    /// </summary>
    public void AddFont(string source, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var face = new FontFace(source, FontCollection.ExtractFace(data, 0));
        if (FontProbe.FirstFaceWith(source, face.Data, ReadOnlySpan<int>.Empty) is null)
        {
            throw new InvalidDataException($"the font '{source}' cannot be read");
        }

        chain.Insert(0, face);
        Rebuild();
        Version++;
    }

    /// <summary>The font at an em size in pixels, or null while there is no face or the size is not positive.</summary>
    public SizedFont? Get(float emSize)
    {
        if (fonts is null || !(emSize > 0))
        {
            return null;
        }

        var raster = emSize * rasterPerEm;
        var whole = Math.Max(1, (int)MathF.Round(raster));
        return new SizedFont(fonts.GetFont(whole), raster / whole);
    }

    public void Dispose()
    {
        fonts?.Dispose();
        fonts = null;
    }

    private void Rebuild()
    {
        fonts?.Dispose();
        fonts = null;
        if (chain.Count == 0)
        {
            return;
        }

        // Straight alpha like every other texture drawn; no kerning, since layout measures glyph by glyph.
        fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false }) { UseKernings = false };
        foreach (var face in chain)
        {
            fonts.AddFont(face.Data);
        }

        rasterPerEm = FontTables.AscentToDescentPerEm(chain[0].Data);
    }
}
