using Tools.GameServer;
using Tools.UpdateServing;

namespace Play;

/// <summary>The update server and the game server on loopback, each on a port the system picks free, so runs side by side never meet.</summary>
internal sealed class LocalServers : IAsyncDisposable
{
    private readonly UpdateServer updates;
    private readonly DevGameServer game;

    private LocalServers(UpdateServer updates, DevGameServer game)
    {
        this.updates = updates;
        this.game = game;
    }

    /// <summary>The update base to give the Player: host, "/download/", release folder, "/".</summary>
    public string UpdateBase => $"{updates.Host}:{updates.Port}/download/{PlayPaths.ReleaseName}/";

    /// <summary>The game server to give the Player, "address:port"; its TCP and KCP ends share the port.</summary>
    public string GameServer => $"{game.Options.Host}:{game.Port}";

    /// <exception cref="IOException">A server cannot listen; the message says which.</exception>
    public static async Task<LocalServers> StartAsync(string serveRoot, TextWriter? requestLog)
    {
        var updates = await UpdateServer.StartAsync(serveRoot, log: requestLog);
        var game = new DevGameServer(new ServerOptions { Port = 0 });
        try
        {
            game.Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            game.Dispose();
            await updates.DisposeAsync();
            throw new IOException($"the game server cannot listen on {game.Options.Host} ({e.Message})", e);
        }

        return new LocalServers(updates, game);
    }

    public async ValueTask DisposeAsync()
    {
        game.Dispose();
        await updates.DisposeAsync();
    }
}
