namespace ILRuntimeAdapter;

/// <summary>
/// A transfer's speed over the last second: byte counts sampled each frame, the rate taken from the newest
/// sample back to the last one at or before a second ago, so single frames of uneven length do not make it jump.
/// </summary>
internal sealed class SpeedWindow
{
    public const float Seconds = 1f;

    private readonly List<(float Time, long Bytes)> samples = [];

    public void Add(float time, long bytes)
    {
        samples.Add((time, bytes));
        while (samples.Count > 2 && samples[1].Time <= time - Seconds)
        {
            samples.RemoveAt(0);
        }
    }

    /// <summary>Bytes per second across the window; 0 until it spans any time.</summary>
    public long BytesPerSecond
    {
        get
        {
            if (samples.Count < 2)
            {
                return 0;
            }

            var (firstTime, firstBytes) = samples[0];
            var (lastTime, lastBytes) = samples[^1];
            var span = lastTime - firstTime;
            return span > 0f ? (long)((lastBytes - firstBytes) / span) : 0;
        }
    }
}
