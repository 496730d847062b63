using System.Net;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>A client on the shared UDP socket: its KCP session and the reader of its byte stream.</summary>
internal sealed class KcpConnection : ClientConnection
{
    private readonly KcpEndpoint endpoint;

    public KcpConnection(int id, IPEndPoint remote, KcpEndpoint endpoint, Func<KcpOutput, KcpSession> createSession, int maxFrameLength, PayloadCipher cipher, OutgoingFaults faults)
        : base(id, remote, cipher, faults)
    {
        this.endpoint = endpoint;
        Session = createSession(datagram => endpoint.SendDatagram(datagram, remote));
        Reader = new FrameReader(maxFrameLength);
    }

    public override string Transport => "kcp";

    /// <summary>Touched only while holding the endpoint's lock.</summary>
    public KcpSession Session { get; }

    /// <summary>Touched only by the endpoint's loop.</summary>
    public FrameReader Reader { get; }

    public uint LastHeardMs { get; set; }

    protected override void Write(ReadOnlySpan<byte> bytes) => endpoint.Send(this, bytes);

    protected override void CloseTransport() => endpoint.Forget(this);
}
