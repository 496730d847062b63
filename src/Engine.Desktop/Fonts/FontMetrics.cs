using System.Text;
using Engine.UI;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop.Fonts;

/// <summary>
/// The interface toolkit's text measures, taken from the font of a <see cref="FontLibrary"/> the
/// way text is drawn (same rasterised size, same scale), so layout and drawing agree glyph for glyph.
/// Advances are kept once measured, until the library's faces change.
/// </summary>
internal sealed class FontMetrics(FontLibrary fonts) : IFontMetrics
{
    private readonly Dictionary<(int Rune, float RasterSize), float> advances = new();
    private int measuredVersion;

    public float GetAdvance(Rune character, float fontSize)
    {
        DropStaleMeasures();
        if (fonts.Get(fontSize) is not { } sized)
        {
            return 0;
        }

        var key = (character.Value, sized.Font.FontSize);
        if (!advances.TryGetValue(key, out var advance))
        {
            var glyphs = sized.Font.GetGlyphs(character.ToString(), Vector2.Zero, Vector2.Zero, null, 0, 0);
            advance = glyphs.Count > 0 ? glyphs[0].XAdvance : 0;
            advances.Add(key, advance);
        }

        return advance * sized.Scale;
    }

    public float GetLineHeight(float fontSize) => fonts.Get(fontSize) is { } sized ? sized.Font.LineHeight * sized.Scale : fontSize;

    private void DropStaleMeasures()
    {
        if (measuredVersion != fonts.Version)
        {
            advances.Clear();
            measuredVersion = fonts.Version;
        }
    }
}
