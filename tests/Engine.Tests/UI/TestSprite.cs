using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A sprite taking the right half of a texture.</summary>
public sealed record TestSprite(string Name, Vector2 PixelSize) : IUISprite
{
    public object? Texture { get; } = new object();

    public Vector2 UvMin => new(0.5f, 0);

    public Vector2 UvMax => Vector2.One;
}
