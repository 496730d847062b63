using FontStashSharp;

namespace Engine.Desktop.Fonts;

/// <summary>A font rasterised at a whole size and the scale that brings it to the size asked for.</summary>
public readonly record struct SizedFont(SpriteFontBase Font, float Scale);
