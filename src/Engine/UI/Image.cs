/*
 * Draws one coloured quad over the object's rectangle, textured with a sprite when one is set.
 * Property setters store a value and mark the vertices dirty; OnPopulateMesh later reads those
 * fields to build the quad. For a filled image, Cut first trims the rectangle and the texture
 * coordinates by the same share, so the visible part of the sprite keeps its scale instead of
 * being squeezed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A sprite (or, without one, a block of colour) over the rectangle, whole or filled in part.</summary>
public class Image : Graphic
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private ImageType type = ImageType.Simple;

    [Serialized]
    private FillMethod fillMethod = FillMethod.Horizontal;

    [Serialized]
    private FillOrigin fillOrigin = FillOrigin.Start;

    [Serialized]
    private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Compares by reference, so assigning the same sprite again costs no mesh rebuild.
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                SetVerticesDirty();
            }
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            fillMethod = value;
            SetVerticesDirty();
        }
    }

    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set
        {
            fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The shown share of a filled image, kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing
            // and rebuilds nothing.
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != fillAmount)
            {
                fillAmount = clamped;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Makes the rectangle the sprite's pixel size, its anchors collapsed to their minimum corner.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }

        var rect = RectTransform;
        // With both anchors on one point their span is zero, so the size delta is the whole size,
        // whatever the parent measures.
        rect.SetLayout(rect.AnchorMin, rect.AnchorMin, rect.Pivot, sprite.PixelSize);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(GraphicGeometry into)
    {
        var rect = RectTransform.Rect;
        // Without a sprite the quad takes the full 0..1 texture range.
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        if (type == ImageType.Filled)
        {
            // An empty fill adds no quad at all, rather than one of zero width or height.
            if (fillAmount <= 0)
            {
                return;
            }

            (rect, uvMin, uvMax) = Cut(rect, uvMin, uvMax);
        }

        into.AddQuad(rect, Color, sprite, uvMin, uvMax);
    }

    /// <summary>The filled part of the rectangle and of the sprite, along the fill axis from the fill origin.</summary>
    private (LayoutRect Rect, Vector2 UvMin, Vector2 UvMax) Cut(LayoutRect rect, Vector2 uvMin, Vector2 uvMax)
    {
        var fromEnd = fillOrigin == FillOrigin.End;
        if (fillMethod == FillMethod.Horizontal)
        {
            // For example, a rectangle from x = -100 to 100 filled 0.25 from the end gets width 50
            // and X = 50, and texture coordinates 0..1 become 0.75..1.
            var width = rect.Width * fillAmount;
            var uvWidth = (uvMax.X - uvMin.X) * fillAmount;
            return fromEnd
                ? (rect with { X = rect.XMax - width, Width = width }, uvMin with { X = uvMax.X - uvWidth }, uvMax)
                : (rect with { Width = width }, uvMin, uvMax with { X = uvMin.X + uvWidth });
        }

        // Any method other than Horizontal is cut along y, where the start is the bottom edge
        // because y grows upwards.
        var height = rect.Height * fillAmount;
        var uvHeight = (uvMax.Y - uvMin.Y) * fillAmount;
        return fromEnd
            ? (rect with { Y = rect.YMax - height, Height = height }, uvMin with { Y = uvMax.Y - uvHeight }, uvMax)
            : (rect with { Height = height }, uvMin, uvMax with { Y = uvMin.Y + uvHeight });
    }
}
