/*
 * Starts the built release tool as a separate process and checks what its serve command prints and
 * answers. One test lets the command fail on a missing folder and reads its exit code and both
 * streams to the end. The other keeps the server running, takes the address from its first output
 * line and times a real HTTP request against it. Both pass port 0, so the port is known only from
 * what the server prints.
 */
using System.Diagnostics;
using Testing.Files;
using Testing.Processes;

namespace Tools.Tests.Release;

/// <summary>The release tool's serve command, run as a developer runs it.</summary>
public sealed class ServeCommandTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Fact]
    public async Task Serving_a_folder_that_is_not_there_is_one_line_and_exit_code_1()
    {
        var missing = Path.Combine(Path.GetTempPath(), "not-there-" + Guid.NewGuid().ToString("N"));
        // The folder name holds a fresh GUID and is not created, so the command has nothing to
        // serve.
        var serve = DotnetRun.Command([Path.Combine(AppContext.BaseDirectory, "Release.dll"), "serve", missing, "--port", "0"]);

        var (code, output, errors) = await DotnetRun.ToEndAsync(serve, Limit, "release serve");

        Assert.Equal(1, code);
        Assert.Equal($"release: the folder to serve '{missing}' does not exist", errors.Trim());
        Assert.Empty(output);
    }

    [Fact]
    public async Task A_delay_holds_every_answer_that_long_as_a_link_with_that_latency_would()
    {
        using var folder = new ScratchFolder();
        folder.Write("Android/UpdateManifest.txt", "a manifest");
        var start = DotnetRun.Command([Path.Combine(AppContext.BaseDirectory, "Release.dll"), "serve", folder.Path, "--port", "0", "--delay", "400"]);
        using var serve = Process.Start(start)!;
        try
        {
            using var timer = new CancellationTokenSource(Limit);
            // A null line means the output ended before an address came, so the error stream
            // becomes the failure message.
            var line = await serve.StandardOutput.ReadLineAsync(timer.Token) ?? throw new InvalidOperationException(await serve.StandardError.ReadToEndAsync());
            // Takes the text between " at " and " (", where 4 is the length of " at ".
            var address = line[(line.IndexOf(" at ", StringComparison.Ordinal) + 4)..line.IndexOf(" (", StringComparison.Ordinal)];
            using var client = new HttpClient();

            // A slow machine only makes the answer later: the bound cannot fail for load.
            var watch = Stopwatch.StartNew();
            var text = await client.GetStringAsync(address + "/Android/UpdateManifest.txt", timer.Token);

            Assert.Equal("a manifest", text);
            Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(400), $"answered after {watch.Elapsed.TotalMilliseconds:0} ms");
        }
        finally
        {
            // The server does not end by itself, and it must be gone before the scratch folder is
            // disposed.
            serve.Kill(entireProcessTree: true);
            await serve.WaitForExitAsync(CancellationToken.None);
        }
    }
}
