using System.Diagnostics;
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

    /// <summary>The Player's version as it reports it (its informational version without build metadata): the last segment of its update address.</summary>
    public static string PlayerVersion(string playerAssembly)
    {
        var version = FileVersionInfo.GetVersionInfo(playerAssembly).ProductVersion;
        if (string.IsNullOrEmpty(version))
        {
            return "1.0.0";
        }

        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    private static string Baked(string key) =>
        typeof(PlayPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
            ?? throw new InvalidOperationException($"Play was built without its {key} setting");
}
