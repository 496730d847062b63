using Tools.GameServer;

namespace Play;

/// <summary>The development game server the sample chats with, on loopback and a port the system picks free; its TCP and KCP ends share the port.</summary>
internal static class SampleGameServer
{
    /// <exception cref="IOException">The game server cannot listen.</exception>
    public static (IAsyncDisposable Server, IReadOnlyList<string> PlayerArguments, string Description) Start()
    {
        var game = new DevGameServer(new ServerOptions { Port = 0 });
        try
        {
            game.Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            game.Dispose();
            throw new IOException($"the game server cannot listen on {game.Options.Host} ({e.Message})", e);
        }

        var address = $"{game.Options.Host}:{game.Port}";
        return (new Stopping(game), ["--game-server", address], $"game server {address} (TCP and KCP)");
    }

    private sealed class Stopping(DevGameServer game) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            game.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
