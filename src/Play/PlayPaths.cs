using System.Reflection;

namespace Play;

/// <summary>Where things are: what the build baked in (the Player, the repository) and the folders derived from them.</summary>
internal static class PlayPaths
{
    /// <summary>The release folder name in update addresses ("…/download/dev/&lt;app version&gt;/").</summary>
    public const string ReleaseName = "dev";

    public static string PlayerAssembly => Baked("PlayerAssembly");

    public static string RepositoryRoot => Baked("RepositoryRoot");

    /// <summary>The sample's logic project, which --watch rebuilds unless told another.</summary>
    public static string SampleLogicProject => Path.Combine(RepositoryRoot, "samples", "Demo", "Logic", "Demo.Logic.csproj");

    /// <summary>The private half of the development key the Player's build makes; it signs development releases.</summary>
    public static string DevSigningKey => Path.Combine(RepositoryRoot, "artifacts", "devkeys", "module.key");

    /// <summary>Where runs write the sample's content, releases, served files, shipped release and data, each run in a folder of its own.</summary>
    public static string WorkFolder => Path.Combine(RepositoryRoot, "artifacts", "sample");

    public const string Usage = """
        usage: dotnet run --project src/Play [-- Player switches]
          builds the sample's releases 1 and 2, ships 1 for the Player, serves 2 and runs a game server
          (both on free loopback ports), then runs the Player against them. Runs work in artifacts/sample/run-N.
        """ + GameStart.StartCommand.CommonUsage;

    private static string Baked(string key) =>
        typeof(PlayPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
            ?? throw new InvalidOperationException($"Play was built without its {key} setting");
}
