using Engine.Net.Kcp;

namespace Tools.Tests.GameServer;

/// <summary>A client on the engine's KCP link, set up as the game channel sets it up.</summary>
internal sealed class KcpGameClient : IGameClient
{
    private readonly KcpLink link = new();
    private readonly FrameBuffer frames = new();
    private readonly byte[] buffer = new byte[1200];

    public KcpGameClient(int port)
    {
        link.SetWriteDelay(false);
        link.SetAckNoDelay(true);
        link.Connect("127.0.0.1", port);
    }

    public void Send(byte[] bytes) => Assert.Equal(bytes.Length, link.Send(bytes));

    /// <summary>KCP cannot tell a closed server from a silent one, so this never returns null.</summary>
    public ReceivedFrame? Receive() => frames.Cut(Pump);

    public void Dispose() => link.Dispose();

    private void Pump()
    {
        link.WaitForDatagram(TimeSpan.FromMilliseconds(20));
        link.Update();
        int count;
        while ((count = link.Receive(buffer)) > 0)
        {
            frames.Add(buffer.AsSpan(0, count));
        }
    }
}
