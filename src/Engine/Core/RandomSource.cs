namespace Engine.Core;

/// <summary>A seedable uniform generator; one per engine context, used on the main thread.</summary>
public sealed class RandomSource
{
    private readonly System.Random random;

    public RandomSource(int? seed = null)
    {
        random = seed is { } s ? new System.Random(s) : new System.Random();
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public long Range(long min, long max) => max <= min ? min : random.NextInt64(min, max);

    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        // Draw on a closed interval: 2^24 + 1 evenly spaced points so both ends can come up.
        const int steps = 1 << 24;
        var t = random.Next(steps + 1) / (double)steps;
        return (float)(min + (max - min) * t);
    }
}
