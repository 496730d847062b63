using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the graphics on its object and below it to its rectangle, for drawing and for pointer hits (a scroll view's viewport).</summary>
public sealed class RectMask : UIBehaviour
{
    internal override bool IsDrawn => true;

    /// <summary>The rectangle's world-space bounds, the clip region of everything below.</summary>
    internal LayoutRect WorldBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in RectTransform.GetWorldCorners())
        {
            var xy = new Vector2(corner.X, corner.Y);
            min = Vector2.Min(min, xy);
            max = Vector2.Max(max, xy);
        }

        return LayoutRect.FromMinMax(min, max);
    }
}
