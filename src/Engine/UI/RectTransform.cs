using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of an interface object: the anchor model. The anchors are fractions of the
/// parent's rectangle; the pivot is a fraction of this rectangle and sits at
/// <see cref="AnchoredPosition"/> from the anchors' reference point. Size is the anchors' span plus
/// <see cref="SizeDelta"/>. The anchored values are what is kept: when the parent's rectangle
/// changes, the local position follows, and a local position written directly (or through the world
/// position) updates the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 anchorMin = Half;

    [Serialized]
    private Vector2 anchorMax = Half;

    [Serialized]
    private Vector2 pivot = Half;

    [Serialized]
    private Vector2 anchoredPosition;

    [Serialized]
    private Vector2 sizeDelta = new(100, 100);

    private Vector2 syncedLocal;
    private bool syncing;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Relayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Relayout();
        }
    }

    /// <summary>The point the rectangle is placed and turned by, as a fraction of its size: (0, 0) bottom-left, (0, 1) top-left.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Relayout();
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point (the anchors' rectangle, interpolated at the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            UpdateLocalPosition();
        }
    }

    /// <summary>Size added to the span of the anchors: with point anchors it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in this object's own space: the pivot is the origin, so x = −pivot.x × width.</summary>
    public LayoutRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new LayoutRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in the parent's space (position added, scale and rotation left out).</summary>
    public LayoutRect RectInParent
    {
        get
        {
            var rect = Rect;
            var local = LocalPosition;
            return rect with { X = rect.X + local.X, Y = rect.Y + local.Y };
        }
    }

    /// <summary>Makes the size along one axis <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect.Size;
        var delta = sizeDelta;
        var span = (Component(anchorMax, i) - Component(anchorMin, i)) * Component(parentSize, i);
        SizeDelta = i == 0 ? delta with { X = size - span } : delta with { Y = size - span };
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        return
        [
            TransformPoint(new Vector3(r.XMin, r.YMin, 0)),
            TransformPoint(new Vector3(r.XMin, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMin, 0)),
        ];
    }

    /// <summary>Sets the whole anchor layout at once (one relayout), as a root canvas does each frame.</summary>
    internal void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        if (anchorMin == newAnchorMin && anchorMax == newAnchorMax && pivot == newPivot && sizeDelta == newSizeDelta)
        {
            return;
        }

        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        Relayout();
    }

    internal override void OnAttached()
    {
        // The object already has a place (it had a plain transform): keep it, expressed in anchors.
        SyncAnchoredFromLocal(force: true);
        RelayoutChildren();
    }

    protected override void OnTransformChanged()
    {
        if (!syncing)
        {
            SyncAnchoredFromLocal(force: false);
        }
    }

    protected override void OnParentChanged() => Relayout();

    private LayoutRect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    private Vector2 ComputeSize() => (anchorMax - anchorMin) * ParentRect.Size + sizeDelta;

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        return parent.Min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parent.Size;
    }

    /// <summary>Takes a local position written from outside into the anchored position; rotation and scale writes leave it alone.</summary>
    private void SyncAnchoredFromLocal(bool force)
    {
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy == syncedLocal && !force)
        {
            return;
        }

        anchoredPosition = xy - AnchorReference();
        syncedLocal = xy;
    }

    private void UpdateLocalPosition()
    {
        var xy = AnchorReference() + anchoredPosition;
        syncedLocal = xy;
        syncing = true;
        try
        {
            LocalPosition = new Vector3(xy, LocalPosition.Z);
        }
        finally
        {
            syncing = false;
        }
    }

    /// <summary>This rectangle's size or reference may have changed: place it again, and its children after it.</summary>
    private void Relayout()
    {
        UpdateLocalPosition();

        // The rectangle itself may have changed without a move: what is drawn in it or clipped by it follows.
        NotifyWatchers();
        RelayoutChildren();
    }

    private void RelayoutChildren()
    {
        foreach (var child in Children)
        {
            if (child is RectTransform rect)
            {
                rect.Relayout();
            }
        }
    }

    private static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;
}
