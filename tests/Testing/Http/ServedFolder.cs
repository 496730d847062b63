using Testing.Files;
using Tools.UpdateServing;

namespace Testing.Http;

/// <summary>
/// A scratch folder served by a real update server on a free loopback port; disposing stops the server
/// and deletes the folder. Made and disposed on the test's thread; the server answers on its own threads.
/// </summary>
public sealed class ServedFolder : IAsyncDisposable
{
    private ServedFolder(ScratchFolder folder, UpdateServer server)
    {
        Folder = folder;
        Server = server;
    }

    public ScratchFolder Folder { get; }

    public UpdateServer Server { get; }

    public string Url(string path) => Server.BaseUrl + "/" + path;

    /// <summary>Starts serving a fresh scratch folder; <paramref name="log"/> receives the server's request lines.</summary>
    public static async Task<ServedFolder> StartAsync(TextWriter? log = null)
    {
        var folder = new ScratchFolder();
        return new ServedFolder(folder, await UpdateServer.StartAsync(folder.Path, log: log));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Folder.Dispose();
    }
}
