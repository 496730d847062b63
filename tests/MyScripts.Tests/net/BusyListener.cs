using System.Net;
using System.Net.Sockets;

namespace MyScripts.Tests.net;

/// <summary>
/// A listener on 127.0.0.1 whose queue of unaccepted connections is full, so that a new connect
/// stays pending (its SYN is dropped and retried about a second later) until the test lets it in.
/// </summary>
internal sealed class BusyListener : IDisposable
{
    private static readonly TimeSpan QuickConnect = TimeSpan.FromMilliseconds(300);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> sockets = new();
    private readonly CancellationTokenSource stop = new();

    public BusyListener()
    {
        listener.Start(1);
        while (true)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            sockets.Add(filler);
            if (!filler.ConnectAsync(IPAddress.Loopback, Port).Wait(QuickConnect))
            {
                return;
            }
        }
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>From now on accepts every connection, the queued ones first.</summary>
    public void AcceptEverything() => _ = Task.Run(async () =>
    {
        try
        {
            while (true)
            {
                var accepted = await listener.AcceptSocketAsync(stop.Token);
                lock (sockets)
                {
                    sockets.Add(accepted);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SocketException)
        {
        }
    });

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (sockets)
        {
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }
}
