using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A shake: <c>vibrato</c> random jolts (at least two) over the duration, joined by straight moves and
/// followed by a return to the start. Each jolt's direction turns from the previous one by half a turn
/// give or take up to <c>randomness</c> degrees; its size is the strength per axis, dying away towards the
/// end with fade-out. Snapping rounds the offsets to whole units.
/// </summary>
internal sealed class ShakeVibration : Vibration
{
    private readonly Vector3 strength;
    private readonly float randomness;
    private readonly bool snapping;
    private readonly bool fadeOut;
    private readonly Vector3[] points;

    public ShakeVibration(Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        this.strength = strength;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.snapping = snapping;
        this.fadeOut = fadeOut;

        // Start and end at zero, jolts in between.
        points = new Vector3[Math.Max(2, vibrato) + 2];
    }

    public override void Prepare(RandomSource random)
    {
        var jolts = points.Length - 2;
        var angle = random.Range(0f, 360f);
        for (var i = 1; i <= jolts; i++)
        {
            if (i > 1)
            {
                angle += 180f + random.Range(-randomness, randomness);
            }

            var radians = angle * MathEx.Deg2Rad;
            var direction = new Vector3(MathF.Cos(radians), MathF.Sin(radians), random.Range(-1f, 1f));
            var size = fadeOut ? (jolts - i + 1) / (float)jolts : 1f;
            var offset = direction * strength * size;
            points[i] = snapping ? Vector3.Round(offset) : offset;
        }
    }

    public override Vector3 OffsetAt(float progress)
    {
        if (progress <= 0f || progress >= 1f)
        {
            return Vector3.Zero;
        }

        var segments = points.Length - 1;
        var at = progress * segments;
        var index = Math.Min((int)at, segments - 1);
        var offset = Vector3.Lerp(points[index], points[index + 1], at - index);
        return snapping ? Vector3.Round(offset) : offset;
    }
}
