namespace GameServer.Load;

/// <summary>
/// Holds every client of a run until all of them are connected, then lets them go together, so that
/// the run measures serving rather than connecting.
/// </summary>
internal sealed class LoadStart(int clients) : IDisposable
{
    private readonly CountdownEvent ready = new(clients);
    private readonly TaskCompletionSource go = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A client, or <paramref name="count"/> of them, connected; the task completes as the run starts.</summary>
    public Task Arrive(int count = 1)
    {
        ready.Signal(count);
        return go.Task;
    }

    /// <summary>Waits for every client to connect, then starts them.</summary>
    /// <exception cref="TimeoutException">Not every client connected in time.</exception>
    public void Release(TimeSpan patience)
    {
        if (!ready.Wait(patience))
        {
            throw new TimeoutException($"{ready.CurrentCount} clients did not connect in {patience.TotalSeconds:0} s");
        }

        go.SetResult();
    }

    public void Dispose() => ready.Dispose();
}
