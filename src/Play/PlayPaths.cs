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

    /// <summary>The private half of the development key the Player's build makes; it signs development releases.</summary>
    public static string DevSigningKey => Path.Combine(RepositoryRoot, "artifacts", "devkeys", "module.key");

    /// <summary>Where the sample's content, releases and served files are written.</summary>
    public static string WorkFolder => Path.Combine(RepositoryRoot, "artifacts", "sample");

    /// <summary>The folder the Player reads its shipped release from.</summary>
    public static string PlayerStreamingAssets => Path.Combine(Path.GetDirectoryName(PlayerAssembly)!, "StreamingAssets");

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
