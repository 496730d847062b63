namespace EndToEnd.Tests.Demo;

/// <summary>One run of the one-command start as a newcomer makes it (the built Play, which builds the releases, starts the servers and runs the Player), to its end.</summary>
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
        using var session = PlaySession.Start(arguments, environment);
        if (!session.WaitForExit(Limit))
        {
            throw new TimeoutException($"Play did not end within {Limit.TotalMinutes} minutes:\n{session.Tail()}");
        }

        return new PlayRun(session.ExitCode, session.Lines);
    }
}
