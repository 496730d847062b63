/*
 * Freezes an update after one delivered package and checks the counter, the bar and the logged
 * decision. The world is built before the test and holds the content, server and data folder that
 * the run shares, so manifest, stored version and fault are all set before the run starts.
 */
using EndToEnd.Tests.Support;
using Engine.Storage;
using Engine.UI;
using ILRuntimeAdapter;
using Testing.Launcher;
using Tools.UpdateServing;

namespace EndToEnd.Tests;

/// <summary>What the boot screen shows while packages arrive.</summary>
[Collection(LauncherState.Name)]
public sealed class BootScreenTests : IAsyncLifetime
{
    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void After_the_first_package_of_twelve_the_counter_reads_1_of_12_and_the_bar_is_a_twelfth_full()
    {
        var content = world.Content(folder =>
        {
            // Adds a00_p to a09_p; the world's own content makes up the other two of the twelve.
            for (var i = 0; i < 10; i++)
            {
                LauncherWorld.WriteFile(folder, $"a{i:00}_p/data.txt", $"part {i}");
            }
        });
        world.Ship(content, 1);
        var remote = UpdateManifestJson.Parse(world.Publish(content, 2))!;
        Assert.Equal(12, remote.Items!.Count);
        Assert.Equal("a00_p", remote.Items.Keys.First());

        // A record as new as the server's, with an empty cache: the cache pass fetches every package from the server.
        new PreferenceStore(Path.Combine(world.Data, PreferenceStore.DefaultFileName)).SetString("Version", UpdateManifestJson.Write(remote));
        // With a01_p held back, the count cannot pass 1 once a00_p has arrived.
        world.Server.Faults.Set(FaultKind.Stall, LauncherWorld.RemotePath("AssetBundles/a01_p"));
        using var run = new PlayerRun(world);
        var counter = run.Boot("pgsDownloader/txtProgress").GetComponent<Text>()!;

        run.RunUntil(() => counter.Content.Length > 0, "the first package");
        // Thirty further frames would expose a counter that moves on despite the stall.
        run.Host.Steps(30);

        Assert.Equal("1/12", counter.Content);
        Assert.Equal(1f / 12f, run.Boot("pgsDownloader/val").GetComponent<Image>()!.FillAmount, 5);
        Assert.Equal(["Load From Cache"], run.DecisionLines);
    }
}
