using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The built executable started on a shipped release that lacks a file: headless, it gives up with the
/// shipped release named incomplete, the file that is missing and how a release gets there — never a
/// network failure — in its log and its reason, with exit code 3.
/// </summary>
public sealed class IncompleteShippedReleaseTests : IAsyncLifetime
{
    private const string GaveUp = "[error] Player: the game could not start (gave up after 1 s): ";

    // Well short of the 60 s a headless boot waits by default: only the switch can end these runs in time.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);

    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Theory]
    [InlineData("UpdateManifest.txt", false, null)]
    [InlineData("UpdateManifest.txt.sig", false, null)]
    [InlineData("AssetBundles/AssetBundles", false, null)]
    [InlineData("AssetBundles/prefab_p", true, "; the update server could not stand in for it: HTTP/1.1 404 Not Found")]
    public async Task A_shipped_release_that_lacks_a_file_is_named_incomplete_with_that_file(string lacked, bool serverLacksItToo, string? serverSays)
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        var missing = Path.Combine(world.StreamingAssets, lacked);
        File.Delete(missing);
        if (serverLacksItToo)
        {
            File.Delete(Path.Combine(world.RemoteRelease, "Android", lacked));
        }

        var (code, output, errors) = await BuiltPlayer.RunAsync(
            ["--headless", "--fail-after", "1", "--streaming-assets", world.StreamingAssets, "--update-base", world.UpdateBase, "--data", world.Data], limit: Limit);

        Assert.True(code == 3, output + errors);
        var reason = $"The shipped release is incomplete: {missing} is missing (put a release there with: release ship <release-folder> <streaming-assets-folder>){serverSays}";
        var lines = BuiltPlayer.Lines(errors);
        Assert.Contains(GaveUp + reason, lines);
        Assert.Contains("[error] " + reason, lines);
    }
}
