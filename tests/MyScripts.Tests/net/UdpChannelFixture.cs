namespace MyScripts.Tests.net;

/// <summary>A <see cref="ChannelFixture"/> with a loopback KCP server.</summary>
public abstract class UdpChannelFixture : ChannelFixture
{
    private readonly List<UDPNet> channels = new();

    internal LoopbackKcpServer Server { get; } = new();

    /// <summary>The driver on the host object.</summary>
    internal UDPNet.Updater Driver => HostObject.GetComponent<UDPNet.Updater>()!;

    internal UDPNet NewChannel(int? port = null, string addr = "127.0.0.1")
    {
        var udp = UDPNet.NewInstance(addr, port ?? Server.Port, HostObject.Transform, CountConnected);
        channels.Add(udp);
        return udp;
    }

    /// <summary>A channel whose connected callback has fired, with the disconnected one armed.</summary>
    internal UDPNet Connect()
    {
        var udp = NewChannel();
        udp.OnDisconnected(CountDisconnected);
        Host.Step();
        Assert.Equal(1, Connected);
        return udp;
    }

    protected override void CloseChannels()
    {
        foreach (var udp in channels)
        {
            udp.CloseAll();
        }

        Server.Dispose();
    }
}
