using System.Reflection;
using GameStart;

const string Usage = """
    usage: dotnet run --project Start [-- switches]
      builds MyGame's logic module, its Player and its release from content/, ships the first release for the
      Player, serves the newest on a free loopback port and runs the Player against it. Runs work in artifacts/start/run-N;
      every release built is kept in artifacts/releases, and a run whose content changed serves the next version.
    """ + StartCommand.CommonUsage;

//-:cnd:noEmit
#if DEBUG
const bool DebugPlayer = true;
#else
const bool DebugPlayer = false;
#endif
//+:cnd:noEmit

var root = Baked("GameRoot");
if (GameSettings.Read(Path.Combine(root, "game.settings.json"), out var problem) is not { } settings)
{
    Console.Error.WriteLine("Play: " + problem);
    return 1;
}

var options = new StartOptions
{
    PlayerAssembly = Baked("PlayerAssembly"),
    WorkFolder = Path.Combine(root, "artifacts", "start"),
    SigningKey = Path.Combine(root, "keys", "dev.key"),
    ModuleKey = Path.Combine(root, "keys", "dev.pub"),
    ReleaseFolder = settings.ReleaseFolder,
    Releases = run => new ContentReleases(Path.Combine(root, "content"), Path.Combine(root, "artifacts", "releases"), run, settings.ReleaseFolder, Console.Out),
    LogicProject = Path.Combine(root, "Logic", "MyGame.Logic.csproj"),
};
return await Start.MainAsync(args, options, Usage, DebugPlayer, "dotnet run --project Start -- --watch");

static string Baked(string key) =>
    Assembly.GetEntryAssembly()!.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException($"the start was built without its {key} setting");
