using Testing.Display;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The Player's window opened at 900×600 (<c>--window</c>) on a virtual X screen: the sample's interface
/// is drawn scaled down with the window, as the world is, so the chat panel leaves the map beside the
/// hero clear (read from the window's last frame), and the X server's pointer presses the buttons where
/// they are drawn, not where an unscaled layout would put them.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleWindowSizeTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private const int Width = 900;
    private const int Height = 600;

    /// <summary>How far a drawn edge may lie from where the scale puts it: the button's outline and smoothing.</summary>
    private const int EdgeTolerance = 6;

    /// <summary>Bound of a start up to the main scene (content and release builds, the update, the logic's start).</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    /// <summary>The interface's scale at 900×600 for its 1280×720 reference, halfway between width and height.</summary>
    private static readonly double Scale = Math.Sqrt(Width / 1280.0 * (Height / 720.0));

    /// <summary>
    /// A point on the settings button as scaled (x 762..820, y 37..95) that an unscaled layout would
    /// leave on the map above it and to its right (x 720..796, y 48..124).
    /// </summary>
    private static readonly (int X, int Y) SettingsButtonCorner = (810, 42);

    /// <summary>The middle of the settings window, open or not: the map around the hero while it is shut.</summary>
    private static readonly (int Left, int Top, int Width, int Height) SettingsMiddle = (300, 150, 300, 300);

    private readonly string folder = Directory.CreateTempSubdirectory("sample-window-size-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_900x600_window_draws_the_interface_scaled_down_with_the_map_clear_beside_the_chat()
    {
        Skip.If(screen.Display is null, screen.Reason);
        var shot = Path.Combine(folder, "main.png");
        var run = PlayRun.Start(
            ["--quit-after", "3", "--screenshot", shot, "--data", Path.Combine(folder, "data"), "--window", $"{Width}x{Height}"],
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display! });

        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.Output);
        var image = ScreenImage.FromPng(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // The attack button is 150 reference pixels across, 48 in from the bottom-right corner.
        var (left, top, right, bottom) = RedBounds(image);
        var expectedLeft = Width - (48 + 150) * Scale;
        var expectedTop = Height - (48 + 150) * Scale;
        Assert.True(
            Math.Abs(left - expectedLeft) <= EdgeTolerance && Math.Abs(right - (Width - 48 * Scale)) <= EdgeTolerance
            && Math.Abs(top - expectedTop) <= EdgeTolerance && Math.Abs(bottom - (Height - 48 * Scale)) <= EdgeTolerance,
            $"the attack button is drawn over x {left}..{right}, y {top}..{bottom}; scaled by {Scale:F3} it spans x {expectedLeft:F0}..{Width - 48 * Scale:F0}, y {expectedTop:F0}..{Height - 48 * Scale:F0}");

        // Unscaled, the chat panel would reach 456 pixels in and 368 down, up to the hero in the middle; scaled it ends near 350.
        var ground = image.Share(365, 150, 60, 100, SampleLayout.IsGround, step: 2);
        Assert.True(ground > 0.7, $"only {ground:P0} beside the chat panel looks like the map");
        var (r, g, b) = image[40, 200];
        Assert.True(r < 90 && g < 90 && b < 90, $"the chat panel's dark backing is not where the scale puts it: ({r}, {g}, {b})");
    }

    [SkippableFact]
    public void A_click_on_the_scaled_settings_button_of_a_900x600_window_opens_the_settings()
    {
        Skip.If(screen.Display is null, screen.Reason);
        Skip.If(WindowPointer.Unavailable is not null, WindowPointer.Unavailable);
        using var play = PlaySession.Start(
            ["--data", Path.Combine(folder, "data"), "--window", $"{Width}x{Height}"],
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display! });
        play.WaitForLine(SampleScene.Ready, StartLimit);
        var pointer = WindowPointer.Find(screen.Display!, "Player", TimeSpan.FromSeconds(10));

        // The window library centres a window smaller than the screen; the screen is read at the window's place.
        var (left, top, width, height) = pointer.ScreenBounds();
        Assert.Equal((Width, Height), (width, height));
        var attackX = left + (int)(Width - (1280 - SampleLayout.AttackButton.X) * Scale);
        var attackY = top + (int)(Height - (720 - SampleLayout.AttackButton.Y) * Scale);
        screen.WaitFor(
            image => image.IsNear(attackX, attackY, SampleLayout.AttackRed, 30) && PanelShare(image, left, top) < 0.3,
            StartLimit,
            "the scaled attack button, and nothing open in the middle",
            image => $"{image[attackX, attackY]} at the attack button, {PanelShare(image, left, top):P0} of the middle dark");

        pointer.PressFor(SettingsButtonCorner.X, SettingsButtonCorner.Y, TimeSpan.FromMilliseconds(50));

        screen.WaitFor(
            image => PanelShare(image, left, top) > 0.6,
            TimeSpan.FromSeconds(5),
            "the open settings window",
            image => $"{PanelShare(image, left, top):P0} of its place dark");
    }

    /// <summary>How much of the settings window's middle is its dark panel, the window's top-left corner at (<paramref name="left"/>, <paramref name="top"/>) on the screen.</summary>
    private static double PanelShare(ScreenImage image, int left, int top) =>
        image.Share(left + SettingsMiddle.Left, top + SettingsMiddle.Top, SettingsMiddle.Width, SettingsMiddle.Height, c => c.R < 90 && c.G < 90 && c.B < 110);

    /// <summary>The box around the attack button's red in the lower-right quarter of the frame.</summary>
    private static (int Left, int Top, int Right, int Bottom) RedBounds(ScreenImage image)
    {
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (var y = image.Height / 2; y < image.Height; y++)
        {
            for (var x = image.Width / 2; x < image.Width; x++)
            {
                if (image.IsNear(x, y, SampleLayout.AttackRed, 30))
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + 1), Math.Max(bottom, y + 1));
                }
            }
        }

        return (left, top, right, bottom);
    }
}
