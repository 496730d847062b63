namespace GameStart;

/// <summary>
/// What a start was asked for: the Player's own switches pass through unchanged; the data folder is the
/// start's business, because a kept one is what keeps the game's settings between runs, and a fresh one
/// (--fresh) what makes the Player download the newer release again; the servers and the shipped release are the start's own, so switches naming others are refused.
/// </summary>
public sealed record StartCommand(string? DataFolder, IReadOnlyList<string> PlayerArguments)
{
    /// <summary>The --watch switch: rebuild and serve the logic module on every saved change, and have the Player take it.</summary>
    public bool Watch { get; init; }

    /// <summary>The --logic switch: the logic project --watch rebuilds; null for the sample's.</summary>
    public string? LogicProject { get; init; }

    /// <summary>The --fresh switch: the Player starts from an empty data folder instead of the one kept from the last run.</summary>
    public bool Fresh { get; init; }

    /// <summary>The --help (-h) switch: the start answers with its usage and the Player's switches, and builds and runs nothing.</summary>
    public bool Help { get; init; }

    /// <summary>The lines of the usage that every start shares, after its own first lines (from a line of their own).</summary>
    public const string CommonUsage = "\n" + """
          The Player's switches pass through: --headless, --quit-after SECONDS, --fail-after SECONDS, --data DIR, --screenshot FILE,
          --window WIDTHxHEIGHT, --max-fps N, --good-after SECONDS
          Each run works in a folder of its own, run-N below the start's work folder (the first one no other run holds),
          emptied when taken; without --data the Player's data folder is data-N beside it, kept between runs.
          --fresh                  empty data-N first: the Player starts as on a new device (not with --data)
          The start sets --update-base, --game-server and --streaming-assets itself.
          --watch                  rebuild the logic module on every saved change to its sources and serve it as the
                                   next release; the Player (given --dev-reload) takes it while it runs
          --logic PROJECT.csproj   with --watch: the logic project to build instead of the game's own
          --help, -h               this usage and the Player's switches; nothing is built or run
        """;

    private static readonly string[] PlaysOwn = ["--update-base", "--game-server", "--streaming-assets"];

    /// <summary>
    /// Reads the switches. Only a Debug build of the Player reloads its module, so --watch needs one: the start
    /// says whether its Player is (<paramref name="debugPlayer"/>) and how to run it so (<paramref name="debugHint"/>).
    /// </summary>
    public static StartCommand Parse(IReadOnlyList<string> args, bool debugPlayer, string debugHint)
    {
        // Asking for help is answered whatever else the line holds, even switches that would be refused.
        if (args.Any(a => a is "--help" or "-h"))
        {
            return new StartCommand(null, []) { Help = true };
        }

        string? data = null;
        string? logic = null;
        var watch = false;
        var fresh = false;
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
            else if (args[i] == "--fresh")
            {
                fresh = true;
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

        if (fresh && data is not null)
        {
            // A folder the user names is the user's: the start empties only its own.
            throw new ArgumentException("--fresh empties the start's own data folder; leave out --data, or name an empty folder");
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

        return new StartCommand(data, passed) { Watch = watch, LogicProject = logic, Fresh = fresh };
    }
}
