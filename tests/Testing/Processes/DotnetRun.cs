using System.Diagnostics;

namespace Testing.Processes;

/// <summary>
/// Runs of the dotnet host as a developer types them ("dotnet Player.dll …", "dotnet msbuild …"): the
/// host running these tests (test runs name it in DOTNET_HOST_PATH), else the one on the path, with
/// both outputs read to their end. Safe from any thread; each run is its own process.
/// </summary>
public static class DotnetRun
{
    /// <summary>
    /// The start of <c>dotnet</c> with <paramref name="arguments"/>, both outputs redirected; an
    /// <paramref name="environment"/> value of null removes that variable.
    /// </summary>
    public static ProcessStartInfo Command(IEnumerable<string> arguments, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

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

        return start;
    }

    /// <summary>
    /// Runs <paramref name="start"/> to its end and returns its exit code and what it wrote. A run still
    /// going after <paramref name="limit"/> is killed with everything it started, and fails with what
    /// <paramref name="what"/> wrote so far.
    /// </summary>
    public static async Task<(int Code, string Output, string Errors)> ToEndAsync(ProcessStartInfo start, TimeSpan limit, string what)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timer = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timer.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not end within {limit}: {await output}{await errors}");
        }

        return (process.ExitCode, await output, await errors);
    }
}
