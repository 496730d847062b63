using System.Runtime.InteropServices;
using System.Globalization;
using Play;

PlayCommand command;
try
{
    command = PlayCommand.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Play: " + e.Message);
    Console.Error.WriteLine(PlayCommand.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

var player = PlayPaths.PlayerAssembly;
if (!File.Exists(player))
{
    Console.Error.WriteLine($"Play: the Player is not built at {player}");
    return 1;
}

var appVersion = PlayPaths.PlayerVersion(player);
var release = new SampleRelease(PlayPaths.WorkFolder, Console.Out);
Console.WriteLine($"Play: building the sample's releases {SampleRelease.ShippedVersion} and {SampleRelease.ServedVersion} in {PlayPaths.WorkFolder}");
release.Build(appVersion, PlayPaths.DevSigningKey);
release.Ship(PlayPaths.PlayerStreamingAssets, appVersion);

var data = command.DataFolder ?? FreshDataFolder();
// The Player's build names the game server ("address:port"); the local one listens on that port.
var gamePort = int.Parse(Const.ipUrl[(Const.ipUrl.LastIndexOf(':') + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
await using var servers = await LocalServers.StartAsync(release.ServeRoot, gamePort, Console.Out);
Console.WriteLine($"Play: update server http://{servers.UpdateBase}{appVersion}/, game server {Const.ipUrl} (TCP and KCP), data {data}");

var arguments = new List<string> { "--update-base", servers.UpdateBase, "--data", data };
arguments.AddRange(command.PlayerArguments);
var exitCode = await PlayerProcess.RunAsync(PlayerProcess.StartInfo(player, arguments), stop.Token);
Console.WriteLine(stop.IsCancellationRequested ? "Play: stopped" : $"Play: the Player ended ({exitCode})");
return stop.IsCancellationRequested ? 130 : exitCode;

static string FreshDataFolder()
{
    var folder = Path.Combine(PlayPaths.WorkFolder, "data");
    if (Directory.Exists(folder))
    {
        Directory.Delete(folder, recursive: true);
    }

    return folder;
}
