namespace Engine.Core;

/// <summary>The engine's shared random generator (of the current engine context).</summary>
public static class GameRandom
{
    private static RandomSource Source => EngineContext.Current.Random;

    /// <summary>Uniform integer with <paramref name="min"/> included and <paramref name="max"/> excluded (min when max ≤ min).</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Uniform 64-bit integer with <paramref name="min"/> included and <paramref name="max"/> excluded (min when max ≤ min).</summary>
    public static long Range(long min, long max) => Source.Range(min, max);

    /// <summary>Uniform float with both bounds included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);
}
