using System.Reflection;
using Testing.Files;
using Testing.Processes;

namespace Tools.Tests.Release;

/// <summary>
/// The release tool as a .NET tool: packed from this build, installed from that package alone into a folder
/// outside the repository (no other package source, a package folder of its own), and run by its command name.
/// </summary>
public sealed class ToolPackageTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    private string Feed => Path.Combine(scratch.Path, "feed");

    // What is installed and where the host looks for it stay in the scratch folder, never the user's package folder
    // nor the user's cache of where installed tools are (an entry there would outlive the scratch folder it names).
    private Dictionary<string, string?> Environment => new()
    {
        ["NUGET_PACKAGES"] = Path.Combine(scratch.Path, "packages"),
        ["DOTNET_CLI_HOME"] = Path.Combine(scratch.Path, "home"),
    };

    [Fact]
    public async Task The_packed_tool_installs_from_its_package_alone_and_runs_as_game_release_with_its_libraries()
    {
        await Dotnet("dotnet pack", ["pack", Fact("ReleaseProject"), "-c", Fact("Configuration"), "--no-build", "-o", Feed]);
        scratch.Write(".config/dotnet-tools.json", """{ "version": 1, "isRoot": true, "tools": {} }""");
        scratch.Write("nuget.config", $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <clear />
                <add key="feed" value="{Feed}" />
              </packageSources>
            </configuration>
            """);
        await Dotnet("dotnet tool install", ["tool", "install", "GameClient.Release"]);

        var help = await Dotnet("dotnet game-release --help", ["game-release", "--help"]);
        Assert.StartsWith("usage:", help, StringComparison.Ordinal);

        // A build reaches the engine's package writer and the launcher's manifest form: the libraries came with the tool.
        scratch.Write("content/ui_p/readme.txt", "hello");
        await Dotnet("dotnet game-release build", ["game-release", "build", "content", "release", "--version", "1"]);
        Assert.StartsWith("{\"Version\":1,", File.ReadAllText(Path.Combine(scratch.Path, "release", "Android", "UpdateManifest.txt")), StringComparison.Ordinal);
    }

    private async Task<string> Dotnet(string what, string[] arguments)
    {
        var (code, output, errors) = await DotnetRun.ToEndAsync(DotnetRun.Command(arguments, scratch.Path, Environment), Limit, what);
        Assert.True(code == 0, $"{what} ended with {code}: {output}{errors}");
        return output;
    }

    private static string Fact(string key) =>
        typeof(ToolPackageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;
}
