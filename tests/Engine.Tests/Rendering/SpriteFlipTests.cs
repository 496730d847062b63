/*
 * Checks that FlipX and FlipY mirror a sprite about its pivot rather than its centre. With the
 * pivot in a corner, a flip moves the whole sprite to the other side of its position, which
 * GetWorldCorners makes visible.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SpriteFlipTests
{
    private readonly EngineHost host = new();

    [Theory]
    [InlineData(false, false, 2f, 1f)]
    [InlineData(true, false, -2f, 1f)]
    [InlineData(false, true, 2f, -1f)]
    [InlineData(true, true, -2f, -1f)]
    public void Flipping_mirrors_the_sprite_about_its_pivot(bool flipX, bool flipY, float right, float top)
    {
        // 200×100 pixels at 100 per unit, pivot at the lower-left corner: 2×1 units up and to the right.
        var sprite = new Sprite(new Texture2D(200, 100), new Rect(0, 0, 200, 100), Vector2.Zero);
        var shown = new SceneObject("shown").AddComponent<SpriteRenderer>();
        shown.Transform.Position = new Vector3(5, 5, 0);
        shown.Sprite = sprite;
        shown.FlipX = flipX;
        shown.FlipY = flipY;

        Span<Vector3> corners = stackalloc Vector3[4];
        shown.GetWorldCorners(corners);

        // The first corner sits on the pivot, so no flip moves it.
        Assert.Equal(new Vector3(5, 5, 0), corners[0]);
        // Index 2 is the corner opposite the pivot; flipped in X only, it lands at (5 - 2, 5 + 1)
        // = (3, 6).
        Assert.Equal(new Vector3(5 + right, 5 + top, 0), corners[2]);
    }
}
