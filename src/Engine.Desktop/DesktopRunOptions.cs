namespace Engine.Desktop;

/// <summary>How <see cref="DesktopRunner"/> runs an engine.</summary>
public sealed record DesktopRunOptions
{
    public string Title { get; init; } = "Game";

    /// <summary>Initial size of the window's drawing area, in pixels; the window can be resized.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Runs the engine with no window at all: no drawing, no input, no sound.</summary>
    public bool Headless { get; init; }

    /// <summary>Quits after this many seconds of real time (null runs until the game or the user quits).</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Where the last frame drawn before quitting is saved as a PNG image (windowed runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The window's frame limit when neither the run nor the game names one.</summary>
    public const int DefaultMaxFrameRate = 60;

    /// <summary>
    /// Waits for the display's refresh between frames. Where the display keeps to it, that paces the frames
    /// too, and <see cref="MaxFrameRate"/> is a ceiling on top; where it does nothing (virtual screens,
    /// remote desktops, many drivers), the limit alone paces them.
    /// </summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frames per second at most, held by the run's own loop (sleeping most of each wait and spinning the
    /// last millisecond or two), whatever the display does; 0 for no limit. Null: <see cref="DefaultMaxFrameRate"/>
    /// with a window, and headless <see cref="HeadlessFrameRate"/> with plain sleeps, as headless runs always
    /// went. While the game has set <see cref="Engine.Platform.Application.TargetFrameRate"/>, that wins.
    /// </summary>
    public int? MaxFrameRate { get; init; }

    /// <summary>Frames per second at most while the window is shown but out of focus; 0 for no such cap.</summary>
    public int UnfocusedFrameRate { get; init; } = 10;

    /// <summary>Frames per second at most while the window is minimised or hidden; 0 for no such cap beyond <see cref="UnfocusedFrameRate"/>.</summary>
    public int MinimizedFrameRate { get; init; } = 2;

    /// <summary>Called once, on the window's thread, right after the window showed its first frame (windowed runs only).</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Frames per second of a headless run, which has no display to keep time, while <see cref="MaxFrameRate"/> is null and the game sets no rate.</summary>
    public int HeadlessFrameRate { get; init; } = 60;
}
