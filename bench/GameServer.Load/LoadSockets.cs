using System.Globalization;

namespace GameServer.Load;

/// <summary>The runtime's socket threads in the load process: one a processor, each running the completions it takes.</summary>
internal static class LoadSockets
{
    private const string ThreadCount = "DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT";
    private const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    public static void Spread()
    {
        Environment.SetEnvironmentVariable(ThreadCount, Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable(InlineCompletions, "1");
    }

    /// <summary>Leaves the settings out of a child's environment.</summary>
    public static void Forget(IDictionary<string, string?> environment)
    {
        environment.Remove(ThreadCount);
        environment.Remove(InlineCompletions);
    }
}
