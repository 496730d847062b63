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

    private QuadCorners passCorners;

    // What the pass corners were worked out from; while all of it holds they are still right.
    private Transform? cornersTransform;
    private int cornersVersion;
    private Sprite? cornersSprite;
    private bool cornersFlipX;
    private bool cornersFlipY;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                MarkChanged();
            }
        }
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set
        {
            if (flipX != value)
            {
                flipX = value;
                MarkChanged();
            }
        }
    }

    public bool FlipY
    {
        get => flipY;
        set
        {
            if (flipY != value)
            {
                flipY = value;
                MarkChanged();
            }
        }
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
    /// and the corners are worked out at most once a frame (only when the sprite moved or changed)
    /// rather than once for culling and again for drawing.
    /// </summary>
    internal ReadOnlySpan<Vector3> PassCorners => passCorners;

    protected override bool HasContent => sprite is not null;

    /// <summary>Its bounds follow its transform, sprite and flips, each of which tells it when it changes.</summary>
    internal override bool TracksChanges => true;

    internal override void TakePassBounds()
    {
        // A sprite that did not move, turn or change keeps last pass's corners and the bounds taken
        // from them: a still scene's pass costs a few comparisons per sprite. Only drawable renderers
        // take part, so there is a sprite.
        var transform = Transform;
        var version = transform.WorldVersion;
        if (ReferenceEquals(transform, cornersTransform) && version == cornersVersion && ReferenceEquals(sprite, cornersSprite)
            && flipX == cornersFlipX && flipY == cornersFlipY)
        {
            return;
        }

        ref readonly var world = ref transform.LocalToWorld;
        WriteCorners(world, sprite!, passCorners);

        // References are written only when they changed: a moving sprite keeps its transform and
        // mostly its sprite, and an unneeded reference store pays the collector's write barrier.
        if (!ReferenceEquals(transform, cornersTransform))
        {
            cornersTransform = transform;
        }

        if (!ReferenceEquals(sprite, cornersSprite))
        {
            cornersSprite = sprite;
        }

        cornersVersion = version;
        cornersFlipX = flipX;
        cornersFlipY = flipY;
        PassBounds = EnclosingPassCorners();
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

        WriteCorners(Transform.LocalToWorld, shown, corners);
    }

    private void WriteCorners(in Matrix4x4 world, Sprite shown, Span<Vector3> corners)
    {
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

        // The quad is flat in its local plane, so each corner is the origin plus its steps along the
        // world matrix's x and y rows.
        var alongX = new Vector3(world.M11, world.M12, world.M13);
        var alongY = new Vector3(world.M21, world.M22, world.M23);
        var origin = world.Translation;
        corners[0] = origin + left * alongX + bottom * alongY;
        corners[1] = origin + right * alongX + bottom * alongY;
        corners[2] = origin + right * alongX + top * alongY;
        corners[3] = origin + left * alongX + top * alongY;
    }

    /// <summary>
    /// The box around the pass corners. The plain minimum and maximum instructions are enough here:
    /// they differ from the strict ones only on NaN and the sign of zero, and a sprite with a NaN
    /// corner draws nothing either way.
    /// </summary>
    private Bounds EnclosingPassCorners()
    {
        var min = Vector3.MinNative(Vector3.MinNative(passCorners[0], passCorners[1]), Vector3.MinNative(passCorners[2], passCorners[3]));
        var max = Vector3.MaxNative(Vector3.MaxNative(passCorners[0], passCorners[1]), Vector3.MaxNative(passCorners[2], passCorners[3]));
        return Bounds.FromMinMax(min, max);
    }
}
