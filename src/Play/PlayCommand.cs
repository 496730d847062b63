namespace Play;

/// <summary>
/// What Play was asked for: the Player's own switches pass through unchanged; only the data folder is
/// Play's business, because a fresh one is what makes the Player's first start download the newer release.
/// </summary>
internal sealed record PlayCommand(string? DataFolder, IReadOnlyList<string> PlayerArguments)
{
    public const string Usage = """
        usage: dotnet run --project src/Play [-- Player switches]
          builds the sample's releases 1 and 2, ships 1 with the Player, serves 2 and runs a game server,
          then runs the Player against them. The Player's switches pass through:
          --headless, --quit-after SECONDS, --data DIR, --screenshot FILE
          Without --data the Player starts from a fresh data folder each time (artifacts/sample/data).
        """;

    public static PlayCommand Parse(IReadOnlyList<string> args)
    {
        string? data = null;
        var passed = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data")
            {
                data = i + 1 < args.Count ? args[++i] : throw new ArgumentException("--data needs a folder");
            }
            else if (args[i] == "--update-base")
            {
                throw new ArgumentException("Play serves the update itself; --update-base is for running the Player on its own");
            }
            else
            {
                passed.Add(args[i]);
            }
        }

        return new PlayCommand(data, passed);
    }
}
