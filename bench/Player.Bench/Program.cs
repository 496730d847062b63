/*
 * Reads a round count (7 by default) and one or two Player builds from the arguments, then has
 * StartRuns time them; an argument it cannot read prints the usage and returns 2.
 */
using Play;
using Player.Bench;

// dotnet run -c Release --project bench/Player.Bench -- [ROUNDS] [--player PATH/Player.dll] [--against PATH/Player.dll]
const string Usage = "usage: dotnet run -c Release --project bench/Player.Bench -- [ROUNDS] [--player PATH/Player.dll] [--against PATH/Player.dll]";
var rounds = 7;
var player = PlayPaths.PlayerAssembly;
string? against = null;
for (var i = 0; i < args.Length; i++)
{
    // The "or" pattern binds before &&, so both options need a value after them; a trailing
    // "--player" falls through to the usage message.
    if (args[i] is "--player" or "--against" && i + 1 < args.Length)
    {
        var path = Path.GetFullPath(args[i + 1]);
        if (args[i] == "--player")
        {
            player = path;
        }
        else
        {
            against = path;
        }

        i++;
    }
    else if (int.TryParse(args[i], out var count) && count > 0)
    {
        rounds = count;
    }
    else
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

await StartRuns.RunAsync(against is null ? [player] : [player, against], rounds);
return 0;
