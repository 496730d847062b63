using System.Net.Sockets;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>A client on a TCP socket; its read loop cuts frames and hands them to the room.</summary>
internal sealed class TcpConnection : ClientConnection
{
    private const int ReadBufferSize = 16 * 1024;

    private readonly Socket socket;
    private readonly TimeProvider time;

    public TcpConnection(int id, Socket socket, ConnectionServices services)
        : base(id, socket.RemoteEndPoint!, services)
    {
        this.socket = socket;
        time = services.Options.Time;
    }

    public override string Transport => "tcp";

    public async Task RunAsync(GameRoom room, int maxFrameLength, CancellationToken cancel)
    {
        var frames = new IncomingFrames(maxFrameLength, frame => room.Handle(this, frame));
        var buffer = new byte[ReadBufferSize];
        try
        {
            int count;
            while (!IsClosed && (count = await socket.ReceiveAsync(buffer, SocketFlags.None, cancel)) > 0)
            {
                LastHeard = time.GetTimestamp();

                // The room passes over the frames of a client that is closing.
                frames.Append(buffer.AsSpan(0, count));
            }
        }
        catch (InvalidDataException e)
        {
            Logger.Warning($"{this}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The peer went away or the server is stopping: closing below is all there is to do.
        }

        Close();
    }

    protected override async ValueTask WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var sent = await socket.SendAsync(bytes, SocketFlags.None);
            bytes = bytes[sent..];
        }
    }

    protected override void CloseTransport()
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Already reset by the peer.
        }

        socket.Dispose();
    }
}
