using Engine.Core;

namespace MyScripts.Tests.net;

/// <summary>
/// One engine on a virtual clock, a heartbeat clock that stands still until the test moves it, a
/// log recorder, a host object for the drivers, and counters of the connected and disconnected
/// callbacks that check those callbacks run on the main thread.
/// </summary>
public abstract class ChannelFixture : IDisposable
{
    protected ChannelFixture()
    {
        Host = new EngineHost();
        Host.Context.Services.Get<NetSettings>().HeartbeatClock = Clock;
        Log = LogRecorder.Attach();
        HostObject = new SceneObject("net");
        MainThread = Environment.CurrentManagedThreadId;
    }

    internal EngineHost Host { get; }

    internal SteppedHeartbeatClock Clock { get; } = new();

    internal LogRecorder Log { get; }

    internal SceneObject HostObject { get; }

    internal int MainThread { get; }

    internal int Connected { get; private set; }

    internal int Disconnected { get; private set; }

    internal void CountConnected()
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        Connected++;
    }

    internal void CountDisconnected()
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        Disconnected++;
    }

    /// <summary>For message handlers: they run on the main thread while the driver dispatches.</summary>
    internal void AssertOnMainThreadInFrame()
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        Assert.True(Host.Context.Loop.InFrame, "a message was dispatched outside the frame loop");
    }

    public void Dispose()
    {
        CloseChannels();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes what the test opened, so that no worker outlives it.</summary>
    protected abstract void CloseChannels();
}
