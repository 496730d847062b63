using Engine.Core;

namespace Engine.Web;

/// <summary>
/// A request whose transfer runs in the background while the main thread polls it. Results are published
/// together: once <see cref="IsDone"/> reads true, the outcome, the error text, the response code and the
/// payload are all in place, so a routine that yields the request picks them up on the main thread.
/// Disposing a running request cancels it.
/// </summary>
public abstract class TransferOperation : IAsyncOperation, IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long received;
    private long transferred;
    private volatile bool isDone;
    private int started;

    protected TransferOperation(string url)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Context = EngineContext.Current;
    }

    public string Url { get; }

    /// <summary>Seconds the whole request may take; 0 for no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>True once the request has ended, well or badly.</summary>
    public bool IsDone => isDone;

    /// <summary>Bytes of the body received so far, with those a resumed transfer already held.</summary>
    public long ReceivedBytes => Interlocked.Read(ref received);

    /// <summary>Bytes this transfer itself has received: what a speed is measured from.</summary>
    public long TransferredBytes => Interlocked.Read(ref transferred);

    /// <summary>The HTTP status of the answer; 0 before one arrives and for files.</summary>
    public long ResponseCode { get; private set; }

    public RequestResult Result { get; private set; } = RequestResult.InProgress;

    /// <summary>What went wrong, or null on success and while running.</summary>
    public string? Error { get; private set; }

    /// <summary>No usable answer: no connection, a timeout, a cut or corrupted transfer.</summary>
    public bool IsNetworkError => Result is RequestResult.ConnectionError or RequestResult.DataProcessingError;

    /// <summary>The server answered with an HTTP error status.</summary>
    public bool IsHttpError => Result == RequestResult.ProtocolError;

    /// <summary>Completes when the request has ended, for callers that wait outside a frame loop.</summary>
    public Task WhenDone => finished.Task;

    protected bool IsDisposed { get; private set; }

    internal EngineContext Context { get; }

    private protected WebSettings Settings => WebSettings.Of(Context);

    private protected TimeSpan StallTimeout => Settings.StallTimeout;

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        cancel.Cancel();
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>The transfer itself, on a background thread; failures throw <see cref="TransferException"/> or what the transport throws.</summary>
    private protected abstract Task TransferAsync(CancellationToken cancellation);

    /// <summary>Called once when the request is disposed, before or after it ended.</summary>
    private protected virtual void OnDisposed()
    {
    }

    private protected void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            throw new InvalidOperationException("the request has been sent already");
        }

        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (FinishesAtOnce())
        {
            Complete(RequestResult.Success, null);
            return;
        }

        _ = Task.Run(RunAsync);
    }

    /// <summary>
    /// Does the whole transfer on the sending thread when that costs less than the hand-over to a worker
    /// and back; true when it did. The request is then done when the send returns: a caller that looks at
    /// once takes the outcome at once, and a routine that yields the request resumes at its next frame, as
    /// after any other request. False leaves all of the work, and every failure, to the worker.
    /// </summary>
    private protected virtual bool FinishesAtOnce() => false;

    private protected void AddReceived(long count)
    {
        Interlocked.Add(ref transferred, count);
        Interlocked.Add(ref received, count);
    }

    private protected void AddResumed(long count) => Interlocked.Add(ref received, count);

    private protected void SetResponseCode(long code) => ResponseCode = code;

    private async Task RunAsync()
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        if (TimeoutSeconds > 0)
        {
            limit.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }

        try
        {
            await TransferAsync(limit.Token).ConfigureAwait(false);
            Complete(RequestResult.Success, null);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            Complete(RequestResult.ConnectionError, cancel.IsCancellationRequested ? TransferErrors.Aborted : TransferErrors.Timeout);
        }
        catch (Exception e)
        {
            var failure = TransferErrors.Classify(e);
            if (failure.ResponseCode != 0)
            {
                ResponseCode = failure.ResponseCode;
            }

            Complete(failure.Result, failure.Message);
        }
    }

    private void Complete(RequestResult result, string? error)
    {
        Result = result;
        Error = error;
        isDone = true;
        OnCompleted();
        finished.TrySetResult();
    }

    /// <summary>Called on the thread that finished the transfer once the outcome is published.</summary>
    private protected virtual void OnCompleted()
    {
    }
}
