namespace Play;

/// <summary>
/// What Play was asked for: the Player's own switches pass through unchanged; the data folder is
/// Play's business, because a fresh one is what makes the Player's first start download the newer
/// release; the servers and the shipped release are Play's own, so switches naming others are refused.
/// </summary>
internal sealed record PlayCommand(string? DataFolder, IReadOnlyList<string> PlayerArguments)
{
    /// <summary>The --watch switch: rebuild and serve the logic module on every saved change, and have the Player take it.</summary>
    public bool Watch { get; init; }

    /// <summary>The --logic switch: the logic project --watch rebuilds; null for the sample's.</summary>
    public string? LogicProject { get; init; }

    public const string Usage = """
        usage: dotnet run --project src/Play [-- Player switches]
          builds the sample's releases 1 and 2, ships 1 for the Player, serves 2 and runs a game server
          (both on free loopback ports), then runs the Player against them. The Player's switches pass through:
          --headless, --quit-after SECONDS, --fail-after SECONDS, --data DIR, --screenshot FILE
          Each run works in a folder of its own, artifacts/sample/run-N (the first one no other run holds);
          without --data the Player starts from a fresh data folder there.
          Play sets --update-base, --game-server and --streaming-assets itself.
          --watch                  rebuild the logic module on every saved change to its sources and serve it as the
                                   next release; the Player (given --dev-reload) takes it while it runs
          --logic PROJECT.csproj   with --watch: the logic project to build instead of the sample's
        """;

    private static readonly string[] PlaysOwn = ["--update-base", "--game-server", "--streaming-assets"];

    public static PlayCommand Parse(IReadOnlyList<string> args)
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
                throw new ArgumentException($"Play runs its own servers and shipped release; {args[i]} is for running the Player on its own");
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
#if !DEBUG
            // A Release build of the Player refuses --dev-reload, and this build of Play runs that one.
            throw new ArgumentException("--watch needs a Debug build: only a Debug build of the Player reloads its logic module (dotnet run --project src/Play -- --watch)");
#else
            passed.Add("--dev-reload");
#endif
        }

        return new PlayCommand(data, passed) { Watch = watch, LogicProject = logic };
    }
}
