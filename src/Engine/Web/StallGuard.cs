namespace Engine.Web;

/// <summary>
/// A cancellation that fires when one awaited receive (an answer, a read of the body) takes longer than the
/// stall timeout; the timer runs only while something is being waited for, so a slow disk is no stall.
/// </summary>
internal sealed class StallGuard : IDisposable
{
    private readonly CancellationTokenSource source;
    private readonly CancellationToken outer;
    private readonly TimeSpan timeout;

    public StallGuard(TimeSpan timeout, CancellationToken outer)
    {
        this.timeout = timeout;
        this.outer = outer;
        source = CancellationTokenSource.CreateLinkedTokenSource(outer);
    }

    public CancellationToken Token => source.Token;

    /// <summary>Waits for <paramref name="receive"/>, failing it as a stalled transfer when it takes too long.</summary>
    public async Task<T> ReceiveAsync<T>(Func<CancellationToken, Task<T>> receive)
    {
        source.CancelAfter(timeout);
        try
        {
            return await receive(source.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (source.IsCancellationRequested && !outer.IsCancellationRequested)
        {
            throw new TransferException(RequestResult.ConnectionError, TransferErrors.Stalled);
        }
        finally
        {
            source.CancelAfter(Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose() => source.Dispose();
}
