using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as one image. The rectangle is in texture pixels (origin bottom-left);
/// the pivot is the point of the rectangle that sits on the drawing object's position, in fractions of
/// the rectangle (0.5, 0.5 is its centre). World size is the pixel size divided by <see cref="PixelsPerUnit"/>.
/// </summary>
public sealed class Sprite : Asset
{
    public const float DefaultPixelsPerUnit = 100f;

    public static readonly Vector2 CenterPivot = new(0.5f, 0.5f);

    /// <summary>A sprite over the whole texture, pivot in the centre, named after the texture.</summary>
    public Sprite(Texture2D texture)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), CenterPivot, DefaultPixelsPerUnit, texture.Name)
    {
    }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"the rectangle must lie inside the {texture.Width}x{texture.Height} texture");
        }

        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        UvMin = new Vector2(rect.XMin / texture.Width, rect.YMin / texture.Height);
        UvMax = new Vector2(rect.XMax / texture.Width, rect.YMax / texture.Height);
        WorldSize = rect.Size / pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in its texture, in pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot in fractions of the rectangle.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units; worked out once, as every sprite display reads it whenever it moves.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>Native size in pixels (an interface image's native size).</summary>
    public Vector2 PixelSize => Rect.Size;

    /// <summary>Lower-left corner of the sprite in texture coordinates (0..1); a sprite never changes, so drawing takes it as worked out once.</summary>
    internal Vector2 UvMin { get; }

    /// <summary>Upper-right corner of the sprite in texture coordinates (0..1).</summary>
    internal Vector2 UvMax { get; }

    /// <summary>A separate sprite over the same texture and rectangle, with the given name.</summary>
    public Sprite Copy(string name) => new(Texture, Rect, Pivot, PixelsPerUnit, name);
}
