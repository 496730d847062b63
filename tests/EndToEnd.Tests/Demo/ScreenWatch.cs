using Testing.Display;
using Testing.Frames;

namespace EndToEnd.Tests.Demo;

/// <summary>Looking at a virtual screen while another process's window is up on it.</summary>
internal static class ScreenWatch
{
    /// <summary>Xvfb rewrites its frame buffer file as the screen changes; reading one is not cheap.</summary>
    private static readonly TimeSpan LookPause = TimeSpan.FromMilliseconds(100);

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
}
