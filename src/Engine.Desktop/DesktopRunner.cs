using Engine.Core;
using Engine.Desktop.Capture;
using Engine.Desktop.Fonts;
using Engine.Desktop.Hosting;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine on the desktop: in a window (drawing, input, sound), or headless with no window at
/// all. Either way the engine runs on the real clock with the system fonts for its text measures,
/// and the quit moments run once at the end, whatever ended the run. Windowed runs belong on the
/// process's main thread (the window library keeps to the first thread that opens a window), one
/// window at a time. During a run the engine's services hold the <see cref="Fonts.FontLibrary"/>
/// (to add a game's own font file) and the <see cref="Capture.ScreenCapture"/> (screenshots on request).
/// </summary>
public static class DesktopRunner
{
    /// <summary>
    /// Runs <paramref name="scenes"/> (the first one loads first) until the game quits, the window is
    /// closed or the options' time limit passes. <paramref name="configure"/> sees the host before the
    /// first scene loads, with the desktop services in place. Returns the process exit code: the one the
    /// game quit with (<see cref="Platform.Application.Quit(int)"/>), else 0.
    /// </summary>
    /// <exception cref="NoDisplayException">A window was asked for, but no display can show one; nothing was opened.</exception>
    public static int Run(DesktopRunOptions options, IReadOnlyList<SceneDefinition> scenes, Action<EngineHost>? configure = null)
    {
        Validate(options);
        ArgumentNullException.ThrowIfNull(scenes);
        var host = new EngineHost(new StopwatchTimeSource(), null, scenes.ToArray());
        using var fonts = FontLibrary.FromSystemFonts();
        if (options.Headless)
        {
            BackendServices.Install(host, fonts, options.Width, options.Height);
            if (options.ScreenshotPath is { } path)
            {
                host.Context.Services.Get<ScreenCapture>().Request(path);
            }

            configure?.Invoke(host);
            new HeadlessLoop(host, options).Run();
            return host.Lifecycle.ExitCode;
        }

        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            throw new NoDisplayException($"there is no display to open the window on: {reason}");
        }

        using var game = new DesktopGame(host, options, fonts) { Configure = configure, Paced = true };
        game.Run();
        return host.Lifecycle.ExitCode;
    }

    private static void Validate(DesktopRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"the window needs a positive size, not {options.Width}x{options.Height}");
        }

        if (options.HeadlessFrameRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.HeadlessFrameRate, "the headless frame rate must be positive");
        }

        if (options.MaxFrameRate < 0 || options.UnfocusedFrameRate < 0 || options.MinimizedFrameRate < 0)
        {
            throw new ArgumentOutOfRangeException(
                nameof(options),
                $"a frame limit is 0 (none) or more, not {options.MaxFrameRate} (max), {options.UnfocusedFrameRate} (unfocused), {options.MinimizedFrameRate} (minimised)");
        }

        if (options.QuitAfterSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.QuitAfterSeconds, "the time limit cannot be negative");
        }
    }
}
