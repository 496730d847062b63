using System.Runtime.InteropServices;
using GameStart;
using Play;
using Tools.GameServer;

StartCommand command;
try
{
#if DEBUG
    const bool DebugPlayer = true;
#else
    const bool DebugPlayer = false;
#endif
    command = StartCommand.Parse(args, DebugPlayer, "dotnet run --project src/Play -- --watch");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Play: " + e.Message);
    Console.Error.WriteLine(PlayPaths.Usage);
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

var options = new StartOptions
{
    PlayerAssembly = PlayPaths.PlayerAssembly,
    WorkFolder = PlayPaths.WorkFolder,
    SigningKey = PlayPaths.DevSigningKey,
    ReleaseFolder = PlayPaths.ReleaseName,
    Releases = run => new SampleRelease(run, Console.Out),
    LogicProject = PlayPaths.SampleLogicProject,
    OtherServer = SampleGameServer.Start,
};
return await Start.RunAsync(options, command, Console.Out, Console.Error, stop.Token);
