namespace Engine.Desktop.Fonts;

/// <summary>One font face ready for the glyph rasteriser (collections already split), and where it came from.</summary>
public sealed record FontFace(string Source, byte[] Data);
