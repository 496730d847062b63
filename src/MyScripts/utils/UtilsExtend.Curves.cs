using System.Numerics;
using Engine.Core;
using Engine.Tweening;

// Curved paths for flying pickups and jumps: a random quadratic arc between two points and a
// parabolic hop with its tween.
public static partial class UtilsExtend
{
    // Every jump made with DoParabola peaks this many world units above the straight line.
    private const float ParabolaJumpHeight = 100f;

    /// <summary>
    /// <paramref name="count"/> points along a quadratic arc from just after <paramref name="start"/> up to
    /// exactly <paramref name="end"/>. The control point sums the ends in x and z and takes a random
    /// share (0.1..0.5) of their summed heights, so each call bends differently.
    /// </summary>
    public static Vector3[] DrawCurve(Vector3 start, Vector3 end, int count)
    {
        var share = GameRandom.Range(0.1f, 0.5f);
        if (count <= 0)
        {
            return [];
        }

        var control = new Vector3(start.X + end.X, (start.Y + end.Y) * share, start.Z + end.Z);
        var points = new Vector3[count];
        for (var i = 1; i <= count; i++)
        {
            points[i - 1] = CalculateCubicBezierPoint(i / (float)count, start, control, end);
        }

        return points;
    }

    /// <summary>
    /// The point at <paramref name="t"/> on a hop from <paramref name="start"/> to <paramref name="end"/>
    /// peaking <paramref name="height"/> above the line at t = 0.5. The line position is clamped to the
    /// ends; the height term is not, so it dips below the line outside 0..1.
    /// </summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        var point = MathEx.Lerp(start, end, t);
        point.Y += HopHeight(height, t);
        return point;
    }

    public static Vector2 Parabola(Vector2 start, Vector2 end, float height, float t)
    {
        var point = MathEx.Lerp(start, end, t);
        point.Y += HopHeight(height, t);
        return point;
    }

    /// <summary>Hops the object from where it is now to <paramref name="endPosition"/> (world space) over <paramref name="duration"/> seconds, landing exactly there.</summary>
    public static Tween DoParabola(SceneObject self, Vector3 endPosition, float duration)
    {
        var transform = self.Transform;
        var start = transform.Position;
        var progress = 0f;
        return Tweens.To(
                () => progress,
                value =>
                {
                    progress = value;
                    transform.Position = Parabola(start, endPosition, ParabolaJumpHeight, value);
                },
                1f,
                duration)
            .SetEase(Ease.Linear)
            .OnComplete(() => transform.Position = endPosition);
    }

    // The quadratic Bézier point (the name is historical; callers know it by it).
    private static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    private static float HopHeight(float height, float t) => 4f * height * (t - (t * t));
}
