/*
 * Checks that FileLayer maps archive-style URLs onto the streaming assets folder and tells local
 * locations from network ones. The constructor sets a made-up package path and points the
 * streaming assets at a scratch folder, so the URL names an archive while the bytes land in real
 * files.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Testing.Files;

namespace Engine.Tests.Storage;

public sealed class FileLayerTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly ScratchFolder folder = new();

    public FileLayerTests()
    {
        var state = host.Context.Services.Get<ApplicationState>();
        state.DataPath = "/data/app/com.game-1/base.apk";
        state.StreamingAssetsPath = folder.Path;
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_archive_url_form_reads_and_writes_the_streaming_assets_folder()
    {
        var root = FileLayer.ArchiveAssetsRoot;
        Assert.Equal("jar:file:///data/app/com.game-1/base.apk!/assets/", root);

        folder.Write("config/b.txt", "b");
        FileLayer.WriteAllText(root + "config/a.json", "{\"a\":1}");

        Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(folder.Path, "config", "a.json")));
        Assert.Equal("b", FileLayer.ReadAllText(root + "config/b.txt"));
        Assert.Equal([Path.Combine(folder.Path, "config", "a.json")], FileLayer.GetFiles(root + "config", "*.json"));
        // Without a pattern both files count, the text file too.
        Assert.Equal(2, FileLayer.GetFiles(root + "config").Length);
    }

    /// <summary>
    /// The loopback address is this machine, yet its http scheme makes it non-local; a relative
    /// path is not local either.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/com.game-1/base.apk!/assets/x", true)]
    [InlineData("file:///tmp/x", true)]
    [InlineData("/tmp/x", true)]
    [InlineData("http://127.0.0.1/x", false)]
    [InlineData("relative/x", false)]
    public void Local_locations_are_told_from_network_ones(string location, bool local)
    {
        Assert.Equal(local, FileLayer.IsLocal(location));
    }
}
