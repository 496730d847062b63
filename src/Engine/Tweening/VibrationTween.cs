/*
 * Each update lays the offset on the start value kept from Begin, not on the current value, so
 * offsets do not accumulate.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>A punch or shake: the start value with a vibration's offset laid on, ending exactly on the start value.</summary>
internal sealed class VibrationTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    /// <summary>
    /// Combines start and offset: addition for vectors, a quaternion product for rotations.
    /// </summary>
    private readonly Func<T, Vector3, T> offsetBy;
    private readonly Vibration vibration;
    private T? start;

    public VibrationTween(Func<T> getter, Action<T> setter, Func<T, Vector3, T> offsetBy, Vibration vibration, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.offsetBy = offsetBy;
        this.vibration = vibration;
        // Replaces the default OutQuad, which would crowd the swings towards the beginning.
        SetEase(Ease.Linear);
    }

    internal override bool UsesModule(System.Runtime.Loader.AssemblyLoadContext context) =>
        base.UsesModule(context) || ModuleOwnership.Owns(context, getter) || ModuleOwnership.Owns(context, setter);

    /// <summary>
    /// Runs after the delay, so the start value is the one current at that moment.
    /// </summary>
    private protected override void Begin()
    {
        start = getter();
        vibration.Prepare(Runner.Random);
    }

    /// <summary>
    /// Progress beyond 0..1, as from an overshooting ease, also gives the bare start value.
    /// </summary>
    private protected override void Apply(float progress) =>
        setter(progress is <= 0f or >= 1f ? start! : offsetBy(start!, vibration.OffsetAt(progress)));
}
