using System.Net.Sockets;

namespace Tools.Tests.GameServer;

internal sealed class TcpGameClient : IGameClient
{
    private readonly TcpClient client = new();
    private readonly NetworkStream stream;
    private readonly FrameBuffer frames = new();
    private readonly byte[] buffer = new byte[4096];

    public TcpGameClient(int port)
    {
        client.Connect("127.0.0.1", port);
        client.NoDelay = true;
        stream = client.GetStream();
        stream.ReadTimeout = (int)GameClients.Patience.TotalMilliseconds;
    }

    public void Send(byte[] bytes) => stream.Write(bytes);

    public ReceivedFrame? Receive()
    {
        ReceivedFrame frame;
        while (!frames.TryCut(out frame))
        {
            int count;
            try
            {
                count = stream.Read(buffer);
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
            {
                throw new TimeoutException("no frame from the server", e);
            }

            if (count == 0)
            {
                return null;
            }

            frames.Add(buffer.AsSpan(0, count));
        }

        return frame;
    }

    public void Dispose() => client.Dispose();
}
