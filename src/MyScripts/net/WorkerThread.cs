/// <summary>
/// A channel's background thread with a stop signal. Stopping waits for the thread to end, so
/// nothing it does can happen after <see cref="Stop"/> returns.
/// </summary>
internal sealed class WorkerThread
{
    private readonly Thread thread;
    private readonly CancellationTokenSource stop = new();

    private WorkerThread(string name, Action<CancellationToken> run)
    {
        var token = stop.Token;
        thread = new Thread(() => run(token)) { IsBackground = true, Name = name };
    }

    public static WorkerThread Start(string name, Action<CancellationToken> run)
    {
        var worker = new WorkerThread(name, run);
        worker.thread.Start();
        return worker;
    }

    /// <summary>Signals the thread and waits for it to end (unless called from the thread itself).</summary>
    public void Stop()
    {
        stop.Cancel();
        if (Thread.CurrentThread != thread)
        {
            thread.Join();
            stop.Dispose();
        }
    }
}
