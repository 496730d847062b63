using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Adapters;

/// <summary>An engine sprite as an interface image's sprite: its texture and its rectangle of it.</summary>
public sealed class SpriteImageSource(Sprite sprite) : IUISprite
{
    public Sprite Sprite { get; } = sprite ?? throw new ArgumentNullException(nameof(sprite));

    public string Name => Sprite.Name;

    public Vector2 PixelSize => Sprite.Rect.Size;

    public object? Texture => Sprite.Texture;

    public Vector2 UvMin => Sprite.Rect.Min / TextureSize;

    public Vector2 UvMax => Sprite.Rect.Max / TextureSize;

    private Vector2 TextureSize => new(Sprite.Texture.Width, Sprite.Texture.Height);
}
