using System.Runtime.InteropServices;
using Play;
using Tools.Release;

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

try
{
    using var run = RunFolder.Take(PlayPaths.WorkFolder);
    var appVersion = PlayPaths.PlayerVersion(player);
    var release = new SampleRelease(run.Folder, Console.Out);
    Console.WriteLine($"Play: building the sample's releases {SampleRelease.ShippedVersion} and {SampleRelease.ServedVersion} in {run.Folder}");
    release.Build(appVersion, PlayPaths.DevSigningKey);
    release.Ship(run.StreamingAssets, appVersion);

    var data = command.DataFolder ?? run.Data;
    await using var servers = await LocalServers.StartAsync(release.ServeRoot, Console.Out);
    Console.WriteLine($"Play: update server http://{servers.UpdateBase}{appVersion}/, game server {servers.GameServer} (TCP and KCP), data {data}");

    var arguments = new List<string> { "--update-base", servers.UpdateBase, "--game-server", servers.GameServer, "--streaming-assets", run.StreamingAssets, "--data", data };
    arguments.AddRange(command.PlayerArguments);
    var exitCode = await PlayerProcess.RunAsync(PlayerProcess.StartInfo(player, arguments), stop.Token);
    Console.WriteLine(stop.IsCancellationRequested ? "Play: stopped" : $"Play: the Player ended ({exitCode})");
    return stop.IsCancellationRequested ? 130 : exitCode;
}
catch (Exception e) when (e is IOException or ReleaseException)
{
    Console.Error.WriteLine("Play: " + e.Message);
    return 1;
}
