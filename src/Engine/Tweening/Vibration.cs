using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>An offset path over progress 0..1 that starts and ends at exactly zero.</summary>
internal abstract class Vibration
{
    /// <summary>Called as the tween starts, so random paths differ per run.</summary>
    public abstract void Prepare(RandomSource random);

    public abstract Vector3 OffsetAt(float progress);
}
