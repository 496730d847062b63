using System.Text.RegularExpressions;
using EndToEnd.Tests.Demo;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.UI;
using Player;
using Testing.Launcher;

namespace EndToEnd.Tests.Reload;

/// <summary>
/// The sample's own logic (channels, tasks, tweens, JSON, prefabs with renderers, an object kept across
/// loads) reloaded in a running player: the old module is collected and the game's settings stay.
/// </summary>
[Collection(LauncherState.Name)]
public sealed partial class SampleReloadTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>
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

        // Each reload serves the same content with another module, as a save in --watch does.
        foreach (var version in new[] { 3, 4 })
        {
            world.Publish(content.Served, version);
            run.RunUntil(() => reloader.Reloads == version - 2 && ReadyLines(run).Length == version - 1, $"the sample after its reload to release {version}");
        }

        // The hero's name is drawn once and kept in the game's preferences: the reloaded game finds it, on the release it reloaded to.
        var ready = ReadyLines(run);
        Assert.Contains("(release 2,", ready[0], StringComparison.Ordinal);
        Assert.Equal([2, 3, 4], ready.Select(line => int.Parse(ReleaseOf().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Single(ready.Select(line => ReleaseOf().Replace(line, string.Empty)).Distinct());
        Assert.Single(run.Roots("Canvas"));
        Assert.True(Collector.Collected(reloader.LastUnloaded!), "the sample's old module is still alive after the reload");

        // The served content's notice was shown once, not at every start; the settings show the release reloaded to.
        Assert.Single(run.Log.Texts(LogLevel.Info), t => t.StartsWith("Toast: Updated to release", StringComparison.Ordinal));
        var canvas = run.Roots("Canvas").Single().Transform;
        run.Tap(canvas.Find("Hud/SettingsButton")!.SceneObject);
        Assert.Contains("版本 Release: 4 ", canvas.Find("SettingsWindow/Info")!.SceneObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
    }

    private static string[] ReadyLines(PlayerRun run) =>
        run.Log.Texts(LogLevel.Info).Where(t => t.StartsWith(SampleScene.Ready, StringComparison.Ordinal)).ToArray();

    [GeneratedRegex(@"\(release (\d+),")]
    private static partial Regex ReleaseOf();
}
