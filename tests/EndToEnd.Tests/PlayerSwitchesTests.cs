using System.Diagnostics;
using EndToEnd.Tests.Support;
using Testing.Processes;

namespace EndToEnd.Tests;

/// <summary>The built executable's switches: a malformed one is one line and the usage with exit code 2; a switch over a build setting stands in for it without a rebuild.</summary>
public sealed class PlayerSwitchesTests
{
    [Theory]
    [InlineData(new[] { "--update-base", "127.0.0.1:8080/download/dev" }, "Player: --update-base: '127.0.0.1:8080/download/dev' is not an update base: it must end with \"/\"")]
    [InlineData(new[] { "--update-base", "http://127.0.0.1:8080/download/dev/" }, "Player: --update-base: 'http://127.0.0.1:8080/download/dev/' is not an update base: leave out the scheme")]
    [InlineData(new[] { "--game-server", "game..example.test:7401" }, "Player: --game-server: 'game..example.test:7401' is not a game server address: 'game..example.test' is not a host name or IPv4 address")]
    [InlineData(new[] { "--game-server", "127.0.0.1" }, "Player: --game-server: '127.0.0.1' is not a game server address")]
    [InlineData(new[] { "--fail-after", "soon" }, "Player: --fail-after takes a number of seconds (0 or more), not 'soon'")]
    [InlineData(new[] { "--good-after", "-1" }, "Player: --good-after takes a number of seconds (0 or more), not '-1'")]
    [InlineData(new[] { "--streaming-assets", "/nonexistent/shipped" }, "Player: --streaming-assets: there is no folder '/nonexistent/shipped'")]
    [InlineData(new[] { "--headless", "--quit-after" }, "Player: --quit-after needs a value")]
    [InlineData(new[] { "--window", "900" }, "Player: --window takes a size in pixels as WIDTHxHEIGHT (both 1 or more), e.g. 900x600, not '900'")]
    [InlineData(new[] { "--window", "0x600" }, "Player: --window takes a size in pixels as WIDTHxHEIGHT (both 1 or more), e.g. 900x600, not '0x600'")]
    [InlineData(new[] { "--window", "900x-600" }, "Player: --window takes a size in pixels as WIDTHxHEIGHT (both 1 or more), e.g. 900x600, not '900x-600'")]
    [InlineData(new[] { "--max-fps", "-1" }, "Player: --max-fps takes a whole number of frames per second from 0 (no limit) to 1000, not '-1'")]
    [InlineData(new[] { "--max-fps", "59.94" }, "Player: --max-fps takes a whole number of frames per second from 0 (no limit) to 1000, not '59.94'")]
    [InlineData(new[] { "--max-fps", "1001" }, "Player: --max-fps takes a whole number of frames per second from 0 (no limit) to 1000, not '1001'")]
    [InlineData(new[] { "--max-fps" }, "Player: --max-fps needs a value")]
    public async Task A_malformed_switch_is_one_line_and_the_usage_with_exit_code_2(string[] arguments, string reason)
    {
        var (code, _, errors) = await BuiltPlayer.RunAsync(arguments);

        Assert.Equal(2, code);
        var lines = BuiltPlayer.Lines(errors);
        Assert.StartsWith(reason, lines[0], StringComparison.Ordinal);
        Assert.Equal("usage: Player [switches]", lines[1]);
        Assert.DoesNotContain(lines, line => line.StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Asking_for_help_prints_the_usage_on_standard_output_starts_nothing_and_exits_with_0(string help)
    {
        var (code, output, errors) = await BuiltPlayer.RunAsync(["--headless", help]);

        Assert.True(code == 0, output + errors);
        Assert.Equal("usage: Player [switches]", BuiltPlayer.Lines(output)[0]);
        Assert.Contains("--quit-after SECONDS", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Load From", output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, errors);
    }

    [Fact]
    public async Task Another_module_key_is_trusted_by_a_debug_build_and_refused_by_a_release_build()
    {
        // The world signs with a key of its own, not the one the player was built with.
        await using var world = await LauncherWorld.CreateAsync();
        var key = Path.Combine(world.Root, "module.pub");
        File.WriteAllText(key, world.TrustedKey);
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);

        var (code, output, errors) = await BuiltPlayer.RunAsync(
            ["--headless", "--quit-after", "0", "--fail-after", "0", "--module-key", key, "--streaming-assets", world.StreamingAssets, "--update-base", world.UpdateBase, "--data", world.Data]);

#if DEBUG
        Assert.True(code == 0, output + errors);
        Assert.Contains(SampleLogic.Started, BuiltPlayer.Lines(output));
#else
        Assert.True(code == 2, output + errors);
        Assert.StartsWith($"Player: --module-key '{key}' is refused", BuiltPlayer.Lines(errors)[0], StringComparison.Ordinal);
#endif
    }

    [Fact]
    public async Task Waiting_for_a_debugger_names_the_process_and_starts_nothing_in_a_debug_build_and_is_refused_by_a_release_build()
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        string[] arguments = ["--headless", "--quit-after", "0", "--wait-for-debugger", "--streaming-assets", world.StreamingAssets, "--update-base", world.UpdateBase, "--data", world.Data];

#if DEBUG
        // No debugger comes: the player names itself and stays put, where without the switch it would have quit.
        using var player = Process.Start(DotnetRun.Command([BuiltPlayer.Assembly, .. arguments], BuildFacts.PlayerOutput))!;
        var errors = player.StandardError.ReadToEndAsync();
        bool exited;
        try
        {
            var first = await player.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal($"Player: waiting for a debugger to attach to process {player.Id}", first);
            exited = player.WaitForExit(TimeSpan.FromSeconds(5));
        }
        finally
        {
            player.Kill(entireProcessTree: true);
        }

        var rest = await player.StandardOutput.ReadToEndAsync();
        Assert.False(exited, "the player went on without a debugger: " + rest + await errors);
        Assert.DoesNotContain(SampleLogic.Started, rest, StringComparison.Ordinal);
        Assert.DoesNotContain("Load From", rest, StringComparison.Ordinal);
#else
        var (code, output, errors) = await BuiltPlayer.RunAsync(arguments);

        Assert.True(code == 2, output + errors);
        Assert.Equal("Player: --wait-for-debugger is refused: only a Debug build of the player waits for a debugger", BuiltPlayer.Lines(errors)[0]);
        Assert.Empty(output);
#endif
    }
}
