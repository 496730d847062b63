using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws textured quads in order through one transform to pixels, optionally clipped to a scissor
/// rectangle. A quad that is an upright-or-rotated rectangle over whole texels, flat in depth, goes
/// through the sprite batch; anything else (skewed, tilted towards the camera, cut mid-texel as a
/// partly filled image is) is drawn as two triangles with the same states, so nothing is approximated.
/// Colours are straight (not premultiplied) alpha throughout.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const float Tolerance = 1e-4f;
    private const float TexelTolerance = 1e-3f;
    private const int MaxQuadsPerDraw = 1024;

    // State objects belong to the device they were first used with, so each batch has its own.
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None };
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch sprites;
    private readonly BasicEffect triangleEffect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuadsPerDraw * 4];
    private readonly short[] indices = BuildIndices();
    private Matrix transform;
    private RasterizerState rasterizer;
    private bool open;
    private bool spritesOpen;
    private Texture2D? triangleTexture;
    private int triangleQuads;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        sprites = new SpriteBatch(device);
        triangleEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
        rasterizer = unclipped;
    }

    /// <summary>The sprite batch, open with this batch's transform and states, for drawing text runs in order.</summary>
    public SpriteBatch Sprites
    {
        get
        {
            UseSprites();
            return sprites;
        }
    }

    /// <summary>Starts drawing through <paramref name="toPixels"/>; a scissor rectangle (in pixels) clips what follows.</summary>
    public void Begin(Matrix toPixels, Rectangle? scissor = null)
    {
        if (open)
        {
            throw new InvalidOperationException("the quad batch is already drawing");
        }

        open = true;
        transform = toPixels;
        rasterizer = scissor is null ? unclipped : clipped;
        if (scissor is { } clip)
        {
            device.ScissorRectangle = clip;
        }
    }

    public void Draw(Texture2D texture, in TexturedQuad quad, Color color)
    {
        if (!open)
        {
            throw new InvalidOperationException("Begin the quad batch before drawing");
        }

        if (Vector3.Cross(quad.BottomRight - quad.BottomLeft, quad.TopLeft - quad.BottomLeft) == Vector3.Zero)
        {
            return;
        }

        if (TryAsSprite(texture, quad, out var sprite))
        {
            UseSprites();
            sprites.Draw(texture, sprite.Position, sprite.Source, color, sprite.Rotation, Microsoft.Xna.Framework.Vector2.Zero, sprite.Scale, SpriteEffects.None, sprite.Depth);
        }
        else
        {
            AddTriangles(texture, quad, color);
        }
    }

    public void End()
    {
        if (spritesOpen)
        {
            sprites.End();
            spritesOpen = false;
        }

        FlushTriangles();
        open = false;
    }

    public void Dispose()
    {
        sprites.Dispose();
        triangleEffect.Dispose();
        unclipped.Dispose();
        clipped.Dispose();
    }

    private void UseSprites()
    {
        FlushTriangles();
        if (!spritesOpen)
        {
            sprites.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, rasterizer, null, transform);
            spritesOpen = true;
        }
    }

    private void AddTriangles(Texture2D texture, in TexturedQuad quad, Color color)
    {
        if (spritesOpen)
        {
            sprites.End();
            spritesOpen = false;
        }

        if (!ReferenceEquals(texture, triangleTexture) || triangleQuads == MaxQuadsPerDraw)
        {
            FlushTriangles();
            triangleTexture = texture;
        }

        var at = triangleQuads * 4;
        vertices[at] = Vertex(quad.BottomLeft, color, quad.UvMin.X, quad.UvMin.Y);
        vertices[at + 1] = Vertex(quad.BottomRight, color, quad.UvMax.X, quad.UvMin.Y);
        vertices[at + 2] = Vertex(quad.TopRight, color, quad.UvMax.X, quad.UvMax.Y);
        vertices[at + 3] = Vertex(quad.TopLeft, color, quad.UvMin.X, quad.UvMax.Y);
        triangleQuads++;
    }

    private void FlushTriangles()
    {
        if (triangleQuads == 0)
        {
            return;
        }

        var viewport = device.Viewport;
        triangleEffect.World = Matrix.Identity;
        triangleEffect.View = Matrix.Identity;
        triangleEffect.Projection = transform * Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, -1);
        triangleEffect.Texture = triangleTexture;
        device.BlendState = BlendState.NonPremultiplied;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in triangleEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, triangleQuads * 4, indices, 0, triangleQuads * 2);
        }

        triangleQuads = 0;
        triangleTexture = null;
    }

    /// <summary>
    /// The sprite-batch form of the quad: the texel rectangle drawn from the bottom-left corner with a
    /// rotation and a signed scale (a negative y scale mirrors it); false when the quad has no such form.
    /// </summary>
    private static bool TryAsSprite(Texture2D texture, in TexturedQuad quad, out SpriteForm form)
    {
        form = default;
        var alongU = quad.BottomRight - quad.BottomLeft;
        var alongV = quad.TopLeft - quad.BottomLeft;
        var lengthU = alongU.Length();
        var lengthV = alongV.Length();
        var size = MathF.Max(lengthU, lengthV);
        var slack = Tolerance * size;
        if ((quad.BottomRight + alongV - quad.TopRight).Length() > slack
            || MathF.Abs(alongU.Z) > slack
            || MathF.Abs(alongV.Z) > slack
            || MathF.Abs(Vector3.Dot(alongU, alongV)) > Tolerance * lengthU * lengthV)
        {
            return false;
        }

        // Textures are stored bottom row first, so the lowest texture coordinate is the first row.
        if (!TryTexels(quad.UvMin.X * texture.Width, quad.UvMax.X * texture.Width, out var left, out var right)
            || !TryTexels(quad.UvMin.Y * texture.Height, quad.UvMax.Y * texture.Height, out var firstRow, out var endRow))
        {
            return false;
        }

        var source = new Rectangle(left, firstRow, right - left, endRow - firstRow);
        var cos = alongU.X / lengthU;
        var sin = alongU.Y / lengthU;
        var signedV = -sin * alongV.X + cos * alongV.Y;
        form = new SpriteForm(
            new Microsoft.Xna.Framework.Vector2(quad.BottomLeft.X, quad.BottomLeft.Y),
            source,
            MathF.Atan2(sin, cos),
            new Microsoft.Xna.Framework.Vector2(lengthU / source.Width, signedV / source.Height),
            quad.BottomLeft.Z);
        return true;
    }

    /// <summary>Whole texel edges for a span of texture coordinates scaled to texels, lowest first.</summary>
    private static bool TryTexels(float from, float to, out int low, out int high)
    {
        low = (int)MathF.Round(from);
        high = (int)MathF.Round(to);
        return high > low && MathF.Abs(from - low) <= TexelTolerance && MathF.Abs(to - high) <= TexelTolerance;
    }

    private static VertexPositionColorTexture Vertex(Vector3 position, Color color, float u, float v) =>
        new(position, color, new Microsoft.Xna.Framework.Vector2(u, v));

    private static short[] BuildIndices()
    {
        var result = new short[MaxQuadsPerDraw * 6];
        for (var q = 0; q < MaxQuadsPerDraw; q++)
        {
            var first = (short)(q * 4);
            result[q * 6] = first;
            result[q * 6 + 1] = (short)(first + 1);
            result[q * 6 + 2] = (short)(first + 2);
            result[q * 6 + 3] = first;
            result[q * 6 + 4] = (short)(first + 2);
            result[q * 6 + 5] = (short)(first + 3);
        }

        return result;
    }

    private readonly record struct SpriteForm(Microsoft.Xna.Framework.Vector2 Position, Rectangle Source, float Rotation, Microsoft.Xna.Framework.Vector2 Scale, float Depth);
}
