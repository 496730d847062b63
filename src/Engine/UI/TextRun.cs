using Engine.Core;

namespace Engine.UI;

/// <summary>A stretch of text in one style: a markup colour and size when set (the label's own otherwise), and bold/italic.</summary>
public readonly record struct TextRun(string Text, Color? Color, int? Size, FontStyle Style);
