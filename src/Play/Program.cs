using GameStart;
using Play;

#if DEBUG
const bool DebugPlayer = true;
#else
const bool DebugPlayer = false;
#endif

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
return await Start.MainAsync(args, options, PlayPaths.Usage, DebugPlayer, "dotnet run --project src/Play -- --watch");
