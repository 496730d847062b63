using System.Numerics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// A quad to fill with a part of a texture. Corners are named after the part of the texture they
/// show (bottom-left shows <see cref="UvMin"/>, top-right <see cref="UvMax"/>), in whatever space the
/// batch's transform takes to pixels; texture coordinates run from the bottom-left of the texture.
/// </summary>
internal readonly record struct TexturedQuad(
    Vector3 BottomLeft,
    Vector3 BottomRight,
    Vector3 TopRight,
    Vector3 TopLeft,
    Vector2 UvMin,
    Vector2 UvMax);
