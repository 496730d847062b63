using Play;
using Player.Bench;

// dotnet run -c Release --project bench/Player.Bench -- [ROUNDS] [--player PATH/Player.dll]
var rounds = 7;
var player = PlayPaths.PlayerAssembly;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--player" && i + 1 < args.Length)
    {
        player = Path.GetFullPath(args[++i]);
    }
    else if (int.TryParse(args[i], out var count) && count > 0)
    {
        rounds = count;
    }
    else
    {
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Player.Bench -- [ROUNDS] [--player PATH/Player.dll]");
        return 2;
    }
}

await StartRuns.RunAsync(player, rounds);
return 0;
