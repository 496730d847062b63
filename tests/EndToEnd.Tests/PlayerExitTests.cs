using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The built executable ends by itself where it cannot go on, with the reason and an exit code: a
/// headless boot that stands on a failure with nobody to press retry, a window with no display to open on.
/// </summary>
public sealed class PlayerExitTests : IAsyncLifetime
{
    private const string GaveUp = "[error] Player: the game could not start (gave up after 1 s): ";

    // Well short of the 60 s a headless boot waits by default: only the switch can end these runs in time.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);

    private LauncherWorld world = null!;

    public enum Stuck
    {
        DeadUpdateServer,
        UnsignedModule,
        NoScriptsPackage,
    }

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Theory]
    [InlineData(Stuck.DeadUpdateServer, "the update from 127.0.0.1:{port}/download/test/1.0.0 failed: ")]
    [InlineData(Stuck.UnsignedModule, "The logic module GameLogic.dll has no signature (GameLogic.dll.sig); it is refused")]
    [InlineData(Stuck.NoScriptsPackage, "The package scripts_p is not loaded, so there is no logic module to activate")]
    public async Task A_headless_boot_stuck_on_a_failure_gives_up_with_the_reason_and_exit_code_3(Stuck stuck, string reason)
    {
        var signed = stuck != Stuck.UnsignedModule;
        var content = stuck == Stuck.NoScriptsPackage ? world.Content(folder => Directory.Delete(Path.Combine(folder, "scripts_p"), recursive: true)) : world.Content();
        world.Ship(content, 1, signed);
        world.Publish(content, 1, signed);
        var port = stuck == Stuck.DeadUpdateServer ? ClosedPort.Take() : world.Server.Port;
        var updateBase = $"127.0.0.1:{port}/download/{LauncherWorld.ReleaseFolder}/";

        var (code, output, errors) = await BuiltPlayer.RunAsync(
            ["--headless", "--fail-after", "1", "--streaming-assets", world.StreamingAssets, "--update-base", updateBase, "--data", world.Data], limit: Limit);

        Assert.True(code == 3, output + errors);
        var expected = GaveUp + reason.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Single(BuiltPlayer.Lines(errors), line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_window_without_a_display_is_refused_in_one_line_with_exit_code_4(bool unservedDisplay)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = unservedDisplay ? UnservedDisplay() : null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        };

        var (code, output, errors) = await BuiltPlayer.RunAsync(["--data", world.Data], environment: environment, limit: Limit);

        Assert.True(code == 4, output + errors);
        var line = Assert.Single(BuiltPlayer.Lines(errors), l => l.StartsWith("Player: ", StringComparison.Ordinal));
        Assert.StartsWith("Player: there is no display to open the window on: ", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
    }

    // A local X display has a socket in /tmp/.X11-unix; a number without one is served by nobody.
    private static string UnservedDisplay() =>
        ":" + Enumerable.Range(500, 500).First(number => !File.Exists($"/tmp/.X11-unix/X{number}"));
}
