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

    /// <summary>Waits for the display's refresh between frames; off, frames follow each other as fast as they are drawn.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second of a headless run, which has no display to keep time.</summary>
    public int HeadlessFrameRate { get; init; } = 60;
}
