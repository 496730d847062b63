using System.Diagnostics;
using System.Globalization;
using Play;

namespace Player.Bench;

/// <summary>
/// The headless Player from launch to its main scene, as a process run against the sample's releases on a
/// local update server: each round starts it once from a fresh data folder (it downloads the newer
/// release) and once more from the same folder (warm: everything cached). The time of a run is from the
/// process start to the Player's trace line of the main scene; its trace (see the Player's StartTrace)
/// gives the stages, so the slowest steps can be named. Prints min/median/max over the rounds, the
/// runtime's own start (before Main) and the median time of every stage.
/// </summary>
internal static class StartRuns
{
    private const string MainLoaded = "scene \"main\" loaded";

    public static async Task RunAsync(string player, int rounds)
    {
        var work = Path.Combine(Path.GetTempPath(), $"bench-start-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            var appVersion = PlayPaths.PlayerVersion(player);
            var release = new SampleRelease(work, TextWriter.Null);
            release.Build(appVersion, PlayPaths.DevSigningKey);
            var shipped = Path.Combine(work, "streaming-assets");
            release.Ship(shipped, appVersion);
            await using var servers = await LocalServers.StartAsync(release.ServeRoot, null);
            string[] baseArguments = ["--headless", "--quit-after", "0", "--update-base", servers.UpdateBase, "--game-server", servers.GameServer, "--streaming-assets", shipped];
            Console.WriteLine($"// Player {player}");

            // One start first, so the file system and the runtime's own caches are as on any later start.
            await StartOnce(player, [.. baseArguments, "--data", Path.Combine(work, "data-warm-up")]);
            var fresh = new List<StartRun>();
            var warm = new List<StartRun>();
            for (var round = 0; round < rounds; round++)
            {
                var data = Path.Combine(work, $"data-{round}");
                fresh.Add(await StartOnce(player, [.. baseArguments, "--data", data]));
                warm.Add(await StartOnce(player, [.. baseArguments, "--data", data]));
            }

            Print("fresh data folder", fresh);
            Print("warm data folder", warm);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static async Task<StartRun> StartOnce(string player, string[] arguments)
    {
        var start = PlayerProcess.StartInfo(player, arguments);
        start.Environment["PLAYER_START_TRACE"] = "1";
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        var stages = new List<(string Stage, double Milliseconds)>();
        double? launchToMain = null;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"the Player could not be started ({start.FileName})");
        var output = process.StandardOutput.ReadToEndAsync();
        while (await process.StandardError.ReadLineAsync() is { } line)
        {
            if (!line.StartsWith("start trace: +", StringComparison.Ordinal))
            {
                continue;
            }

            var space = line.IndexOf(' ', 14);
            var stage = line[(space + 1)..];
            stages.Add((stage, double.Parse(line.AsSpan(14, space - 14), CultureInfo.InvariantCulture)));
            if (stage == MainLoaded)
            {
                launchToMain ??= watch.Elapsed.TotalMilliseconds;
            }
        }

        await process.WaitForExitAsync();
        await output;
        if (process.ExitCode != 0 || launchToMain is null)
        {
            throw new InvalidOperationException($"the Player ended with {process.ExitCode} before its main scene loaded");
        }

        var mainInTrace = stages.First(s => s.Stage == MainLoaded).Milliseconds;
        return new StartRun(launchToMain.Value, launchToMain.Value - mainInTrace, stages);
    }

    private static void Print(string what, List<StartRun> runs)
    {
        var totals = runs.Select(r => r.LaunchToMain).Order().ToArray();
        Console.WriteLine(
            $"// start, {what}: launch to main scene over {runs.Count} runs: min {totals[0]:F0} ms, median {Median(totals):F0} ms, max {totals[^1]:F0} ms;" +
            $" before Main (runtime start) median {Median(runs.Select(r => r.BeforeMain)):F0} ms");

        // Stages by their first run's order, each as the median of its time since Main, with the step from the one before.
        var previous = 0.0;
        foreach (var stage in runs[0].Stages.Select(s => s.Stage).Distinct())
        {
            var at = Median(runs.Select(r => r.Stages.FirstOrDefault(s => s.Stage == stage).Milliseconds));
            Console.WriteLine($"//   {at,7:F1} ms (+{at - previous,6:F1}) {stage}");
            previous = at;
            if (stage == MainLoaded)
            {
                break;
            }
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private sealed record StartRun(double LaunchToMain, double BeforeMain, List<(string Stage, double Milliseconds)> Stages);
}
