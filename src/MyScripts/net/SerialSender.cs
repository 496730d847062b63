using System.Net.Sockets;

/// <summary>
/// Sends on one TCP socket without waiting, one byte array after another: the main thread and the
/// heartbeat worker both send, and a frame must never be cut into by another. An array is sent
/// whole (a partial send goes on with the rest) before the next one starts.
/// </summary>
internal sealed class SerialSender
{
    private readonly Queue<byte[]> waiting = new();
    private readonly Action<SerialSender> failed;
    private bool sending;

    /// <param name="failed">called (on a socket thread) when a send fails or sends nothing; queued arrays are dropped</param>
    public SerialSender(Socket socket, Action<SerialSender> failed)
    {
        Socket = socket;
        this.failed = failed;
    }

    public Socket Socket { get; }

    /// <summary>Queues <paramref name="bytes"/>; when nothing is in flight the send starts on the calling thread.</summary>
    public void Post(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return;
        }

        lock (waiting)
        {
            if (sending)
            {
                waiting.Enqueue(bytes);
                return;
            }

            sending = true;
        }

        _ = Pump(bytes);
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
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            return false;
        }
    }
}
