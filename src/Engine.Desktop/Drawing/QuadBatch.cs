using System.Runtime.CompilerServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws textured quads in order through one transform to pixels, optionally clipped to a scissor
/// rectangle. Each quad's four corners go straight into a vertex array as given, whatever their shape
/// (upright, turned, mirrored, skewed, tilted towards the camera, cut mid-texel), and a run of quads
/// on one texture goes to the GPU as one indexed triangle list, so nothing is approximated and nothing
/// is worked out twice. Text runs come in the same way, glyph quad by glyph quad, so they keep their
/// place among the quads. Colours are straight (not premultiplied) alpha throughout.
/// Owned by the window's thread, as the GL context is.
/// </summary>
internal sealed class QuadBatch : IDisposable, IFontStashRenderer2
{
    // 16-bit indices reach 32,768 vertices: four to a quad.
    private const int MaxQuadsPerDraw = 8192;

    // State objects belong to the device they were first used with, so each batch has its own.
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None };
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly SpriteEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuadsPerDraw * 4];
    private readonly short[] indices = BuildIndices();
    private Matrix transform;
    private RasterizerState rasterizer;
    private SamplerState sampler = SamplerState.LinearClamp;
    private bool open;
    private bool statesSet;
    private Texture2D? texture;
    private int quads;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new SpriteEffect(device);
        rasterizer = unclipped;
    }

    /// <summary>The device the quads are drawn on; the font library makes its glyph textures on it.</summary>
    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>
    /// Starts drawing through <paramref name="toPixels"/>; a scissor rectangle (in pixels) clips what
    /// follows, and textures are read through <paramref name="sampling"/> (linear when not given).
    /// </summary>
    public void Begin(Matrix toPixels, Rectangle? scissor = null, SamplerState? sampling = null)
    {
        if (open)
        {
            throw new InvalidOperationException("the quad batch is already drawing");
        }

        open = true;
        statesSet = false;
        transform = toPixels;
        rasterizer = scissor is null ? unclipped : clipped;
        sampler = sampling ?? SamplerState.LinearClamp;
        if (scissor is { } clip)
        {
            GraphicsDevice.ScissorRectangle = clip;
        }
    }

    /// <summary>Adds a quad; its corners are in the space the transform takes to pixels.</summary>
    public void Draw(Texture2D quadTexture, in TexturedQuad quad, Color color)
    {
        var at = Reserve(quadTexture);
        Set(ref vertices[at], quad.BottomLeft, color, quad.UvMin.X, quad.UvMin.Y);
        Set(ref vertices[at + 1], quad.BottomRight, color, quad.UvMax.X, quad.UvMin.Y);
        Set(ref vertices[at + 2], quad.TopRight, color, quad.UvMax.X, quad.UvMax.Y);
        Set(ref vertices[at + 3], quad.TopLeft, color, quad.UvMin.X, quad.UvMax.Y);
    }

    /// <summary>A glyph of a text run, corners already in pixels, taken in the same winding as <see cref="Draw"/>.</summary>
    public void DrawQuad(
        Texture2D glyphs,
        ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
    {
        var at = Reserve(glyphs);
        vertices[at] = bottomLeft;
        vertices[at + 1] = bottomRight;
        vertices[at + 2] = topRight;
        vertices[at + 3] = topLeft;
    }

    public void End()
    {
        Flush();
        open = false;
    }

    public void Dispose()
    {
        effect.Dispose();
        unclipped.Dispose();
        clipped.Dispose();
    }

    /// <summary>The first of four vertices for a quad on <paramref name="quadTexture"/>, after drawing what came before when that is on another texture or fills a draw.</summary>
    private int Reserve(Texture2D quadTexture)
    {
        if (!open)
        {
            throw new InvalidOperationException("Begin the quad batch before drawing");
        }

        if (!ReferenceEquals(quadTexture, texture) || quads == MaxQuadsPerDraw)
        {
            Flush();
            texture = quadTexture;
        }

        return quads++ * 4;
    }

    private void Flush()
    {
        if (quads == 0)
        {
            return;
        }

        var device = GraphicsDevice;
        if (!statesSet)
        {
            // Once per Begin: later runs only change the texture, so a run of a few quads (an
            // interface's icon between its panels) costs a draw call and little more.
            effect.TransformMatrix = transform;
            device.BlendState = BlendState.NonPremultiplied;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = rasterizer;
            device.SamplerStates[0] = sampler;
            effect.CurrentTechnique.Passes[0].Apply();
            statesSet = true;
        }

        // After the pass: applying it binds the effect's own (empty) texture parameter.
        device.Textures[0] = texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        quads = 0;
        texture = null;
    }

    private static void Set(ref VertexPositionColorTexture vertex, in System.Numerics.Vector3 position, Color color, float u, float v)
    {
        // The framework's vectors are laid out as the numeric ones; written as those, the values go
        // from registers straight into the vertex instead of through a copy on the stack.
        Unsafe.As<Vector3, System.Numerics.Vector3>(ref vertex.Position) = position;
        vertex.Color = color;
        Unsafe.As<Vector2, System.Numerics.Vector2>(ref vertex.TextureCoordinate) = new System.Numerics.Vector2(u, v);
    }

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
}
