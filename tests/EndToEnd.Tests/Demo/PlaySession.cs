using System.Diagnostics;
using Testing.Display;
using Testing.Frames;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The one-command start (the built Play) running in the background, its output collected line by
/// line; disposing it stops Play and everything it started.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    /// <summary>Bound of a start up to the main scene (content and release builds, the update, the logic's start).</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    private static readonly TimeSpan LinePause = TimeSpan.FromMilliseconds(50);

    private readonly Process process;
    private readonly List<string> lines = new();

    private PlaySession(ProcessStartInfo start)
    {
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>What Play and the Player have written so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public int ExitCode => process.ExitCode;

    /// <summary>Runs another start (a game's own, say) in the background, its output collected the same way.</summary>
    public static PlaySession Of(ProcessStartInfo start) => new(start);

    /// <summary>Starts Play with the given switches (they pass to the Player) and environment.</summary>
    public static PlaySession Start(IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var start = SampleBuild.Command(SampleBuild.Play, arguments);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return new PlaySession(start);
    }

    /// <summary>
    /// Starts Play with its window on <paramref name="screen"/> and waits until the sample's main scene
    /// is ready and drawn; the window covers the screen (no window manager places it elsewhere).
    /// </summary>
    public static PlaySession StartInWindow(VirtualScreen screen, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var variables = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["DISPLAY"] = screen.Display! };
        var play = Start(arguments, variables);
        try
        {
            play.WaitForLine(SampleScene.Ready, StartLimit);
            screen.WaitFor(SampleLayout.ShowsMainScene, StartLimit, "the sample's main scene");
            return play;
        }
        catch
        {
            play.Dispose();
            throw;
        }
    }

    /// <summary>Whether Play ended within <paramref name="limit"/>; its output is then complete.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            return false;
        }

        process.WaitForExit();
        return true;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> has been written; fails at once if Play ends without it.</summary>
    public void WaitForLine(string text, TimeSpan limit)
    {
        bool Written() => Lines.Any(line => line.Contains(text, StringComparison.Ordinal));
        try
        {
            // Another process writes these lines; they are looked at, not stepped.
            Wait.Until(() => Written() || process.HasExited, $"a line with \"{text}\"", limit, LinePause);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}:\n{Tail()}", e);
        }

        if (!Written())
        {
            throw new TimeoutException($"a line with \"{text}\": Play ended without it:\n{Tail()}");
        }
    }

    /// <summary>The last lines written, for failure messages.</summary>
    public string Tail() => string.Join('\n', Lines.TakeLast(40));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        process.Dispose();
    }

    private void Collect(string? line)
    {
        if (line is not null)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }
}
