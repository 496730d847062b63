using Engine.Core;

namespace Engine.UI;

/// <summary>A label's settings that shape its layout.</summary>
internal readonly record struct TextLayoutSettings(int FontSize, Color Color, TextAnchor Alignment, bool Wrap, bool Truncate, float LineSpacing);
