/*
 * Runs the player in-process with its reloader on and serves it newer releases while it is
 * running. Each test ships and publishes release 1, waits for the main scene, then publishes over
 * the served release and steps the run until a log line, a count or a scene shows the outcome. The
 * world, with its server and folders, is made anew for each test and outlives the run. The
 * reloader's count and its weak reference to the last unloaded module tell whether a swap happened
 * and whether the old module can be collected.
 */
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Modules;
using Player;
using Testing.Launcher;

namespace EndToEnd.Tests.Reload;

/// <summary>
/// A running player in development mode takes the next release of its logic module: the old module
/// leaves with its scene and is collected, only its package downloads, and the game's preferences stay.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class DevReloadTests : IAsyncLifetime
{
    private const string PreferenceKey = "reload.joystick";

    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void A_newer_release_replaces_the_running_module_downloading_only_scripts_p_and_the_old_module_is_collected()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        using var run = new PlayerRun(world, devReload: true);
        run.RunUntilMain();
        // Taken as a Guid before the new release is published: a type or component held here would
        // keep the old module alive and fail the collection check at the end.
        var first = CanvasModule(run);
        PlayerCache.StoreInUnity(PreferenceKey, 2);

        // The changed content differs from the first only in scripts_p, so prefab_p must not be
        // requested again.
        world.Publish(world.Content(LauncherWorld.UseNextModule), 2);
        run.RunUntil(() => run.Log.Texts(LogLevel.Info).Contains(SampleLogic.NextStarted), "the next module's start");

        Assert.Contains("Dev reload: release 2 is served (running 1); reloading the logic module", run.Log.Texts(LogLevel.Info));
        // Releases 1 and 1 match at the start, so the first decision is local; the second is for
        // release 2.
        Assert.Equal(["Load From Local", "Load From Remote"], run.DecisionLines);
        Assert.Equal(1, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/scripts_p")));
        Assert.Equal(0, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/prefab_p")));
        Assert.DoesNotContain("AssetBundles/prefab_p", world.ServerLog.ToString(), StringComparison.Ordinal);
        Assert.Single(run.Roots("Canvas"));
        Assert.NotEqual(first, CanvasModule(run));
        Assert.Single(ModuleRuntime.Of(run.Host.Context).Modules);
        Assert.Equal(2, PlayerCache.RestoreInUnity<int>(PreferenceKey));
        Assert.Empty(run.Log.Texts(LogLevel.Error));

        Assert.True(Collector.Collected(Reloader(run).LastUnloaded!), "the old module's load context is still alive after the reload");
    }

    [Fact]
    public void Ten_reloads_in_a_row_leave_every_old_module_collected_and_the_managed_heap_flat()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        using var run = new PlayerRun(world, devReload: true);
        run.RunUntilMain();

        // Set after the first reload, so that the cost of starting and of reloading once is not
        // counted as growth.
        long? baseline = null;
        for (var version = 2; version <= 11; version++)
        {
            // The two builds take turns, so each reload is a real change of module.
            world.Publish(world.Content(version % 2 == 0 ? LauncherWorld.UseNextModule : null), version);
            // Read before the run is stepped on, so the wait below ends only on a reload later
            // than this one. The single Canvas is awaited too, since the count alone does not show
            // that the new scene stands.
            var reloads = Reloader(run).Reloads;
            run.RunUntil(() => Reloader(run).Reloads > reloads && run.Roots("Canvas").Length == 1, $"reload to release {version}");
            run.Host.Step();
            Assert.True(Collector.Collected(Reloader(run).LastUnloaded!), $"the module before release {version} is still alive");
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            baseline ??= heap;
            // The shift binds tighter than the comparison: the limit is 16 << 20 = 16,777,216
            // bytes, or 16 MiB. On the first pass the heap is compared with itself.
            Assert.True(heap - baseline < 16 << 20, $"the managed heap grew by {(heap - baseline) / 1024} KiB from the first reload to release {version}");
        }

        Assert.Empty(run.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_release_whose_module_is_refused_leaves_the_launcher_on_its_error_until_a_newer_one_starts_it_over()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        using var run = new PlayerRun(world, devReload: true);
        run.RunUntilMain();

        // Only the module goes unsigned; the manifest is still signed, so the refusal comes from
        // the module and not from the release as a whole.
        world.Publish(world.Content(LauncherWorld.UseNextModule), 2, signModules: false);
        run.RunUntil(() => run.SceneName == "Update" && run.Roots(BootScreen.RootName).Length == 1 && run.Boot("Error").ActiveSelf, "the refusal of release 2");
        world.Publish(world.Content(LauncherWorld.UseNextModule), 3);
        run.RunUntil(() => run.Log.Texts(LogLevel.Info).Contains(SampleLogic.NextStarted), "release 3's module");

        Assert.Contains("Dev reload: release 3 is served while the launcher is stuck on release 2; it starts over", run.Log.Texts(LogLevel.Info));
        // One reload is counted over releases 2 and 3 together, and the last unloaded module is
        // still the first one.
        Assert.Equal(1, Reloader(run).Reloads);
        Assert.Single(run.Roots("Canvas"));
        Assert.True(Collector.Collected(Reloader(run).LastUnloaded!), "the first module is still alive");
    }


    /// <summary>
    /// Looks the component up in the scene at each call and throws if the object or its component
    /// is missing.
    /// </summary>
    private static DevReload Reloader(PlayerRun run) =>
        SceneObject.Find(DevReload.ObjectName)?.GetComponent<DevReload>() ?? throw new InvalidOperationException("the player runs without its reloader");

    /// <summary>Which build of the module the root component comes from; an identity, so the test itself holds no module.</summary>
    private static Guid CanvasModule(PlayerRun run) => run.Roots("Canvas").Single().Components.Last().GetType().Assembly.ManifestModule.ModuleVersionId;
}
