using System.Diagnostics;
using EndToEnd.Tests.Support;
using Testing.Processes;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The sample's built tools (this project builds them), found beside the built Player (same
/// configuration and framework), and runs of them as the command line makes them.
/// </summary>
internal static class SampleBuild
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string Play => Built("src/Play", "Play.dll");

    public static string ContentBuilder => Built("samples/Demo/ContentBuilder", "Demo.ContentBuilder.dll");

    public static string GameServer => Built("tools/GameServer", "GameServer.dll");

    /// <summary>The dotnet host that runs the built tools.</summary>
    public static ProcessStartInfo Command(string assembly, IEnumerable<string> arguments)
    {
        if (!File.Exists(assembly))
        {
            throw new FileNotFoundException($"{Path.GetFileName(assembly)} is not built at {assembly}, although this test project's build builds it", assembly);
        }

        return DotnetRun.Command([assembly, .. arguments]);
    }

    /// <summary>Writes the sample's content folder of one version, as the content builder's command line does.</summary>
    public static void WriteContent(string folder, int version)
    {
        var build = Command(ContentBuilder, [folder, "--version", version.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var (code, output, errors) = DotnetRun.ToEndAsync(build, Limit, "the content builder").GetAwaiter().GetResult();
        Assert.True(code == 0, output + errors);
    }

    /// <summary>The repository the built Player comes from (its output is src/Player/bin/CONFIGURATION/FRAMEWORK).</summary>
    public static string Repository => Path.GetFullPath(Path.Combine(Path.TrimEndingDirectorySeparator(BuildFacts.PlayerOutput), "..", "..", "..", "..", ".."));

    private static string Built(string project, string assembly)
    {
        var player = Path.TrimEndingDirectorySeparator(BuildFacts.PlayerOutput);
        var framework = Path.GetFileName(player);
        var configuration = Path.GetFileName(Path.GetDirectoryName(player))!;
        return Path.Combine(Repository, project, "bin", configuration, framework, assembly);
    }
}
