using Tools.UpdateServing;

namespace GameStart;

/// <summary>
/// The update server on loopback, on a port the system picks free, and whatever else the game runs beside
/// it (the sample's game server), so runs side by side never meet.
/// </summary>
public sealed class LocalServers : IAsyncDisposable
{
    private readonly UpdateServer updates;
    private readonly string releaseFolder;
    private readonly IAsyncDisposable? other;

    private LocalServers(UpdateServer updates, string releaseFolder, IAsyncDisposable? other)
    {
        this.updates = updates;
        this.releaseFolder = releaseFolder;
        this.other = other;
    }

    /// <summary>The update base to give the Player: host, "/download/", release folder, "/".</summary>
    public string UpdateBase => $"{updates.Host}:{updates.Port}/download/{releaseFolder}/";

    /// <exception cref="IOException">A server cannot listen; the message says which.</exception>
    public static async Task<LocalServers> StartAsync(string serveRoot, string releaseFolder, TextWriter? requestLog, Func<IAsyncDisposable>? startOther = null)
    {
        var updates = await UpdateServer.StartAsync(serveRoot, log: requestLog);
        try
        {
            return new LocalServers(updates, releaseFolder, startOther?.Invoke());
        }
        catch
        {
            await updates.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (other is not null)
        {
            await other.DisposeAsync();
        }

        await updates.DisposeAsync();
    }
}
