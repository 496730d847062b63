using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Draws one sprite on its object's position, tinted by <see cref="Color"/>, at the sprite's pixels per
/// unit (100 by default). Flipping mirrors the image about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private bool flipX;

    [Serialized]
    private bool flipY;

    private readonly Vector3[] passCorners = new Vector3[4];

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    public override Bounds Bounds
    {
        get
        {
            if (sprite is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            return Bounds.Enclosing(corners);
        }
    }

    /// <summary>
    /// The world corners (as <see cref="GetWorldCorners"/> gives them) the latest visibility pass took
    /// its bounds from. The backend draws these, so what is drawn is exactly what was culled and sorted,
    /// and the corners are worked out once a frame rather than once for culling and again for drawing.
    /// </summary>
    public ReadOnlySpan<Vector3> PassCorners => passCorners;

    protected override bool HasContent => sprite is not null;

    internal override Bounds TakePassBounds()
    {
        // Only drawable renderers take part in a pass, so there is a sprite.
        GetWorldCorners(passCorners);
        return Bounds.Enclosing(passCorners);
    }

    /// <summary>
    /// The drawn quad's corners in world space: bottom-left, bottom-right, top-right, top-left of the
    /// image as it appears (after flipping). Needs a sprite.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var shown = sprite ?? throw new InvalidOperationException($"the sprite display of '{Name}' has no sprite");
        if (corners.Length < 4)
        {
            throw new ArgumentException("room for four corners is needed", nameof(corners));
        }

        var size = shown.WorldSize;
        var left = -shown.Pivot.X * size.X;
        var bottom = -shown.Pivot.Y * size.Y;
        var right = left + size.X;
        var top = bottom + size.Y;
        if (flipX)
        {
            (left, right) = (-left, -right);
        }

        if (flipY)
        {
            (bottom, top) = (-bottom, -top);
        }

        var transform = Transform;
        corners[0] = transform.TransformPoint(new Vector3(left, bottom, 0));
        corners[1] = transform.TransformPoint(new Vector3(right, bottom, 0));
        corners[2] = transform.TransformPoint(new Vector3(right, top, 0));
        corners[3] = transform.TransformPoint(new Vector3(left, top, 0));
    }
}
