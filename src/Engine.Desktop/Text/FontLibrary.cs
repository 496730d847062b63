using Engine.Core;
using FontStashSharp;

namespace Engine.Desktop.Text;

/// <summary>
/// The fonts text is drawn and measured with. The default font is a chain of system faces: one with
/// Chinese glyphs, then a Latin one for anything the first lacks. Fonts added from bytes (a font file
/// carried in a package) are looked up by name and fall back to the same chain. Glyphs are rasterised
/// on demand at whole pixel sizes.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string NoChineseFontWarning = "No font with Chinese glyphs was found in the system font folders; Chinese text will not show.";
    public const string NoFontWarning = "No usable font was found in the system font folders; text will not show.";

    private readonly IReadOnlyList<FontFace> chain;
    private readonly FontSystem? defaultFonts;
    private readonly Dictionary<string, FontSystem> named = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A library over the given fallback chain (first face first); warns once when it has no Chinese face.</summary>
    public FontLibrary(FontFace? chinese, FontFace? latin)
    {
        chain = new[] { chinese, latin }.OfType<FontFace>().ToArray();
        if (chain.Count == 0)
        {
            Logger.Warning(NoFontWarning);
            return;
        }

        if (chinese is null)
        {
            Logger.Warning(NoChineseFontWarning);
        }

        defaultFonts = Build(chain);
    }

    /// <summary>The faces of the default font, first choice first.</summary>
    public IReadOnlyList<FontFace> Chain => chain;

    /// <summary>A library over the fonts of the standard system font folders.</summary>
    public static FontLibrary FromSystemFonts() => FromFolders(SystemFonts.StandardFolders());

    public static FontLibrary FromFolders(IReadOnlyList<string> folders) =>
        new(SystemFonts.FindChinese(folders), SystemFonts.FindLatin(folders));

    /// <summary>Makes a font file's bytes (.ttf, .otf or the first face of a collection) available under <paramref name="name"/>.</summary>
    public void AddFont(string name, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        var face = new FontFace(name, FontCollection.ExtractFace(data, 0));
        try
        {
            var fonts = Build([face, .. chain]);
            if (named.Remove(name, out var previous))
            {
                previous.Dispose();
            }

            named.Add(name, fonts);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The rasteriser reports unreadable fonts with a bare exception.
            throw new InvalidDataException($"the font '{name}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The font <paramref name="name"/> (the default font when null, empty or unknown) at a pixel size, or null without any font.</summary>
    public SpriteFontBase? Get(string? name, float pixelSize)
    {
        var fonts = name is { Length: > 0 } && named.TryGetValue(name, out var found) ? found : defaultFonts;
        return fonts?.GetFont(PixelSize(pixelSize));
    }

    /// <summary>The whole pixel size glyphs are rasterised at for a requested size.</summary>
    public static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    public void Dispose()
    {
        defaultFonts?.Dispose();
        foreach (var fonts in named.Values)
        {
            fonts.Dispose();
        }

        named.Clear();
    }

    private static FontSystem Build(IEnumerable<FontFace> faces)
    {
        var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false });
        foreach (var face in faces)
        {
            fonts.AddFont(face.Data);
        }

        return fonts;
    }
}
