using System.Net.Sockets;
using Engine.Core;

/// <summary>
/// Sends on one TCP socket without waiting, one byte array after another: the main thread and the
/// heartbeat worker both send, and a frame must never be cut into by another. An array is sent
/// whole (a partial send goes on with the rest) before the next one starts. What waits is bounded: a
/// server that stops reading must not let the queue grow without end.
/// </summary>
internal sealed class SerialSender
{
    private readonly Queue<byte[]> waiting = new();
    private readonly Action<SerialSender> failed;
    private readonly long limitBytes;
    private long waitingBytes;
    private bool sending;

    /// <param name="socket">the connected socket every send goes through</param>
    /// <param name="limitBytes">most bytes that may wait behind the send in flight; a send past it fails</param>
    /// <param name="failed">
    /// called (on a socket thread, or on the sending thread for a send past the limit) when a send
    /// fails or sends nothing; queued arrays are dropped
    /// </param>
    public SerialSender(Socket socket, long limitBytes, Action<SerialSender> failed)
    {
        Socket = socket;
        this.limitBytes = limitBytes;
        this.failed = failed;
    }

    public Socket Socket { get; }

    /// <summary>
    /// Queues <paramref name="bytes"/>; when nothing is in flight the send starts on the calling
    /// thread. A send that would pass the limit fails: what waits is dropped and the failure reported.
    /// </summary>
    public void Post(byte[] bytes)
    {
        if (bytes.Length > 0 && TryStart(bytes))
        {
            _ = Pump(bytes);
        }
    }

    /// <summary>True when the caller is to send <paramref name="bytes"/> now; otherwise they wait, or failed for the limit.</summary>
    private bool TryStart(byte[] bytes)
    {
        lock (waiting)
        {
            if (!sending)
            {
                sending = true;
                return true;
            }

            if (waitingBytes + bytes.Length <= limitBytes)
            {
                waiting.Enqueue(bytes);
                waitingBytes += bytes.Length;
                return false;
            }

            waiting.Clear();
            waitingBytes = 0;
        }

        failed(this);
        return false;
    }

    private async Task Pump(byte[] bytes)
    {
        while (true)
        {
            if (!await SendWhole(bytes))
            {
                lock (waiting)
                {
                    waiting.Clear();
                    waitingBytes = 0;
                    sending = false;
                }

                failed(this);
                return;
            }

            lock (waiting)
            {
                if (!waiting.TryDequeue(out bytes!))
                {
                    sending = false;
                    return;
                }

                waitingBytes -= bytes.Length;
            }
        }
    }

    private async ValueTask<bool> SendWhole(byte[] bytes)
    {
        try
        {
            for (var sent = 0; sent < bytes.Length;)
            {
                var n = await Socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                if (n == 0)
                {
                    return false;
                }

                sent += n;
            }

            return true;
        }
        catch (Exception e)
        {
            // A closed or broken socket is an ordinary loss; anything else is also a fault worth a log.
            if (e is not (SocketException or ObjectDisposedException or OperationCanceledException))
            {
                Logger.Error(e);
            }

            return false;
        }
    }
}
