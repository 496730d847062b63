/*
 * Picks one of three benches from the command line and awaits it: update or pacing when that word
 * comes first, otherwise the start bench. The update branch checks its own arguments and returns
 * early, while the other two share one option loop. Bad arguments print the usage and return 2
 * before a bench starts; a finished bench returns 0, and its exceptions are not caught here.
 */
using System.Globalization;
using Play;
using Player.Bench;

// dotnet run -c Release --project bench/Player.Bench -- [ROUNDS] [--window] [--player PATH/Player.dll] [--against PATH/Player.dll]
// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Player.Bench -- pacing [ROUNDS] [--limit FPS] [--seconds S] [--player PATH/Player.dll]
// dotnet run -c Release --project bench/Player.Bench -- update [ROUNDS]
const string Usage = """
    usage: dotnet run -c Release --project bench/Player.Bench -- [ROUNDS] [--window] [--player PATH/Player.dll] [--against PATH/Player.dll]   (--window needs a display)
           dotnet run -c Release --project bench/Player.Bench -- pacing [ROUNDS] [--limit FPS] [--seconds S] [--player PATH/Player.dll]   (needs a display)
           dotnet run -c Release --project bench/Player.Bench -- update [ROUNDS]
    """;
if (args is ["update", .. var rest])
{
    var updateRounds = 7;
    // With no argument the test short-circuits before TryParse, so the default of 7 stays; "0",
    // "abc" or a second argument gives the usage.
    if (rest.Length > 1 || (rest.Length == 1 && !(int.TryParse(rest[0], CultureInfo.InvariantCulture, out updateRounds) && updateRounds > 0)))
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    await UpdateRuns.RunAsync(updateRounds);
    return 0;
}

var pacing = args.Length > 0 && args[0] == "pacing";
var rounds = pacing ? 5 : 7;
var player = PlayPaths.PlayerAssembly;
string? against = null;
var limit = 60;
var seconds = 10.0;
var windowed = false;
for (var i = pacing ? 1 : 0; i < args.Length; i++)
{
    // A switch that comes last, with no value, matches no branch and ends in the usage.
    if (args[i] is "--player" or "--against" && i + 1 < args.Length)
    {
        var path = Path.GetFullPath(args[i + 1]);
        if (args[i] == "--player")
        {
            player = path;
        }
        else if (!pacing)
        {
            against = path;
        }
        else
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Steps over the value, which the loop would otherwise read as an argument itself.
        i++;
    }
    else if (!pacing && args[i] == "--window")
    {
        windowed = true;
    }
    else if (pacing && args[i] == "--limit" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var fps) && fps > 0)
    {
        limit = fps;
        i++;
    }
    else if (pacing && args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0)
    {
        seconds = s;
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

if (pacing)
{
    await PacingRuns.RunAsync(player, rounds, limit, seconds);
}
else
{
    // Order matters: the sample is built for the first Player's version, and ratios are first /
    // second.
    await StartRuns.RunAsync(against is null ? [player] : [player, against], rounds, windowed);
}

return 0;
