using System.Text;

namespace Engine.UI;

/// <summary>Headless metrics: every character advances the same fraction of the font size, and a line is a fixed multiple of it.</summary>
public sealed class FixedAdvanceFontMetrics(float advancePerSize = 0.5f, float lineHeightPerSize = 1f) : IFontMetrics
{
    public float AdvancePerSize { get; } = advancePerSize;

    public float LineHeightPerSize { get; } = lineHeightPerSize;

    public float GetAdvance(Rune character, float fontSize) => AdvancePerSize * fontSize;

    public float GetLineHeight(float fontSize) => LineHeightPerSize * fontSize;
}
