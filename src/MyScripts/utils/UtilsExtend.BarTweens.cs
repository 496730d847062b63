using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

// Visual state of interface bars and labels: fills by scaling, by moving an edge or by resizing,
// label fades, and the scroll-view moves that are kept only for callers that still name them.
public static partial class UtilsExtend
{
    /// <summary>Kept for callers that still name it: moves nothing and returns no tween.</summary>
    public static Tween? ScrollToX(ScrollRect rect, float endVal, float duration) => null;

    /// <summary>Kept for callers that still name it: moves nothing and returns no tween.</summary>
    public static Tween? ScrollToY(ScrollRect rect, float endVal, float duration) => null;

    /// <summary>Sets the label's alpha, keeping its colour.</summary>
    public static void Alpha(Text text, float a) => text.Color = text.Color with { A = a };

    /// <summary>
    /// Shows <paramref name="val"/> of a sprite bar by scaling its node along one axis towards its
    /// pivot. Values above 1 count as 1; negative ones mirror the bar. A renderer without a sprite is left alone.
    /// </summary>
    public static void FillAmount(SpriteRenderer render, float val, bool isHorizontal)
    {
        if (render.Sprite is null)
        {
            return;
        }

        val = MathF.Min(val, 1f);
        render.Transform.LocalScale = isHorizontal ? new Vector3(val, 1f, 1f) : new Vector3(1f, val, 1f);
    }

    /// <summary>
    /// Fills a bar to <paramref name="rate"/> of its parent by pulling its upper-right corner in from the
    /// parent's edge; at once with <paramref name="duration"/> 0 (no tween then), else over that many seconds.
    /// </summary>
    public static Tween? DoFillAmount(RectTransform bar, float rate, float duration, bool isHorizontal)
    {
        var parentSize = ParentRect(bar).Rect.Size;
        var offset = bar.OffsetMax;
        var target = isHorizontal
            ? offset with { X = EdgeOffset(rate, parentSize.X) }
            : offset with { Y = EdgeOffset(rate, parentSize.Y) };

        if (duration == 0)
        {
            bar.OffsetMax = target;
            return null;
        }

        return Tweens.To(() => bar.OffsetMax, v => bar.OffsetMax = v, target, duration);
    }

    /// <summary>
    /// Makes the bar <paramref name="val"/> of its parent's width, keeping the height it has now; at once
    /// with <paramref name="duration"/> 0 (no tween then), else over that many seconds with the image as target.
    /// </summary>
    public static Tween? BarFillAmount(Image bar, float val, float duration)
    {
        var rect = bar.RectTransform;
        var goal = ParentRect(rect).Rect.Width * val;
        var height = rect.SizeDelta.Y;
        if (duration == 0)
        {
            rect.SizeDelta = new Vector2(goal, height);
            return null;
        }

        return Tweens.To(() => rect.SizeDelta.X, width => rect.SizeDelta = new Vector2(width, height), goal, duration).SetTarget(bar);
    }

    // The upper-right offset that leaves (1 − rate) of the parent uncovered, never beyond the parent's
    // far edge and never past its near edge.
    private static float EdgeOffset(float rate, float parentLength)
    {
        var inset = MathF.Min((1f - rate) * parentLength, parentLength);
        return inset <= 0f ? 0f : -inset;
    }

    private static RectTransform ParentRect(RectTransform bar) =>
        bar.Parent as RectTransform ?? throw new InvalidOperationException($"the bar '{bar.SceneObject.Name}' needs a parent with a layout rectangle");
}
