using System.Diagnostics;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// One run of the one-command start as a newcomer makes it (the built Play, which builds the
/// releases, starts the servers and runs the Player), with its output collected line by line.
/// </summary>
internal sealed class PlayRun
{
    /// <summary>Wall-clock bound of a whole run (two content builds, two release builds, the Player's start and run).</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private PlayRun(int exitCode, IReadOnlyList<string> lines)
    {
        ExitCode = exitCode;
        Lines = lines;
    }

    public int ExitCode { get; }

    public IReadOnlyList<string> Lines { get; }

    public string Output => string.Join('\n', Lines);

    /// <summary>Runs Play with the given switches (they pass to the Player) to its end.</summary>
    public static PlayRun Start(IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var start = SampleBuild.Command(SampleBuild.Play, arguments);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var lines = new List<string>();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Collect(lines, e.Data);
        process.ErrorDataReceived += (_, e) => Collect(lines, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"Play did not end within {Limit.TotalMinutes} minutes:\n{string.Join('\n', Snapshot(lines).TakeLast(40))}");
        }

        process.WaitForExit();
        return new PlayRun(process.ExitCode, Snapshot(lines));
    }

    private static void Collect(List<string> lines, string? line)
    {
        if (line is not null)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return lines.ToArray();
        }
    }
}
