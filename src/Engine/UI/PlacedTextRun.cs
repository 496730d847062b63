using Engine.Core;

namespace Engine.UI;

/// <summary>A run of text placed on a line: its box in the label's rectangle space and its final colour and size.</summary>
internal readonly record struct PlacedTextRun(string Text, Color Color, float FontSize, FontStyle Style, LayoutRect Box);
