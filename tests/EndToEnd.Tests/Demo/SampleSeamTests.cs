using Testing.Display;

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
        Thread.Sleep(700);
        Assert.Empty(SeamsIn(screen.Capture(), VirtualScreen.Width, VirtualScreen.Height));

        window.Resize(1001, 587);
        Thread.Sleep(1500);
        var (_, _, width, height) = window.ScreenBounds();
        Assert.Equal((1001, 587), (width, height));
        Assert.Empty(SeamsIn(screen.Capture(), width, height));
    }

    /// <summary>The dark lines in the map to the right of the hero (who stands in the middle), clear of the interface around it.</summary>
    private static List<string> SeamsIn(ScreenImage image, int width, int height)
    {
        var (left, top) = ((int)(width * 0.55), (int)(height * 0.22));
        return image.DarkLines(left, top, (int)(width * 0.78) - left, (int)(height * 0.95) - top, Darker, LineShare);
    }
}
