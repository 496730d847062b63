using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lays styled runs out in a rectangle: lines break at line feeds and, when wrapping, before the
/// first character that would cross the right edge — at the last space, next to a CJK character
/// (which may break anywhere), or inside a word too long for a line. A line is as tall as its
/// largest character's line height times the line spacing; lines are aligned as the anchor says.
/// </summary>
internal sealed class TextLayout
{
    private TextLayout(List<PlacedTextRun> runs, float width, float height)
    {
        Runs = runs;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<PlacedTextRun> Runs { get; }

    /// <summary>Width of the widest line, trailing spaces left out.</summary>
    public float Width { get; }

    /// <summary>Height of the lines shown.</summary>
    public float Height { get; }

    public static TextLayout Build(IReadOnlyList<TextRun> runs, TextLayoutSettings settings, IFontMetrics metrics, LayoutRect rect)
    {
        var glyphs = Shape(runs, settings.FontSize, metrics);
        var maxWidth = settings.Wrap ? rect.Width : float.PositiveInfinity;
        var lines = BreakLines(glyphs, maxWidth);

        var heights = lines.Select(line => LineHeight(line, settings, metrics)).ToList();
        var shown = lines.Count;
        if (settings.Truncate)
        {
            var total = 0f;
            shown = 0;
            while (shown < lines.Count && total + heights[shown] <= rect.Height + 0.001f)
            {
                total += heights[shown++];
            }
        }

        var blockHeight = heights.Take(shown).Sum();
        var (alignX, alignY) = Factors(settings.Alignment);
        var top = rect.YMax - (rect.Height - blockHeight) * alignY;
        var placed = new List<PlacedTextRun>();
        var widest = 0f;
        for (var i = 0; i < shown; i++)
        {
            var line = lines[i];
            var width = VisibleWidth(line);
            widest = Math.Max(widest, width);
            var x = rect.XMin + (rect.Width - width) * alignX;
            top -= heights[i];
            Place(line, runs, settings.Color, x, top, heights[i], placed);
        }

        return new TextLayout(placed, widest, blockHeight);
    }

    private static List<Glyph> Shape(IReadOnlyList<TextRun> runs, int baseSize, IFontMetrics metrics)
    {
        var glyphs = new List<Glyph>();
        for (var r = 0; r < runs.Count; r++)
        {
            var size = runs[r].Size ?? baseSize;
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                if (rune.Value != '\r')
                {
                    glyphs.Add(new Glyph(rune, r, size, rune.Value == '\n' ? 0 : metrics.GetAdvance(rune, size)));
                }
            }
        }

        return glyphs;
    }

    private static List<List<Glyph>> BreakLines(List<Glyph> glyphs, float maxWidth)
    {
        var lines = new List<List<Glyph>>();
        var line = new List<Glyph>();
        var width = 0f;
        foreach (var glyph in glyphs)
        {
            if (glyph.Rune.Value == '\n')
            {
                lines.Add(line);
                line = new List<Glyph>();
                width = 0;
                continue;
            }

            // Spaces may hang past the edge; they are not counted when the line is aligned.
            if (line.Count > 0 && width + glyph.Advance > maxWidth && !Rune.IsWhiteSpace(glyph.Rune))
            {
                var cut = LastBreak(line, glyph);
                lines.Add(line.GetRange(0, cut));
                line = line.GetRange(cut, line.Count - cut);
                width = line.Sum(g => g.Advance);
            }

            line.Add(glyph);
            width += glyph.Advance;
        }

        lines.Add(line);
        return lines;
    }

    /// <summary>Where to end the line before <paramref name="next"/>: the last break opportunity, or right here when there is none.</summary>
    private static int LastBreak(List<Glyph> line, Glyph next)
    {
        if (IsBreakBetween(line[^1].Rune, next.Rune))
        {
            return line.Count;
        }

        for (var i = line.Count - 1; i > 0; i--)
        {
            if (IsBreakBetween(line[i - 1].Rune, line[i].Rune))
            {
                return i;
            }
        }

        return line.Count;
    }

    private static bool IsBreakBetween(Rune before, Rune after) => Rune.IsWhiteSpace(before) || IsCjk(before) || IsCjk(after);

    private static bool IsCjk(Rune rune) => rune.Value is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FFFF);

    private static float VisibleWidth(List<Glyph> line)
    {
        var end = line.Count;
        while (end > 0 && Rune.IsWhiteSpace(line[end - 1].Rune))
        {
            end--;
        }

        var width = 0f;
        for (var i = 0; i < end; i++)
        {
            width += line[i].Advance;
        }

        return width;
    }

    private static float LineHeight(List<Glyph> line, TextLayoutSettings settings, IFontMetrics metrics)
    {
        var size = line.Count == 0 ? settings.FontSize : line.Max(g => g.Size);
        return metrics.GetLineHeight(size) * settings.LineSpacing;
    }

    private static void Place(List<Glyph> line, IReadOnlyList<TextRun> runs, Color baseColor, float x, float bottom, float height, List<PlacedTextRun> into)
    {
        var start = 0;
        while (start < line.Count)
        {
            var runIndex = line[start].Run;
            var end = start;
            var text = new StringBuilder();
            var width = 0f;
            while (end < line.Count && line[end].Run == runIndex)
            {
                text.Append(line[end].Rune.ToString());
                width += line[end].Advance;
                end++;
            }

            var run = runs[runIndex];
            // Markup sets the colour, while the label's own alpha still fades the whole text.
            var color = run.Color is { } c ? c with { A = c.A * baseColor.A } : baseColor;
            into.Add(new PlacedTextRun(text.ToString(), color, line[start].Size, run.Style, new LayoutRect(x, bottom, width, height)));
            x += width;
            start = end;
        }
    }

    private static (float X, float Y) Factors(TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        return (column * 0.5f, row * 0.5f);
    }

    private readonly record struct Glyph(Rune Rune, int Run, int Size, float Advance);
}
