using Engine.Core;

namespace Demo.Net;

/// <summary>The chat's link over the runtime library's TCP channel.</summary>
public sealed class TcpGameLink : IGameLink
{
    private readonly TcpNet net;

    private TcpGameLink(TcpNet net)
    {
        this.net = net;
    }

    public Transport Transport => Transport.Tcp;

    public string Url => net.GetNetUrl();

    /// <summary>Starts connecting to a numeric address; the channel's driver lives on <paramref name="host"/>.</summary>
    public static TcpGameLink Open(string address, int port, Transform host, Action connected) =>
        new(TcpNet.NewInstance(address, port, host, connected));

    public void Register(int messageId, Action<byte[]?> handler) => net.RegistFunc(messageId, handler);

    public void Send(byte[] frame) => net.SendDataToServer(frame);

    public void OnDisconnected(Action lost) => net.OnDisconnected(lost);

    public void Reconnect(Action connected) => net.Reconnect(connected);

    public void Close() => net.CloseAll();
}
