using EndToEnd.Tests.Support;

namespace EndToEnd.Tests.Reload;

/// <summary>The built executable's --dev-reload: a Debug build takes it, a Release build refuses it as it refuses --module-key.</summary>
public sealed class DevReloadSwitchTests
{
    [Fact]
    public async Task Dev_reload_is_taken_by_a_debug_build_and_refused_by_a_release_build()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);

        var (code, output, errors) = await BuiltPlayer.RunAsync(
            ["--headless", "--quit-after", "0", "--fail-after", "0", "--dev-reload", "--streaming-assets", world.StreamingAssets, "--update-base", world.UpdateBase, "--data", world.Data]);

#if DEBUG
        Assert.True(code == 0, output + errors);
        Assert.Contains(SampleLogic.Started, BuiltPlayer.Lines(output));
#else
        Assert.True(code == 2, output + errors);
        Assert.Equal("Player: --dev-reload is refused: only a Debug build of the player reloads its logic module", BuiltPlayer.Lines(errors)[0]);
#endif
    }
}
