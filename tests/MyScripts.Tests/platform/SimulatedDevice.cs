using Engine.Core;
using Engine.Platform.Java;
using Engine.Platform.Simulated;

namespace MyScripts.Tests.platform;

/// <summary>An engine on a virtual clock with the desktop player class and the simulated account library registered.</summary>
public sealed class SimulatedDevice
{
    public const string LibMain = "com.game.tarnwick.LibMain";

    public SimulatedDevice(params SceneDefinition[] scenes)
    {
        Host = new EngineHost(scenes);
        Runtime = JavaRuntime.Of(Host.Context);
        SimulatedPlayer.Register(Runtime);
        Library = SimulatedAccountLibrary.Register(Runtime, new SimulatedAccountOptions { DelaySeconds = 0.5 });
        Host.Start();
    }

    public EngineHost Host { get; }

    public JavaRuntime Runtime { get; }

    public SimulatedAccountLibrary Library { get; }

    public string[] Calls => Runtime.Calls.Select(c => c.ToString()).ToArray();
}
