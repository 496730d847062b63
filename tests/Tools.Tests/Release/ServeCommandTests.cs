/*
 * Runs Release.dll's serve command to its end through DotnetRun with a folder that cannot exist,
 * and checks the exit code, the one-line error and the silent standard output.
 */
using Testing.Processes;

namespace Tools.Tests.Release;

/// <summary>The release tool's serve command, run as a developer runs it.</summary>
public sealed class ServeCommandTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Fact]
    public async Task Serving_a_folder_that_is_not_there_is_one_line_and_exit_code_1()
    {
        // The fresh GUID keeps the path from matching a folder left by an earlier run.
        var missing = Path.Combine(Path.GetTempPath(), "not-there-" + Guid.NewGuid().ToString("N"));
        var serve = DotnetRun.Command([Path.Combine(AppContext.BaseDirectory, "Release.dll"), "serve", missing, "--port", "0"]);

        var (code, output, errors) = await DotnetRun.ToEndAsync(serve, Limit, "release serve");

        Assert.Equal(1, code);
        Assert.Equal($"release: the folder to serve '{missing}' does not exist", errors.Trim());
        Assert.Empty(output);
    }
}
