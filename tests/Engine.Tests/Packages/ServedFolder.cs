using Tools.Release;

namespace Engine.Tests.Packages;

/// <summary>A scratch folder served by a real update server on a free loopback port.</summary>
public sealed class ServedFolder : IAsyncLifetime
{
    public ScratchFolder Folder { get; } = new();

    public UpdateServer Server { get; private set; } = null!;

    public string Url(string path) => Server.BaseUrl + "/" + path;

    public async Task InitializeAsync() => Server = await UpdateServer.StartAsync(Folder.Path);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Folder.Dispose();
    }
}
