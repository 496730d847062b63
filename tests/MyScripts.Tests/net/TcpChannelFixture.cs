using Engine.Core;

namespace MyScripts.Tests.net;

/// <summary>
/// One engine on a virtual clock, a loopback server, a heartbeat clock that stands still until the
/// test moves it, and a log recorder; the channels made here are closed at the end.
/// </summary>
public abstract class TcpChannelFixture : IDisposable
{
    private readonly List<TcpNet> channels = new();

    protected TcpChannelFixture()
    {
        Host = new EngineHost();
        Host.Context.Services.Get<NetSettings>().HeartbeatClock = Clock;
        Log = LogRecorder.Attach();
        Server = new LoopbackTcpServer();
        HostObject = new SceneObject("net");
        MainThread = Environment.CurrentManagedThreadId;
    }

    internal EngineHost Host { get; }

    internal SteppedHeartbeatClock Clock { get; } = new();

    internal LogRecorder Log { get; }

    internal LoopbackTcpServer Server { get; }

    internal SceneObject HostObject { get; }

    internal int MainThread { get; }

    internal int Connected { get; private set; }

    internal int Disconnected { get; private set; }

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
        Host.PollUntil(() => Connected == 1);
        return (tcp, peer);
    }

    internal void CountConnected()
    {
        AssertOnMainThreadInFrame();
        Connected++;
    }

    internal void CountDisconnected()
    {
        AssertOnMainThreadInFrame();
        Disconnected++;
    }

    internal void AssertOnMainThreadInFrame()
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        Assert.True(Host.Context.Loop.InFrame, "a channel callback ran outside the frame loop");
    }

    public void Dispose()
    {
        foreach (var tcp in channels)
        {
            tcp.CloseAll();
        }

        Server.Dispose();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}
