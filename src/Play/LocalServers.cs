using Tools.GameServer;
using Tools.Release;

namespace Play;

/// <summary>The update server (on a free port) and the game server (on the port the Player's build names), both on loopback.</summary>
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

    /// <exception cref="IOException">A port is taken; the message says which server.</exception>
    public static async Task<LocalServers> StartAsync(string serveRoot, int gameServerPort, TextWriter? requestLog)
    {
        var updates = await UpdateServer.StartAsync(serveRoot, log: requestLog);
        var game = new DevGameServer(new ServerOptions { Port = gameServerPort });
        try
        {
            game.Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            game.Dispose();
            await updates.DisposeAsync();
            throw new IOException($"the game server cannot listen on 127.0.0.1:{gameServerPort} ({e.Message}); is another one running?", e);
        }

        return new LocalServers(updates, game);
    }

    public async ValueTask DisposeAsync()
    {
        game.Dispose();
        await updates.DisposeAsync();
    }
}
