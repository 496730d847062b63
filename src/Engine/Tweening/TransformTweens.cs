/*
 * Builds tweens that read and write one transform's local position, scale or rotation through
 * closures. Single-axis moves go through Tweens.To, and punches and shakes of vectors through
 * Tweens.Punch and Tweens.Shake. Rotations take their own path, RotationTween, because their
 * offsets must be composed as quaternions instead of added.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform, each with the transform as its target (so killing the transform's tweens,
/// or destroying its object, ends them). Positions, scales and
/// rotations are local; rotation offsets are Euler angles in degrees.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// Each write rereads the whole position and replaces one component, so tweens of different
    /// axes can run on the same transform together.
    /// </summary>
    public static Tweener<float> TweenLocalX(this Transform transform, float endValue, float duration) =>
        Bind(Tweens.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, endValue, duration), transform);

    public static Tweener<float> TweenLocalY(this Transform transform, float endValue, float duration) =>
        Bind(Tweens.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, endValue, duration), transform);

    public static Tweener<float> TweenLocalZ(this Transform transform, float endValue, float duration) =>
        Bind(Tweens.To(() => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, endValue, duration), transform);

    /// <summary>
    /// Writes the whole vector, as the position taken when the tween begins plus the offset. Other
    /// changes made to the position meanwhile are overwritten on the next update.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>
    /// The punch holds degrees per axis, which RotationTween turns into a quaternion.
    /// </summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RotationTween(transform, new PunchVibration(punch, vibrato, elasticity), duration);

    /// <summary>Shakes the local position in the x-y plane (depth untouched, as a 2D camera needs).</summary>
    public static Tween ShakePosition(
        this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Strength is per axis, and a zero component holds that axis at its start value.
    /// </summary>
    public static Tween ShakePosition(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(transform);

    /// <summary>
    /// Snapping rounds the offset, not the resulting scale: a strength of 0.4 on an axis always
    /// rounds to zero there, while 1 can give -1, 0 or 1.
    /// </summary>
    public static Tween ShakeScale(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(transform);

    /// <summary>
    /// Strength is in degrees per axis, so snapping gives whole-degree offsets.
    /// </summary>
    public static Tween ShakeRotation(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        RotationTween(transform, new ShakeVibration(strength, vibrato, randomness, snapping, fadeOut), duration);

    /// <summary>
    /// Multiplying the offset on the right turns the object about its own axes as they stood at the
    /// start. Swapping the operands would turn it about the parent's axes.
    /// </summary>
    private static Tween RotationTween(Transform transform, Vibration vibration, float duration) =>
        new VibrationTween<Quaternion>(
            () => transform.LocalRotation,
            q => transform.LocalRotation = q,
            static (start, degrees) => start * MathEx.Euler(degrees),
            vibration,
            duration).SetTarget(transform);

    /// <summary>
    /// SetTarget returns the base Tween, so the tweener itself is returned to keep its type, with
    /// StartValue and EndValue, for the caller.
    /// </summary>
    private static Tweener<T> Bind<T>(Tweener<T> tween, Transform transform)
    {
        tween.SetTarget(transform);
        return tween;
    }
}
