namespace ILRuntimeAdapter;

/// <summary>
/// The pause before the next attempt of a request whose failures nobody is asked about: one second, doubled
/// after every failure up to half a minute, so a package missing on the server is not asked for every frame.
/// </summary>
internal sealed class RetryPace
{
    public const float FirstSeconds = 1f;
    public const float LongestSeconds = 30f;

    private float next = FirstSeconds;

    public float Next()
    {
        var pause = next;
        next = Math.Min(next * 2f, LongestSeconds);
        return pause;
    }
}
