using Testing.Display;
using Testing.Frames;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The sample's map in its real window on a virtual X screen, the hero walked with the arrow keys so
/// that the camera comes to rest between pixels, then the window sized to an odd size (the view then
/// scales by a fraction): in neither frame does a tile edge show as a dark line.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleSeamTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    // A seam darkens its line by far more than this (the background shows through by half or more);
    // the map's own grass blades and outlines are short and scattered.
    private const int Darker = 16;
    private const double LineShare = 0.5;

    private readonly string folder = Directory.CreateTempSubdirectory("sample-seams-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void No_tile_edge_shows_as_a_dark_line_once_the_camera_rests_between_pixels_or_the_window_is_resized()
    {
        Skip.If(screen.Display is null, screen.Reason);
        Skip.If(WindowPointer.Unavailable is not null, WindowPointer.Unavailable);
        using var play = PlaySession.StartInWindow(screen, ["--data", Path.Combine(folder, "data")]);
        var window = WindowPointer.Find(screen.Display!, "Player", TimeSpan.FromSeconds(10));

        // Odd key-holding times: the walk ends a fraction of a pixel away from where it started.
        window.Hold("Right", TimeSpan.FromMilliseconds(370));
        window.Hold("Up", TimeSpan.FromMilliseconds(230));
        var resting = screen.WaitForStill((earlier, later) => Changed(later, earlier, VirtualScreen.Width, VirtualScreen.Height) == 0, Settling, "the camera at rest after the walk");
        Assert.Empty(SeamsIn(resting, VirtualScreen.Width, VirtualScreen.Height));

        window.Resize(1001, 587);
        Wait.Until(() => window.ScreenBounds() is (_, _, 1001, 587), "the window at 1001x587", Settling, TimeSpan.FromMilliseconds(100));
        var (left, top, width, height) = window.ScreenBounds();

        // Drawn at its new size, the window's interface is scaled and its attack button keeps to the corner.
        var scale = Math.Sqrt(width / (double)VirtualScreen.Width * (height / (double)VirtualScreen.Height));
        var attack = (X: left + (int)(width - (VirtualScreen.Width - SampleLayout.AttackButton.X) * scale), Y: top + (int)(height - (VirtualScreen.Height - SampleLayout.AttackButton.Y) * scale));
        screen.WaitFor(image => image.IsNear(attack.X, attack.Y, SampleLayout.AttackRed, 30), Settling, "the window drawn at its new size", image => $"{image[attack.X, attack.Y]} at the scaled attack button");
        var resized = screen.WaitForStill((earlier, later) => Changed(later, earlier, width, height) == 0, Settling, "the resized window");
        Assert.Empty(SeamsIn(resized, width, height));
    }

    /// <summary>Bound of a wait for the window to settle: a guard against a hang, generous on a busy machine.</summary>
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(10);

    /// <summary>How much of the map looked at for seams changed between two pictures.</summary>
    private static double Changed(ScreenImage now, ScreenImage earlier, int width, int height)
    {
        var (left, top, right, bottom) = SeamArea(width, height);
        return now.ShareChanged(earlier, left, top, right - left, bottom - top);
    }

    /// <summary>The dark lines in <see cref="SeamArea"/>.</summary>
    private static List<string> SeamsIn(ScreenImage image, int width, int height)
    {
        var (left, top, right, bottom) = SeamArea(width, height);
        return image.DarkLines(left, top, right - left, bottom - top, Darker, LineShare);
    }

    /// <summary>The map to the right of the hero (who stands in the middle), clear of the interface around it.</summary>
    private static (int Left, int Top, int Right, int Bottom) SeamArea(int width, int height) =>
        ((int)(width * 0.55), (int)(height * 0.22), (int)(width * 0.78), (int)(height * 0.95));
}
