using System.Diagnostics;
using EndToEnd.Tests.Support;
using Testing.Display;
using Tools.UpdateServing;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The Player's window on a virtual X screen: the boot screen while the update server keeps it
/// waiting, and the sample's main scene as the one-command start brings it up, in its screenshot.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleScreenTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private static readonly (byte, byte, byte) BootBackdrop = (18, 20, 28);
    private static readonly (byte, byte, byte) BootTrack = (56, 59, 71);
    private static readonly (byte, byte, byte) BootPanel = (41, 43, 56);

    // The progress bar on the 1280×720 screen, and how much of either end is looked at.
    private const int BarLeft = 280;
    private const int BarRight = 1000;
    private const int BarTop = 370;
    private const int BarHeight = 20;
    private const int BarEnd = 60;

    private readonly string folder = Directory.CreateTempSubdirectory("sample-screen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public async Task The_boot_screen_draws_while_the_update_server_keeps_it_waiting()
    {
        Skip.If(screen.Display is null, screen.Reason);
        await OnBootScreenAsync(FaultKind.Stall, player =>
        {
            var shown = screen.WaitFor(image => image.IsNear(20, 20, BootBackdrop, 6) && image.IsNear(900, 380, BootTrack, 8), Limit, "the boot screen");

            // The title above the bar is light text on the dark backdrop.
            Assert.InRange(shown.Share(440, 250, 400, 40, c => c.R > 180 && c.G > 180 && c.B > 180, step: 2), 0.02, 0.8);
            Assert.False(player.HasExited, "the Player ended while its boot screen waited for the update server");
        });
    }

    [SkippableFact]
    public async Task The_failure_dialog_covers_the_progress_bar_from_end_to_end()
    {
        Skip.If(screen.Display is null, screen.Reason);
        await OnBootScreenAsync(FaultKind.NotFound, _ =>
        {
            // Either end of the bar (x 280 to 1000, y 368 to 392) lies under the dialog's box, not beside it under the
            // shade. Waited for as a whole: until the Player draws, the screen may still hold an earlier test's frame.
            double Covered(ScreenImage image, int left) =>
                image.Share(left, BarTop, BarEnd, BarHeight, c => Math.Abs(c.R - BootPanel.Item1) <= 6 && Math.Abs(c.B - BootPanel.Item3) <= 6, step: 2);
            int[] ends = [BarLeft, BarRight - BarEnd];
            screen.WaitFor(
                image => image.IsNear(380, 225, BootPanel, 6) && ends.All(left => Covered(image, left) > 0.99),
                Limit,
                "the failure dialog over both ends of the progress bar",
                image => string.Join(", ", ends.Select(left => $"{Covered(image, left):P0} of the bar's end at x {left} under the dialog's box")));
        });
    }

    /// <summary>The built Player's boot screen in the window, with the update server failing as told, while <paramref name="check"/> looks at it.</summary>
    private async Task OnBootScreenAsync(FaultKind fault, Action<Process> check)
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        world.Ship(world.Content(), 1);
        world.Server.Faults.Set(fault);
        var start = SampleBuild.Command(BuiltPlayer.Assembly, ["--data", world.Data, "--update-base", world.UpdateBase, "--streaming-assets", world.StreamingAssets]);
        start.Environment["DISPLAY"] = screen.Display;
        using var player = Process.Start(start)!;
        _ = player.StandardOutput.ReadToEndAsync();
        _ = player.StandardError.ReadToEndAsync();
        try
        {
            check(player);
        }
        finally
        {
            player.Kill(entireProcessTree: true);
            player.WaitForExit();
        }
    }

    /// <remarks>
    /// Once on the screen's own video driver, once on the window library's offscreen driver (named
    /// explicitly): that one keeps the window's surface at the size the window was created with,
    /// smaller than the frame, and the screenshot must still hold the whole frame.
    /// </remarks>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("offscreen")]
    public void The_sample_main_scene_draws_the_map_the_hero_panel_and_the_attack_button_on_the_whole_screenshot(string? videoDriver)
    {
        Skip.If(screen.Display is null, screen.Reason);
        var shot = Path.Combine(folder, "main.png");
        var environment = new Dictionary<string, string> { ["DISPLAY"] = screen.Display! };
        if (videoDriver is not null)
        {
            environment["SDL_VIDEODRIVER"] = videoDriver;
        }

        var run = PlayRun.Start(["--quit-after", "3", "--screenshot", shot, "--data", Path.Combine(folder, "data")], environment);

        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.Output);
        var image = ScreenImage.FromPng(shot);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 200, "the main scene is nearly blank");

        // The map around the hero: grass and paths (greens and browns), clear of the interface.
        var ground = image.Share(700, 140, 380, 190, SampleLayout.IsGround);
        Assert.True(ground > 0.7, $"only {ground:P0} of the map looks like grass or path");

        // The hero panel's dark backing in the top-left corner, the red attack button in the bottom-right.
        var (r, g, b) = image[370, 30];
        Assert.True(r < 90 && g < 90 && b < 90, $"the hero panel shows ({r}, {g}, {b})");
        Assert.True(SampleLayout.ShowsMainScene(image), $"the attack button shows {image[SampleLayout.AttackButton.X, SampleLayout.AttackButton.Y]}");
    }
}
