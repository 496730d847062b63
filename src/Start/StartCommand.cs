namespace GameStart;

/// <summary>
/// What a start was asked for: the Player's own switches pass through unchanged; the data folder is the
/// start's business, because a fresh one is what makes the Player's first start download the newer
/// release; the servers and the shipped release are the start's own, so switches naming others are refused.
/// </summary>
public sealed record StartCommand(string? DataFolder, IReadOnlyList<string> PlayerArguments)
{
    /// <summary>The --watch switch: rebuild and serve the logic module on every saved change, and have the Player take it.</summary>
    public bool Watch { get; init; }

    /// <summary>The --logic switch: the logic project --watch rebuilds; null for the sample's.</summary>
    public string? LogicProject { get; init; }

    /// <summary>The lines of the usage that every start shares, after its own first lines.</summary>
    public const string CommonUsage = """
          The Player's switches pass through: --headless, --quit-after SECONDS, --fail-after SECONDS, --data DIR, --screenshot FILE,
          --window WIDTHxHEIGHT
          Each run works in a folder of its own, run-N below the start's work folder (the first one no other run holds);
          without --data the Player starts from a fresh data folder there.
          The start sets --update-base, --game-server and --streaming-assets itself.
          --watch                  rebuild the logic module on every saved change to its sources and serve it as the
                                   next release; the Player (given --dev-reload) takes it while it runs
          --logic PROJECT.csproj   with --watch: the logic project to build instead of the game's own
        """;

    private static readonly string[] PlaysOwn = ["--update-base", "--game-server", "--streaming-assets"];

    /// <summary>
    /// Reads the switches. Only a Debug build of the Player reloads its module, so --watch needs one: the start
    /// says whether its Player is (<paramref name="debugPlayer"/>) and how to run it so (<paramref name="debugHint"/>).
    /// </summary>
    public static StartCommand Parse(IReadOnlyList<string> args, bool debugPlayer, string debugHint)
    {
        string? data = null;
        string? logic = null;
        var watch = false;
        var passed = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data")
            {
                data = i + 1 < args.Count ? args[++i] : throw new ArgumentException("--data needs a folder");
            }
            else if (args[i] == "--watch")
            {
                watch = true;
            }
            else if (args[i] == "--logic")
            {
                logic = i + 1 < args.Count ? args[++i] : throw new ArgumentException("--logic needs a project file");
            }
            else if (PlaysOwn.Contains(args[i]))
            {
                throw new ArgumentException($"the start runs its own servers and shipped release; {args[i]} is for running the Player on its own");
            }
            else
            {
                passed.Add(args[i]);
            }
        }

        if (logic is not null && !watch)
        {
            throw new ArgumentException("--logic names the project that --watch rebuilds; add --watch");
        }

        if (watch)
        {
            // A Release build of the Player refuses --dev-reload.
            passed.Add(debugPlayer
                ? "--dev-reload"
                : throw new ArgumentException($"--watch needs a Debug build: only a Debug build of the Player reloads its logic module ({debugHint})"));
        }

        return new StartCommand(data, passed) { Watch = watch, LogicProject = logic };
    }
}
