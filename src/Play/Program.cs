/*
 * Plays the sample from the command line: it takes a run folder, builds an older and a newer
 * release in it, serves the newer one from local servers and starts the Player against them.
 * Ctrl+C and SIGTERM both cancel one shared token source, which every later wait observes. With
 * watching on, a loop republishes the logic module beside the Player until either ends. The exit
 * code is 2 for bad arguments, 1 for a failed setup, 130 after a stop, and otherwise the Player's
 * own.
 */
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
// Cancelling the default handling keeps this process alive, so the token can stop the Player and
// the using declarations can release the servers and the run folder.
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
    LogicProject? logic = null;
    // The module has to be built before the releases, because its path goes into their content;
    // without watching, that path stays null.
    if (command.Watch)
    {
        logic = await LogicProject.LocateAsync(command.LogicProject ?? PlayPaths.SampleLogicProject, stop.Token);
        Console.WriteLine($"Play: building the logic module {logic.ProjectFile}");
        var errors = await logic.BuildAsync(projectChanged: true, stop.Token);
        if (errors.Count > 0)
        {
            Console.Error.WriteLine("Play: the logic module does not build:");
            Console.Error.WriteLine(string.Join(Environment.NewLine, errors.Select(e => "  " + e)));
            return 1;
        }
    }

    Console.WriteLine($"Play: building the sample's releases {SampleRelease.ShippedVersion} and {SampleRelease.ServedVersion} in {run.Folder}");
    release.Build(appVersion, PlayPaths.DevSigningKey, logic?.ModulePath);
    release.Ship(run.StreamingAssets, appVersion);

    var data = command.DataFolder ?? run.Data;
    // Declared after the run folder, so the servers are disposed before its lock is let go.
    await using var servers = await LocalServers.StartAsync(release.ServeRoot, command.Watch ? new QuietPolls(Console.Out) : Console.Out);
    Console.WriteLine($"Play: update server http://{servers.UpdateBase}{appVersion}/, game server {servers.GameServer} (TCP and KCP), data {data}");

    var arguments = new List<string> { "--update-base", servers.UpdateBase, "--game-server", servers.GameServer, "--streaming-assets", run.StreamingAssets, "--data", data };
    arguments.AddRange(command.PlayerArguments);
    var playing = PlayerProcess.RunAsync(PlayerProcess.StartInfo(player, arguments), stop.Token);
    if (logic is not null)
    {
        using var releases = new ReleaseChain(release, appVersion, PlayPaths.DevSigningKey);
        using var watching = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        var watch = WatchLoop.RunAsync(logic, releases, Console.Out, watching.Token);
        // WhenAny does not throw for the task that ended; awaiting the watch below brings out its
        // failure.
        await Task.WhenAny(playing, watch);
        await watching.CancelAsync();
        try
        {
            await watch;
        }
        catch (OperationCanceledException)
        {
            // The Player ended, or Ctrl+C: the watch ends with it.
        }
        catch (Exception) when (!playing.IsCompleted)
        {
            // A watch that cannot go on must not leave the Player running without Play.
            await stop.CancelAsync();
            // Waits until the Player has been killed, so it is gone before the servers are.
            await playing;
            throw;
        }
    }

    var exitCode = await playing;
    Console.WriteLine(stop.IsCancellationRequested ? "Play: stopped" : $"Play: the Player ended ({exitCode})");
    // 130 is 128 plus 2, the shell's convention for a process ended by SIGINT; SIGTERM gives it
    // here too.
    return stop.IsCancellationRequested ? 130 : exitCode;
}
catch (Exception e) when (e is IOException or ReleaseException)
{
    Console.Error.WriteLine("Play: " + e.Message);
    return 1;
}
