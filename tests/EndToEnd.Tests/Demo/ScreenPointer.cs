using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The mouse of a virtual X screen, driven the way a user's hand would through the X server's test
/// input (xdotool): moves, presses, drags and clicks at screen pixels, row 0 at the top. Each call
/// runs as one xdotool command, so the pauses inside it are the ones asked for.
/// </summary>
internal sealed class ScreenPointer(string display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>Why the pointer cannot be driven on this machine; null when it can.</summary>
    public static string? Missing =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(p => File.Exists(Path.Combine(p, "xdotool")))
            ? null
            : "xdotool is not installed (.ci/install-packages installs it)";

    /// <summary>Presses the left button at a point and lets go after <paramref name="held"/>.</summary>
    public void Click(int x, int y, TimeSpan held) =>
        Run("mousemove", Text(x), Text(y), "mousedown", "1", "sleep", Seconds(held), "mouseup", "1");

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps a little apart, and stays pressed there.</summary>
    public void PressAndDrag((int X, int Y) from, (int X, int Y) to, int steps = 10)
    {
        var arguments = new List<string> { "mousemove", Text(from.X), Text(from.Y), "mousedown", "1" };
        for (var step = 1; step <= steps; step++)
        {
            arguments.AddRange(["sleep", "0.02", "mousemove", Text(from.X + ((to.X - from.X) * step / steps)), Text(from.Y + ((to.Y - from.Y) * step / steps))]);
        }

        Run([.. arguments]);
    }

    public void Release() => Run("mouseup", "1");

    private void Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        using var tool = Process.Start(start)!;
        var errors = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(Limit))
        {
            tool.Kill();
            throw new TimeoutException("xdotool did not finish: " + string.Join(' ', arguments));
        }

        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: {errors.Result}");
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}
