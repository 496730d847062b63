/*
 * Runs the CheckServerAddresses target of the update project through dotnet msbuild with a given
 * update base, host and port, then compares the exit code and output with the errors expected. The
 * project's path comes from metadata in this test assembly.
 */
using System.Reflection;
using Testing.Processes;

namespace Update.Tests.Static;

/// <summary>The launcher's build refuses server settings the launcher would refuse, with the reason, instead of building a player that asks the wrong address.</summary>
public sealed class BuildSettingsTests
{
    /// <summary>
    /// Bounds one msbuild run, passed to DotnetRun.ToEndAsync with the command.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Single throws unless the assembly carries exactly one "UpdateProject" entry, so a missing
    /// path stops the test before msbuild starts.
    /// </summary>
    private static string UpdateProject =>
        typeof(BuildSettingsTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "UpdateProject").Value!;

    /// <summary>
    /// An empty list means the build must pass. The last row has three bad settings and expects all
    /// three errors from one run, so the check must not stop at the first.
    /// </summary>
    [Theory]
    [InlineData("updates.example.test/download/season1/", "10.0.0.5", "7401", new string[0])]
    [InlineData("updates.example.test/download/season1/", "game.example.test", "7500", new string[0])]
    [InlineData("updates.example.test/download/season1", "10.0.0.5", "7401", new[] { "UpdateBase: 'updates.example.test/download/season1' is not an update base: it must end with \"/\"" })]
    [InlineData("http://updates.example.test/download/season1/", "game..example.test", "70000", new[] { "UpdateBase: 'http://updates.example.test/download/season1/' is not an update base: leave out the scheme", "GameServerHost: 'game..example.test' is not a host name or IPv4 address", "GameServerPort: '70000' is not a port" })]
    public async Task The_build_checks_the_update_base_and_the_game_servers_host_and_port(string updateBase, string gameServerHost, string gameServerPort, string[] errors)
    {
        var (code, output) = await CheckAsync(updateBase, gameServerHost, gameServerPort);

        // Holds in both directions: exit code 0 with errors expected fails, and so does another
        // code with none expected. The output is shown on failure.
        Assert.True((code == 0) == (errors.Length == 0), output);
        foreach (var error in errors)
        {
            Assert.Contains(error, output, StringComparison.Ordinal);
        }
    }

    // Only the check runs: no restore, no compile, nothing written.
    private static async Task<(int Code, string Output)> CheckAsync(string updateBase, string gameServerHost, string gameServerPort)
    {
        // With node reuse off, msbuild leaves no worker process behind after the test.
        var check = DotnetRun.Command(["msbuild", UpdateProject, "-t:CheckServerAddresses", "-nologo", "-nodeReuse:false", $"-p:UpdateBase={updateBase}", $"-p:GameServerHost={gameServerHost}", $"-p:GameServerPort={gameServerPort}"]);
        var (code, output, errors) = await DotnetRun.ToEndAsync(check, Limit, "the build's check");
        // Standard output and standard error are joined, so the assertions do not depend on which
        // one carries the message.
        return (code, output + errors);
    }
}
