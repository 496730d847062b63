using Engine.Core;

namespace Demo.Net;

/// <summary>
/// The chat's link over the runtime library's KCP channel. KCP has no handshake, so "connected" only
/// means the link is set up; the session learns that the server is there from its login reply.
/// </summary>
public sealed class KcpGameLink : IGameLink
{
    private readonly UDPNet net;

    private KcpGameLink(UDPNet net)
    {
        this.net = net;
    }

    public Transport Transport => Transport.Kcp;

    public string Url => net.GetNetUrl();

    public static KcpGameLink Open(string address, int port, Transform host, Action connected) =>
        new(UDPNet.NewInstance(address, port, host, connected));

    public void Register(int messageId, Action<byte[]?> handler) => net.RegisterFunc(messageId, handler);

    public void Send(byte[] frame) => net.SendDataToServer(frame);

    public void OnDisconnected(Action lost) => net.OnDisconnected(lost);

    public void Reconnect(Action connected) => net.Reconnect(connected);

    public void Close() => net.CloseAll();
}
