namespace Tools.GameServer;

/// <summary>
/// The runtime's socket threads in the server program. By default one thread waits on every socket
/// and hands each read to the thread pool, so all TCP clients queue behind that one thread while each
/// KCP shard has a thread of its own. Asked before the first socket exists, the runtime waits on the
/// sockets with one thread a shard, shares the connections out among them, and runs each read's
/// handling (cutting frames, the room) on the thread that took it, as a KCP shard does.
/// </summary>
internal static class SocketThreads
{
    /// <summary>Asks for <paramref name="shards"/> socket threads with reads handled on them; only before any socket is made.</summary>
    public static void Spread(int shards)
    {
        Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT", shards.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
    }
}
