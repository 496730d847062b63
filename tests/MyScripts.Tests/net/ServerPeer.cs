using System.Net.Sockets;
using Testing.Frames;

namespace MyScripts.Tests.net;

/// <summary>The server end of one connection.</summary>
internal sealed class ServerPeer : IDisposable
{
    private readonly Socket socket;
    private readonly List<byte> received = new();
    private bool ended;

    public ServerPeer(Socket socket)
    {
        this.socket = socket;
        socket.NoDelay = true;
        _ = Task.Run(ReadAll);
    }

    public byte[] Received
    {
        get
        {
            lock (received)
            {
                return received.ToArray();
            }
        }
    }

    public void Send(byte[] bytes) => socket.Send(bytes);

    /// <summary>Waits until the client has sent at least <paramref name="count"/> bytes.</summary>
    public byte[] WaitForBytes(int count)
    {
        Wait.Until(() => Received.Length >= count);
        return Received;
    }

    /// <summary>Waits until the client has closed its end; returns all it sent.</summary>
    public byte[] WaitForEnd()
    {
        Wait.Until(() => Volatile.Read(ref ended));
        return Received;
    }

    /// <summary>Closes the server end, as a server that drops the client.</summary>
    public void Close() => socket.Close();

    public void Dispose() => socket.Dispose();

    private async Task ReadAll()
    {
        var chunk = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = await socket.ReceiveAsync(chunk, SocketFlags.None);
                if (n == 0)
                {
                    break;
                }

                lock (received)
                {
                    received.AddRange(chunk.AsSpan(0, n));
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        Volatile.Write(ref ended, true);
    }
}
