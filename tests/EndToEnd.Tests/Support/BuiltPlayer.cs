using System.Diagnostics;

namespace EndToEnd.Tests.Support;

/// <summary>Runs of the built executable as a developer starts it (dotnet Player.dll …), to its end, with what it wrote.</summary>
internal static class BuiltPlayer
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(2);

    public static string Assembly => Path.Combine(BuildFacts.PlayerOutput, "Player.dll");

    /// <summary>
    /// Runs the player at <paramref name="assembly"/> with <paramref name="arguments"/>; an environment
    /// value of null removes the variable. A run still going after <paramref name="limit"/> is killed
    /// and fails the test.
    /// </summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(
        IEnumerable<string> arguments, string? assembly = null, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        var player = assembly ?? Assembly;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(player)!,
        };
        start.ArgumentList.Add(player);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var bound = limit ?? DefaultLimit;
        using var timer = new CancellationTokenSource(bound);
        try
        {
            await process.WaitForExitAsync(timer.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not end within {bound}: {await output}{await errors}");
        }

        return (process.ExitCode, await output, await errors);
    }

    /// <summary>The lines of a run's output, trimmed.</summary>
    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries);
}
