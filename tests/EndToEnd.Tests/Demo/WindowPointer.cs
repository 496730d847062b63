using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The mouse over one window of an X display, driven by xdotool as a user's hand would drive it: the
/// moves and button changes go through the X server into the window's own event stream. Points are
/// in the window's pixels (top-left origin), wherever the window sits on the screen.
/// </summary>
internal sealed class WindowPointer
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(10);
    private static readonly string? Xdotool = OperatingSystem.IsLinux()
        ? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Select(p => Path.Combine(p, "xdotool")).FirstOrDefault(File.Exists)
        : null;

    private readonly string display;
    private readonly string window;

    private WindowPointer(string display, string window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>Why no window can be driven here; null when xdotool is at hand.</summary>
    public static string? Unavailable => Xdotool is null ? "xdotool is not installed (.ci/install-packages installs it)" : null;

    /// <summary>The window's place and size on the screen now, in screen pixels.</summary>
    public (int X, int Y, int Width, int Height) ScreenBounds()
    {
        // "--shell" prints one NAME=value line each for the window, X, Y, WIDTH, HEIGHT and SCREEN.
        var values = Run(["getwindowgeometry", "--shell", window], CommandLimit)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>
    /// The first visible window of <paramref name="windowClass"/> (the window library names a window's
    /// class after its executable), waiting up to <paramref name="limit"/> for it to appear.
    /// </summary>
    public static WindowPointer Find(string display, string windowClass, TimeSpan limit)
    {
        var found = Run(display, ["search", "--sync", "--onlyvisible", "--classname", $"^{windowClass}$"], limit);
        return new WindowPointer(display, found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim());
    }

    /// <summary>Presses the left button at a point and lets it go after <paramref name="held"/>, in one command, so the pause is the one asked for.</summary>
    public void PressFor(int x, int y, TimeSpan held) =>
        Run([.. At(x, y), "mousedown", "1", "sleep", Seconds(held), "mouseup", "1"], CommandLimit + held);

    /// <summary>Presses at <paramref name="from"/> and moves to <paramref name="to"/> in even steps a little apart, staying pressed.</summary>
    public void PressAndDrag((int X, int Y) from, (int X, int Y) to, int steps = 10)
    {
        var arguments = new List<string>(At(from.X, from.Y)) { "mousedown", "1" };
        for (var step = 1; step <= steps; step++)
        {
            arguments.AddRange(["sleep", "0.02", .. At(from.X + ((to.X - from.X) * step / steps), from.Y + ((to.Y - from.Y) * step / steps))]);
        }

        Run(arguments, CommandLimit);
    }

    public void Release() => Run(["mouseup", "1"], CommandLimit);

    /// <summary>Turns the wheel over a point, notch by notch a little apart: towards the user (down a list) when positive, away when negative.</summary>
    public void TurnWheel(int x, int y, int notchesTowards)
    {
        // X reports a wheel notch as a click of button 4 (away from the user) or 5 (towards).
        var button = notchesTowards > 0 ? "5" : "4";
        var count = Math.Abs(notchesTowards).ToString(CultureInfo.InvariantCulture);
        Run([.. At(x, y), "click", "--repeat", count, "--delay", "60", button], CommandLimit);
    }

    /// <summary>Gives the window the keyboard's focus and types one key on it (an X key name, "space" say), down and up.</summary>
    public void Type(string key) => Run(["windowfocus", "--sync", window, "key", "--clearmodifiers", key], CommandLimit);

    /// <summary>Gives the window the keyboard's focus and holds a key down for <paramref name="held"/>, in one command.</summary>
    public void Hold(string key, TimeSpan held) =>
        Run(["windowfocus", "--sync", window, "keydown", "--clearmodifiers", key, "sleep", Seconds(held), "keyup", key], CommandLimit + held);

    /// <summary>Sizes the window's inside to <paramref name="width"/> × <paramref name="height"/> screen pixels, as a user dragging its corner would.</summary>
    public void Resize(int width, int height) =>
        Run(["windowsize", "--sync", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)], CommandLimit);

    /// <summary>
    /// Gives the window the keyboard's focus and presses <paramref name="key"/> while <paramref name="modifier"/> is held
    /// ("ctrl", "a"), the modifier held a few frames either side as a hand holds it (xdotool's own chords come and go
    /// within one frame).
    /// </summary>
    public void Chord(string modifier, string key) =>
        Run(["windowfocus", "--sync", window, "keydown", modifier, "sleep", "0.05", "key", key, "sleep", "0.05", "keyup", modifier], CommandLimit);

    /// <summary>Gives the window the keyboard's focus and types <paramref name="text"/> on it key by key, as a person would.</summary>
    public void TypeText(string text) => Run(["windowfocus", "--sync", window, "type", "--delay", "40", "--clearmodifiers", text], CommandLimit + TimeSpan.FromMilliseconds(60 * text.Length));

    private string[] At(int x, int y) => ["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    private string Run(IEnumerable<string> arguments, TimeSpan limit) => Run(display, arguments, limit);

    private static string Run(string display, IEnumerable<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo(Xdotool ?? throw new InvalidOperationException(Unavailable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        using var xdotool = Process.Start(start)!;
        var output = xdotool.StandardOutput.ReadToEndAsync();
        var errors = xdotool.StandardError.ReadToEndAsync();
        if (!xdotool.WaitForExit(limit))
        {
            xdotool.Kill();
            xdotool.WaitForExit();
            throw new TimeoutException($"xdotool {string.Join(' ', start.ArgumentList)} did not finish within {limit.TotalSeconds} s");
        }

        if (xdotool.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', start.ArgumentList)} failed ({xdotool.ExitCode}): {errors.Result}");
        }

        return output.Result;
    }
}
