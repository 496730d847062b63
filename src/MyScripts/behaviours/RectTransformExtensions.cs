/*
 * Moves and resizes a layout rectangle from its current size and pivot: the corner setters turn a
 * corner into a pivot position for SetLocalPosition, and the width and height setters go through
 * SetSizeDelta.
 */
using System.Numerics;
using Engine.UI;

/// <summary>Placing and sizing layout rectangles by their corners and by a size kept around the pivot.</summary>
public static class RectTransformExtensions
{
    public static void SetDefaultScale(this RectTransform t) => t.LocalScale = Vector3.One;

    /// <summary>
    /// Both anchors land on the same point as the pivot, so no span is left between them.
    /// </summary>
    public static void SetPivotAndAnchors(this RectTransform t, Vector2 aVec)
    {
        t.Pivot = aVec;
        t.AnchorMin = aVec;
        t.AnchorMax = aVec;
    }

    public static Vector2 GetSize(this RectTransform t) => t.Rect.Size;

    public static float GetWidth(this RectTransform t) => t.Rect.Width;

    public static float GetHeight(this RectTransform t) => t.Rect.Height;

    /// <summary>
    /// Z is read back and kept, so only the position in the plane changes.
    /// </summary>
    public static void SetLocalPosition(this RectTransform t, Vector2 newPos) =>
        t.LocalPosition = new Vector3(newPos.X, newPos.Y, t.LocalPosition.Z);

    /// <summary>Puts the bottom-left corner at <paramref name="newPos"/>.</summary>
    public static void SetLeftBottomPosition(this RectTransform t, Vector2 newPos) =>
        t.SetLocalPosition(new Vector2(newPos.X + t.Pivot.X * t.GetWidth(), newPos.Y + t.Pivot.Y * t.GetHeight()));

    /// <summary>
    /// The pivot lies (1 - Pivot.Y) of the height below the top edge: with height 40, Pivot.Y 0.25
    /// and a top at 100, local Y becomes 70. LocalScale is not counted.
    /// </summary>
    public static void SetLeftTopPosition(this RectTransform t, Vector2 newPos) =>
        t.SetLocalPosition(new Vector2(newPos.X + t.Pivot.X * t.GetWidth(), newPos.Y - (1f - t.Pivot.Y) * t.GetHeight()));

    public static void SetRightBottomPosition(this RectTransform t, Vector2 newPos) =>
        t.SetLocalPosition(new Vector2(newPos.X - (1f - t.Pivot.X) * t.GetWidth(), newPos.Y + t.Pivot.Y * t.GetHeight()));

    public static void SetRightTopPosition(this RectTransform t, Vector2 newPos) =>
        t.SetLocalPosition(new Vector2(newPos.X - (1f - t.Pivot.X) * t.GetWidth(), newPos.Y - (1f - t.Pivot.Y) * t.GetHeight()));

    /// <summary>Resizes around the pivot: the corners move apart (or together) in the pivot's proportions.</summary>
    public static void SetSizeDelta(this RectTransform t, Vector2 newSize)
    {
        // Growing the width from 100 to 140 with Pivot.X 0.25 gives 40, split as 10 off
        // OffsetMin.X and 30 onto OffsetMax.X; a smaller size makes it negative and draws the
        // corners in.
        var d = newSize - t.GetSize();
        t.OffsetMin -= d * t.Pivot;
        t.OffsetMax += d * (Vector2.One - t.Pivot);
    }

    /// <summary>
    /// Passing the current height back makes the difference on that axis zero, so its offsets stay
    /// put.
    /// </summary>
    public static void SetWidth(this RectTransform t, float newSize) => t.SetSizeDelta(new Vector2(newSize, t.GetHeight()));

    public static void SetHeight(this RectTransform t, float newSize) => t.SetSizeDelta(new Vector2(t.GetWidth(), newSize));
}
