namespace Engine.Web;

/// <summary>
/// A token bucket that every transfer of one engine draws from, so that together they receive no more than
/// the limit a second. Bytes already received are paid for at once; a transfer that runs the bucket into debt
/// waits until the debt is repaid, and the transfers after it wait behind that debt too. A quarter of a
/// second's worth may be received in a burst after a pause.
/// </summary>
internal sealed class SharedBandwidth(TimeProvider clock)
{
    /// <summary>The smallest read under a limit: smaller reads cost more in calls than they gain in smoothness.</summary>
    private const int LeastSlice = 4 * 1024;

    private const int SlicesPerSecond = 20;

    private readonly object gate = new();
    private long bytesPerSecond;
    private double tokens;
    private long refilledAt = clock.GetTimestamp();

    /// <summary>Bytes a second all transfers may receive together; 0 for no limit.</summary>
    public long BytesPerSecond
    {
        get => Interlocked.Read(ref bytesPerSecond);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            lock (gate)
            {
                Refill();
                bytesPerSecond = value;
                tokens = Math.Min(tokens, Burst);
            }
        }
    }

    private double Burst => bytesPerSecond / 4.0;

    /// <summary>The most one read should ask for under the limit (a twentieth of a second's worth), so no transfer takes a large share in one go.</summary>
    public int Slice(int room)
    {
        var rate = BytesPerSecond;
        return rate == 0 ? room : (int)Math.Clamp(rate / SlicesPerSecond, Math.Min(LeastSlice, room), room);
    }

    /// <summary>Pays for <paramref name="bytes"/> received; how long the transfer must wait before it receives more.</summary>
    public TimeSpan Pay(long bytes)
    {
        lock (gate)
        {
            if (bytesPerSecond == 0)
            {
                return TimeSpan.Zero;
            }

            Refill();
            tokens -= bytes;
            return tokens >= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(-tokens / bytesPerSecond);
        }
    }

    /// <summary>Pays for <paramref name="bytes"/> and waits as long as that asks; the time it really waited, which is the limit's and not the link's.</summary>
    public async ValueTask<TimeSpan> PayAsync(long bytes, CancellationToken cancel)
    {
        var wait = Pay(bytes);
        if (wait <= TimeSpan.Zero)
        {
            return TimeSpan.Zero;
        }

        var start = clock.GetTimestamp();
        await Task.Delay(wait, clock, cancel).ConfigureAwait(false);
        return clock.GetElapsedTime(start);
    }

    private void Refill()
    {
        var now = clock.GetTimestamp();
        tokens = Math.Min(Burst, tokens + (bytesPerSecond * clock.GetElapsedTime(refilledAt, now).TotalSeconds));
        refilledAt = now;
    }
}
