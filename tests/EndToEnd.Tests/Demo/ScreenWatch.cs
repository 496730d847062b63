using Testing.Display;
using Testing.Frames;

namespace EndToEnd.Tests.Demo;

/// <summary>Looking at a virtual screen while another process's window is up on it.</summary>
internal static class ScreenWatch
{
    /// <summary>Xvfb rewrites its frame buffer file as the screen changes; reading one is not cheap.</summary>
    private static readonly TimeSpan LookPause = TimeSpan.FromMilliseconds(100);

    /// <summary>Looks in a row that must agree before a picture counts as settled: two steps apart, a slow end of a move shows too.</summary>
    private const int StillLooks = 2;

    /// <summary>What the screen shows now.</summary>
    public static ScreenImage Capture(this VirtualScreen screen) => ScreenImage.FromWindowDump(File.ReadAllBytes(screen.FrameBufferFile));

    /// <summary>
    /// Looks at the screen until it <paramref name="shows"/> what is expected, and returns that picture;
    /// on giving up, <paramref name="seen"/> says what the last picture showed instead.
    /// </summary>
    public static ScreenImage WaitFor(this VirtualScreen screen, Func<ScreenImage, bool> shows, TimeSpan limit, string expected, Func<ScreenImage, string>? seen = null)
    {
        var image = screen.Capture();
        try
        {
            // The window belongs to another process; its frames are looked at, not stepped.
            Wait.Until(() => shows(image = screen.Capture()), $"the screen showing {expected}", limit, LookPause);
        }
        catch (TimeoutException e) when (seen is not null)
        {
            throw new TimeoutException($"{e.Message}; it showed {seen(image)}", e);
        }

        return image;
    }

    /// <summary>
    /// Looks at the screen until it holds still by <paramref name="same"/> (earlier picture, later one)
    /// across <see cref="StillLooks"/> looks in a row, and returns the last: what the window settled on
    /// once a move, a scroll or an opening has run its course. A window that never settles fails the wait.
    /// </summary>
    public static ScreenImage WaitForStill(this VirtualScreen screen, Func<ScreenImage, ScreenImage, bool> same, TimeSpan limit, string expected)
    {
        var image = screen.Capture();
        var still = 0;
        Wait.Until(
            () =>
            {
                var earlier = image;
                image = screen.Capture();
                still = same(earlier, image) ? still + 1 : 0;
                return still >= StillLooks;
            },
            $"the screen holding still: {expected}",
            limit,
            LookPause);
        return image;
    }
}
