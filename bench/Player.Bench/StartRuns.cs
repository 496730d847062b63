using System.Diagnostics;
using System.Globalization;
using GameStart;
using Play;
using Tools.Release;

namespace Player.Bench;

/// <summary>
/// The Player from launch to its main scene, as a process run against the sample's releases on a local
/// update server: each round starts it once from a fresh data folder (it downloads the newer release) and
/// once more from the same folder (warm: everything cached). Headless, or in a window (which needs a
/// display), where the time to the window's first shown frame is taken too. The time of a run is from the
/// process start to the Player's trace line of the main scene; its trace (see the Player's StartTrace)
/// gives the stages and their frames, so the slowest steps can be named, and the memory at the main scene
/// (working set and managed heap). Prints min/median/max over the rounds, the runtime's own start (before
/// Main) and the median time of every stage. Given two builds of the Player, it runs them in the same
/// rounds, the one that goes first alternating, and prints the per-round ratio first / second.
/// </summary>
internal static class StartRuns
{
    private const string TracePrefix = "start trace: +";
    private const string FramePrefix = "[frame ";
    private const string MainLoaded = "scene \"main\" loaded";
    private const string FirstFrameShown = "first frame shown";
    private const string MemoryPrefix = "memory: working set ";

    public static async Task RunAsync(string[] players, int rounds, bool windowed)
    {
        if (windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("a windowed start needs a display (xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run …)");
        }

        var work = Path.Combine(Path.GetTempPath(), $"bench-start-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            await using var sample = await ServedSample.StartAsync(work, players[0]);
            string[] common = [.. windowed ? Array.Empty<string>() : ["--headless"], "--quit-after", "0", .. sample.PlayerArguments];

            // One start of each first, so the file system and the runtime's own caches are as on any later start.
            foreach (var player in players)
            {
                await StartOnce(player, [.. common, "--data", Path.Combine(work, $"data-warm-up-{Guid.NewGuid():N}")]);
            }

            var fresh = players.Select(_ => new List<StartRun>()).ToArray();
            var warm = players.Select(_ => new List<StartRun>()).ToArray();
            for (var round = 0; round < rounds; round++)
            {
                for (var turn = 0; turn < players.Length; turn++)
                {
                    var which = (turn + round) % players.Length;
                    var data = Path.Combine(work, $"data-{round}-{which}");
                    fresh[which].Add(await StartOnce(players[which], [.. common, "--data", data]));
                    warm[which].Add(await StartOnce(players[which], [.. common, "--data", data]));
                }
            }

            if (windowed && fresh.Concat(warm).SelectMany(runs => runs).Any(r => r.LaunchToFirstFrame is null))
            {
                throw new InvalidOperationException("a start in a window gave no first shown frame in its trace");
            }

            for (var which = 0; which < players.Length; which++)
            {
                Console.WriteLine($"// Player {players[which]}");
                Print("fresh data folder", fresh[which]);
                Print("warm data folder", warm[which]);
            }

            if (players.Length == 2)
            {
                PrintRatio("fresh data folder", fresh[0], fresh[1]);
                PrintRatio("warm data folder", warm[0], warm[1]);
            }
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
        var stages = new List<Stage>();
        double? launchToMain = null;
        double? launchToFirstFrame = null;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"the Player could not be started ({start.FileName})");
        var output = process.StandardOutput.ReadToEndAsync();
        while (await process.StandardError.ReadLineAsync() is { } line)
        {
            if (Parse(line) is not { } stage)
            {
                continue;
            }

            stages.Add(stage);
            if (stage.Name == MainLoaded)
            {
                launchToMain ??= watch.Elapsed.TotalMilliseconds;
            }
            else if (stage.Name == FirstFrameShown)
            {
                launchToFirstFrame ??= watch.Elapsed.TotalMilliseconds;
            }
        }

        await process.WaitForExitAsync();
        await output;
        if (process.ExitCode != 0 || launchToMain is null)
        {
            throw new InvalidOperationException($"the Player ended with {process.ExitCode} before its main scene loaded");
        }

        var main = stages.FindIndex(s => s.Name == MainLoaded);
        var memory = stages.Skip(main + 1).FirstOrDefault(s => s.Name.StartsWith(MemoryPrefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the Player's trace gave no memory at its main scene");
        return new StartRun(launchToMain.Value, launchToMain.Value - stages[main].Milliseconds, launchToFirstFrame, Memory.Parse(memory.Name), stages);
    }

    /// <summary>"start trace: +MILLISECONDS [frame N] STAGE", the frame only once the engine is up.</summary>
    private static Stage? Parse(string line)
    {
        if (!line.StartsWith(TracePrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var space = line.IndexOf(' ', TracePrefix.Length);
        var milliseconds = double.Parse(line.AsSpan(TracePrefix.Length, space - TracePrefix.Length), CultureInfo.InvariantCulture);
        var rest = line[(space + 1)..];
        int? frame = null;
        if (rest.StartsWith(FramePrefix, StringComparison.Ordinal))
        {
            var close = rest.IndexOf("] ", StringComparison.Ordinal);
            frame = int.Parse(rest.AsSpan(FramePrefix.Length, close - FramePrefix.Length), CultureInfo.InvariantCulture);
            rest = rest[(close + 2)..];
        }

        return new Stage(rest, milliseconds, frame);
    }

    private static void Print(string what, List<StartRun> runs)
    {
        Console.WriteLine(
            $"// start, {what}: launch to main scene over {runs.Count} runs: {Spread(runs.Select(r => r.LaunchToMain), "F0")} ms;" +
            $" before Main (runtime start) median {Median(runs.Select(r => r.BeforeMain)):F0} ms");
        if (runs.All(r => r.LaunchToFirstFrame is not null))
        {
            Console.WriteLine($"// start, {what}: launch to the window's first shown frame: {Spread(runs.Select(r => r.LaunchToFirstFrame!.Value), "F0")} ms");
        }

        Console.WriteLine(
            $"// start, {what}: memory at the main scene: working set {Spread(runs.Select(r => r.Memory.WorkingSetKiB / 1024.0), "F1")} MiB," +
            $" GC heap {Spread(runs.Select(r => r.Memory.GcHeapKiB / 1024.0), "F1")} MiB");

        // Stages in the first run's order (a name may come more than once), each as the median over the runs
        // that had it at the same place of its time since Main, with the step from the one before.
        var previous = 0.0;
        for (var i = 0; i < runs[0].Stages.Count; i++)
        {
            var stage = runs[0].Stages[i];
            var same = runs.Where(r => r.Stages.Count > i && r.Stages[i].Name == stage.Name).Select(r => r.Stages[i]).ToArray();
            var at = Median(same.Select(s => s.Milliseconds));
            var frame = stage.Frame is null ? "         " : $"frame {Median(same.Select(s => (double)s.Frame!.Value)),3:F0}";
            Console.WriteLine($"//   {at,7:F1} ms (+{at - previous,6:F1}) {frame} {stage.Name}");
            previous = at;
            if (stage.Name == MainLoaded)
            {
                break;
            }
        }
    }

    private static void PrintRatio(string what, List<StartRun> first, List<StartRun> second)
    {
        Console.WriteLine($"// start, {what}: first / second Player over {first.Count} rounds: {Spread(first.Zip(second, (a, b) => a.LaunchToMain / b.LaunchToMain), "F2")}");
        if (first.Concat(second).All(r => r.LaunchToFirstFrame is not null))
        {
            Console.WriteLine($"// start, {what}: first / second Player, to the first shown frame: {Spread(first.Zip(second, (a, b) => a.LaunchToFirstFrame!.Value / b.LaunchToFirstFrame!.Value), "F2")}");
        }
    }

    private static string Spread(IEnumerable<double> values, string format)
    {
        var sorted = values.Order().ToArray();
        return $"min {sorted[0].ToString(format, CultureInfo.InvariantCulture)}, median {Median(sorted).ToString(format, CultureInfo.InvariantCulture)}, max {sorted[^1].ToString(format, CultureInfo.InvariantCulture)}";
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private sealed record Stage(string Name, double Milliseconds, int? Frame);

    private sealed record StartRun(double LaunchToMain, double BeforeMain, double? LaunchToFirstFrame, Memory Memory, List<Stage> Stages);

    /// <summary>"memory: working set N KiB, GC heap M KiB", as the Player's trace writes it after a scene load.</summary>
    private sealed record Memory(long WorkingSetKiB, long GcHeapKiB)
    {
        public static Memory Parse(string stage)
        {
            var parts = stage[MemoryPrefix.Length..].Split(' ');
            return new Memory(long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[4], CultureInfo.InvariantCulture));
        }
    }
}
