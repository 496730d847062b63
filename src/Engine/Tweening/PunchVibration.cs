using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A punch: the value swings out towards the punch, back past the start, and settles, with
/// <c>vibrato</c> swings over the whole duration and a linearly dying amplitude. Elasticity scales the
/// swings to the far side (0: none, 1: as far as the punch side).
/// </summary>
internal sealed class PunchVibration : Vibration
{
    private readonly Vector3 punch;
    private readonly int swings;
    private readonly float elasticity;

    public PunchVibration(Vector3 punch, int vibrato, float elasticity)
    {
        this.punch = punch;
        swings = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public override void Prepare(RandomSource random)
    {
    }

    public override Vector3 OffsetAt(float progress)
    {
        if (progress <= 0f || progress >= 1f)
        {
            return Vector3.Zero;
        }

        var wave = MathF.Sin(2f * MathF.PI * swings * progress);
        if (wave < 0f)
        {
            wave *= elasticity;
        }

        return punch * ((1f - progress) * wave);
    }
}
