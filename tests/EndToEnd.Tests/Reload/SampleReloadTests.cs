using EndToEnd.Tests.Demo;
using EndToEnd.Tests.Support;
using Engine.Core;
using Player;
using Testing.Launcher;

namespace EndToEnd.Tests.Reload;

/// <summary>
/// The sample's own logic (channels, tasks, tweens, JSON, prefabs with renderers, an object kept across
/// loads) reloaded in a running player: the old module is collected and the game's settings stay.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class SampleReloadTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>
{
    [Fact]
    public async Task The_sample_reloaded_starts_again_with_its_settings_and_its_old_module_is_collected()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        world.Ship(content.Shipped, 1);
        world.Publish(content.Served, 2);
        using var run = new PlayerRun(world, devReload: true);
        run.RunUntil(() => ReadyLines(run).Length == 1, "the sample's main scene");
        var reloader = SceneObject.Find(DevReload.ObjectName)!.GetComponent<DevReload>()!;

        world.Publish(content.Served, 3);
        run.RunUntil(() => reloader.Reloads == 1 && ReadyLines(run).Length == 2, "the sample after its reload");

        // The hero's name is drawn once and kept in the game's preferences: the reloaded game finds it.
        var ready = ReadyLines(run);
        Assert.Equal(ready[0], ready[1]);
        Assert.Single(run.Roots("Canvas"));
        Assert.True(Collector.Collected(reloader.LastUnloaded!), "the sample's old module is still alive after the reload");
    }

    private static string[] ReadyLines(PlayerRun run) =>
        run.Log.Texts(LogLevel.Info).Where(t => t.StartsWith(SampleScene.Ready, StringComparison.Ordinal)).ToArray();
}
