using System.Net.Sockets;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>A client on a TCP socket; its read loop cuts frames and hands them to the room.</summary>
internal sealed class TcpConnection : ClientConnection
{
    private readonly Socket socket;
    private readonly NetworkStream stream;

    public TcpConnection(int id, Socket socket, PayloadCipher cipher, OutgoingFaults faults)
        : base(id, socket.RemoteEndPoint!, cipher, faults)
    {
        this.socket = socket;
        stream = new NetworkStream(socket, ownsSocket: false);
    }

    public override string Transport => "tcp";

    public async Task RunAsync(GameRoom room, int maxFrameLength, CancellationToken cancel)
    {
        var reader = new FrameReader(maxFrameLength);
        var buffer = new byte[64 * 1024];
        try
        {
            int count;
            while (!IsClosed && (count = await stream.ReadAsync(buffer, cancel)) > 0)
            {
                reader.Append(buffer.AsSpan(0, count));
                while (!IsClosed && reader.TryRead(out var frame))
                {
                    room.Handle(this, frame);
                }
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

    protected override void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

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
