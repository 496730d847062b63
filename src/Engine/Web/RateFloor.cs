using System.Diagnostics;
using System.Globalization;

namespace Engine.Web;

/// <summary>
/// Fails a body that arrives slower than the minimum rate: bytes are counted per window of real time, and a
/// window that ends with fewer than the rate asks for ends the transfer as a network error.
/// </summary>
internal sealed class RateFloor(long bytesPerSecond, TimeSpan window)
{
    private readonly long windowTicks = (long)(window.TotalSeconds * Stopwatch.Frequency);
    private long windowStart = Stopwatch.GetTimestamp();
    private long inWindow;

    public static string TooSlow(long bytesPerSecond, TimeSpan window) => string.Create(CultureInfo.InvariantCulture,
        $"The transfer is too slow: less than {bytesPerSecond} bytes a second arrived over {window.TotalSeconds:0.#} s");

    /// <summary>Leaves out of the current window a time the transfer itself chose not to receive (waiting on a bandwidth limit).</summary>
    public void Exclude(TimeSpan waited) => windowStart += (long)(waited.TotalSeconds * Stopwatch.Frequency);

    public void Add(long bytes)
    {
        if (bytesPerSecond == 0)
        {
            return;
        }

        inWindow += bytes;
        var now = Stopwatch.GetTimestamp();
        if (now - windowStart < windowTicks)
        {
            return;
        }

        var seconds = (double)(now - windowStart) / Stopwatch.Frequency;
        if (inWindow < bytesPerSecond * seconds)
        {
            throw new TransferException(RequestResult.ConnectionError, TooSlow(bytesPerSecond, window));
        }

        windowStart = now;
        inWindow = 0;
    }
}
