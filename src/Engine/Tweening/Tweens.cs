using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Makes tweens in the current engine. A new tween starts moving on the next frame, so its settings
/// (delay, ease, loops, callbacks, target) can be chained right after making it.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a new tween; punches and shakes start out linear.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static readonly Func<float, float, float, float> floats = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<double, double, float, double> doubles = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<long, long, float, long> longs = static (a, b, t) => a + (long)Math.Round((b - a) * (double)t);
    private static readonly Func<Vector2, Vector2, float, Vector2> vector2s = Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> vector3s = Vector3.Lerp;
    private static readonly Func<Color, Color, float, Color> colors = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, floats);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        new(getter, setter, endValue, duration, doubles);

    /// <summary>Whole numbers: each step is rounded to the nearest one.</summary>
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        new(getter, setter, endValue, duration, longs);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, vector2s);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, vector3s);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, colors);

    /// <summary>
    /// Swings the value out by <paramref name="punch"/> and back, <paramref name="vibrato"/> times over
    /// the duration, dying away; <paramref name="elasticity"/> (0..1) is how far it swings past the start.
    /// Ends exactly on the start value.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new VibrationTween<Vector3>(getter, setter, Add, new PunchVibration(punch, vibrato, elasticity), duration);

    /// <summary>
    /// Jolts the value <paramref name="vibrato"/> times by up to <paramref name="strength"/> per axis, each
    /// jolt turning about half a turn from the last, give or take <paramref name="randomness"/> degrees;
    /// <paramref name="snapping"/> keeps offsets whole, <paramref name="fadeOut"/> lets the jolts die away.
    /// Ends exactly on the start value.
    /// </summary>
    public static Tween Shake(
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool snapping = false,
        bool fadeOut = true) =>
        new VibrationTween<Vector3>(getter, setter, Add, new ShakeVibration(strength, vibrato, randomness, snapping, fadeOut), duration);

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> each first jumps to its end and completes. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Of(EngineContext.Current).Kill(target, complete);
    }

    internal static Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
}
