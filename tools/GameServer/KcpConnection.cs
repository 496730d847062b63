using System.Net;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>A client on the shared UDP socket: its KCP session and the reader of its byte stream.</summary>
internal sealed class KcpConnection : ClientConnection
{
    private readonly KcpEndpoint endpoint;

    public KcpConnection(int id, IPEndPoint remote, KcpEndpoint endpoint, KcpSession session, ConnectionServices services)
        : base(id, remote, services)
    {
        this.endpoint = endpoint;
        Session = session;
        Reader = new FrameReader(services.Options.MaxFrameLength);
    }

    public override string Transport => "kcp";

    /// <summary>Touched only while holding the endpoint's lock.</summary>
    public KcpSession Session { get; }

    /// <summary>Touched only by the endpoint's loop.</summary>
    public FrameReader Reader { get; }

    protected override ValueTask WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        endpoint.Send(this, bytes.Span);
        return ValueTask.CompletedTask;
    }

    protected override void CloseTransport() => endpoint.Forget(this);
}
