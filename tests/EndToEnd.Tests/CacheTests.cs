/*
 * Measures what the package cache saves by counting requests at the test server around player
 * runs, and by reading the decision and cache lines those runs log. One test starts the player
 * twice on the same world, the other once on a release that differs from the shipped one in a
 * single package. Counts are kept per world, and each test has its own.
 */
using EndToEnd.Tests.Support;
using Engine.Core;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>What the package cache saves: nothing is transferred twice under the same name and hash.</summary>
[Collection(LauncherState.Name)]
public sealed class CacheTests : IAsyncLifetime
{
    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void A_second_start_after_a_full_update_loads_from_the_cache_and_asks_the_server_only_for_the_manifest_and_its_signature()
    {
        var content = world.Content();
        world.Ship(content, 1);
        // Published as 2 over a shipped 1, so the first start has to take the remote path and fill
        // the cache.
        var remote = world.Publish(content, 2);
        using (var first = new PlayerRun(world))
        {
            first.RunUntilMain();
            Assert.Equal(["Load From Remote"], first.DecisionLines);
        }

        // Taken after the first run is disposed, so the differences below belong to the second
        // start alone.
        var before = world.Server.TotalRequests;
        var manifestBefore = world.Server.RequestCount(LauncherWorld.RemotePath("UpdateManifest.txt"));
        using var second = new PlayerRun(world);
        second.RunUntilMain();

        Assert.Equal(["Load From Cache"], second.DecisionLines);
        // Two in all, one of them the manifest by the next check, leaves no room for a package
        // transfer.
        Assert.Equal(2, world.Server.TotalRequests - before);
        Assert.Equal(1, world.Server.RequestCount(LauncherWorld.RemotePath("UpdateManifest.txt")) - manifestBefore);
        Assert.Equal(remote, second.RecordedVersion(world));
        Assert.Single(second.Roots("Canvas"));
    }

    [Fact]
    public void During_a_remote_pass_a_package_whose_hash_is_unchanged_comes_from_the_cache()
    {
        // base_p and scripts_p are rebuilt to the same bytes (the module's signature is deterministic); prefab_p changes.
        world.Ship(world.Content(AddBase), 1);
        world.Publish(world.Content(folder => { AddBase(folder); LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "新版本"); }), 2);

        using var run = new PlayerRun(world);
        run.RunUntilMain();

        Assert.Equal(["Load From Remote"], run.DecisionLines);
        // One line each for base_p and scripts_p; the request counts below confirm that only
        // prefab_p was transferred.
        Assert.Equal(2, run.Log.Texts(LogLevel.Info).Count(line => line == "local cache"));
        Assert.Equal(0, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/base_p")));
        Assert.Equal(1, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/prefab_p")));
        Assert.Equal(0, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/scripts_p")));
        Assert.True(ILRuntimeAdapter.AssetBundleUpdate.curDataSize > 0);
    }

    /// <summary>
    /// Called for both versions with the same text, which keeps the package's hash equal between
    /// them.
    /// </summary>
    private static void AddBase(string folder) => LauncherWorld.WriteFile(folder, "base_p/table.csv", "id,name\n1,剑");
}
