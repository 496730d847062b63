using System.Net;
using System.Net.Sockets;

namespace MyScripts.Bench.Net;

/// <summary>
/// A loopback server with one client: writes the blob to it on request and throws away whatever the
/// client sends (its heartbeats).
/// </summary>
internal sealed class BlobServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private Socket? client;

    public BlobServer()
    {
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Accept()
    {
        client = listener.AcceptSocket();
        client.NoDelay = true;
        _ = Task.Run(Drain);
    }

    /// <summary>Starts writing the blob; returns at once.</summary>
    public Task Write(byte[] blob) => Task.Run(() => client!.Send(blob));

    public void Dispose()
    {
        client?.Dispose();
        listener.Stop();
    }

    private async Task Drain()
    {
        var sink = new byte[4096];
        try
        {
            while (await client!.ReceiveAsync(sink, SocketFlags.None) > 0)
            {
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }
}
