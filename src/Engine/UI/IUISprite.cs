using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What an interface image needs from a sprite: its name, its native size in pixels, and where its
/// pixels are for the backend (a texture and the sprite's part of it). The rendering subsystem's
/// sprites implement it.
/// </summary>
public interface IUISprite
{
    string Name { get; }

    /// <summary>Native size in pixels; an image's native size.</summary>
    Vector2 PixelSize { get; }

    /// <summary>The texture the backend draws from; opaque to the interface toolkit.</summary>
    object? Texture { get; }

    /// <summary>Lower-left corner of the sprite in texture coordinates (0..1).</summary>
    Vector2 UvMin { get; }

    /// <summary>Upper-right corner of the sprite in texture coordinates (0..1).</summary>
    Vector2 UvMax { get; }
}
