using GameStart;
using Play;
using Tools.Release;

namespace Player.Bench;

/// <summary>
/// The sample's releases built into a work folder, the first shipped for the Player and the second served
/// with the development game server beside it, as Play would have them: what a bench's Player runs against.
/// </summary>
internal sealed class ServedSample : IAsyncDisposable
{
    private readonly LocalServers servers;

    private ServedSample(LocalServers servers, IReadOnlyList<string> playerArguments)
    {
        this.servers = servers;
        PlayerArguments = playerArguments;
    }

    /// <summary>The Player's switches for the served release, the game server and the shipped release.</summary>
    public IReadOnlyList<string> PlayerArguments { get; }

    public static async Task<ServedSample> StartAsync(string work, string player)
    {
        var appVersion = Start.PlayerVersion(player);
        var release = new SampleRelease(work, TextWriter.Null);
        using (var signer = ModuleSigner.FromPemFile(PlayPaths.DevSigningKey))
        {
            release.Build(appVersion, signer, null);
        }

        var shipped = Path.Combine(work, "streaming-assets");
        release.Ship(shipped, appVersion);
        var game = SampleGameServer.Start();
        var servers = await LocalServers.StartAsync(release.ServeRoot, PlayPaths.ReleaseName, null, () => game.Server);
        return new ServedSample(servers, ["--update-base", servers.UpdateBase, .. game.PlayerArguments, "--streaming-assets", shipped]);
    }

    public ValueTask DisposeAsync() => servers.DisposeAsync();
}
