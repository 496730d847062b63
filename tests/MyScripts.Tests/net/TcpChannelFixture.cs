using Testing.Frames;

namespace MyScripts.Tests.net;

/// <summary>A <see cref="ChannelFixture"/> with a loopback TCP server.</summary>
public abstract class TcpChannelFixture : ChannelFixture
{
    private readonly List<TcpNet> channels = new();

    internal LoopbackTcpServer Server { get; } = new();

    /// <summary>The live driver on the host object.</summary>
    internal TcpNet.Updater Driver => HostObject.GetComponent<TcpNet.Updater>()!;

    internal TcpNet NewChannel(int? port = null, string addr = "127.0.0.1")
    {
        var tcp = TcpNet.NewInstance(addr, port ?? Server.Port, HostObject.Transform, CountConnected);
        channels.Add(tcp);
        return tcp;
    }

    /// <summary>A channel whose connection is up (its connected callback has fired), with the server's end.</summary>
    internal (TcpNet Tcp, ServerPeer Peer) Connect()
    {
        var tcp = NewChannel();
        tcp.OnDisconnected(CountDisconnected);
        var peer = Server.Accept();
        Host.StepUntil(() => Connected == 1);
        return (tcp, peer);
    }

    protected override void CloseChannels()
    {
        foreach (var tcp in channels)
        {
            tcp.CloseAll();
        }

        Server.Dispose();
    }
}
