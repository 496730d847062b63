using System.Text;

namespace Engine.UI;

/// <summary>How wide characters are and how tall lines are, at a font size in pixels; the backend measures its real font.</summary>
public interface IFontMetrics
{
    float GetAdvance(Rune character, float fontSize);

    float GetLineHeight(float fontSize);
}
