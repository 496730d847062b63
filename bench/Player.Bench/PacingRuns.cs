using System.Diagnostics;
using System.Globalization;
using GameStart;
using Play;
using Tools.Release;

namespace Player.Bench;

/// <summary>
/// The Player in its window, in the sample's main scene, held to a frame limit against the same scene with
/// no limit: each round runs it once with <c>--max-fps LIMIT</c> and once with <c>--max-fps 0</c>, the
/// first of the two alternating, from one data folder that already holds the served release (so every
/// run goes straight to the main scene). A run's process CPU is read from the system twice, after a warm-up
/// in the main scene and <c>seconds</c> later (CPU seconds per wall second: 100 % is one core busy); its
/// frames are the ones the Player records (<c>PLAYER_FRAME_TIMES</c>) between the same moments. Printed per
/// run and as min / median / max over the rounds: frames a second, the mean frame time, the share of frames
/// within ±2 ms of the limit's period, the 1st and 99th percentile frame times, and the CPU, with the ratio
/// unlimited CPU / limited CPU. Needs a display: on a virtual screen, <c>xvfb-run -a</c>.
/// </summary>
internal static class PacingRuns
{
    private const string MainLoaded = "start trace: +";
    private const double WarmUpSeconds = 2;
    private const double Tolerance = 2.0;

    public static async Task RunAsync(string player, int rounds, int limit, double seconds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("the pacing bench runs the Player in a window: give it a display (xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run …)");
        }

        var work = Path.Combine(Path.GetTempPath(), $"bench-pacing-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            await using var sample = await ServedSample.StartAsync(work, player);
            var data = Path.Combine(work, "data");
            string[] common = [.. sample.PlayerArguments, "--data", data];

            // The first run downloads the served release into the data folder; it and one run of each side warm
            // the file system and the runtime's caches as on any later start.
            await RunOnce(player, common, limit, 0.5, work);
            await RunOnce(player, common, 0, 0.5, work);

            var limited = new List<Run>();
            var unlimited = new List<Run>();
            for (var round = 0; round < rounds; round++)
            {
                foreach (var side in round % 2 == 0 ? new[] { limit, 0 } : [0, limit])
                {
                    var run = await RunOnce(player, common, side, seconds, work);
                    (side == 0 ? unlimited : limited).Add(run);
                    Console.WriteLine($"// round {round + 1}, {Name(side)}: {run}");
                }
            }

            var period = 1000.0 / limit;
            Console.WriteLine($"// Player {player}, sample main scene, {seconds:F0} s a run after {WarmUpSeconds:F0} s of warm-up, {rounds} rounds; {Environment.ProcessorCount} cores");
            Print($"{Name(limit)}: frames a second", limited.Select(r => r.FramesPerSecond), "F1");
            Print($"{Name(limit)}: mean frame time, ms (period {period:F2})", limited.Select(r => r.MeanMs), "F3");
            Print($"{Name(limit)}: mean off the period", limited.Select(r => (r.MeanMs - period) / period * 100), "F2", " %");
            Print($"{Name(limit)}: frames within ±{Tolerance:F0} ms of the period", limited.Select(r => r.ShareWithin(period, Tolerance) * 100), "F2", " %");
            Print($"{Name(limit)}: 1st percentile frame time, ms", limited.Select(r => r.Percentile(0.01)), "F2");
            Print($"{Name(limit)}: 99th percentile frame time, ms", limited.Select(r => r.Percentile(0.99)), "F2");
            Print($"{Name(limit)}: CPU", limited.Select(r => r.CpuPercent), "F1", " %");
            Print($"{Name(limit)}: CPU of the rasteriser's threads", limited.Select(r => r.RasteriserPercent), "F1", " %");
            Print($"{Name(limit)}: CPU of the rest (engine, game, waits, runtime)", limited.Select(r => r.OwnPercent), "F1", " %");
            Print($"{Name(0)}: frames a second", unlimited.Select(r => r.FramesPerSecond), "F0");
            Print($"{Name(0)}: CPU", unlimited.Select(r => r.CpuPercent), "F0", " %");
            Print($"{Name(0)}: CPU of the rasteriser's threads", unlimited.Select(r => r.RasteriserPercent), "F0", " %");
            Print($"{Name(0)}: CPU of the rest", unlimited.Select(r => r.OwnPercent), "F0", " %");
            Print("CPU unlimited / limited, per round", limited.Zip(unlimited, (l, u) => u.CpuPercent / l.CpuPercent), "F1", "×");
            Print("CPU of the rest, unlimited / limited, per round", limited.Zip(unlimited, (l, u) => u.OwnPercent / l.OwnPercent), "F1", "×");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Name(int limit) => limit == 0 ? "no limit (--max-fps 0)" : $"--max-fps {limit}";

    private static async Task<Run> RunOnce(string player, string[] common, int limit, double seconds, string work)
    {
        var frames = Path.Combine(work, $"frames-{Guid.NewGuid():N}.txt");
        var quitAfter = WarmUpSeconds + seconds + 1;
        var start = PlayerProcess.StartInfo(player, [.. common, "--max-fps", limit.ToString(CultureInfo.InvariantCulture), "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture)]);
        start.Environment["PLAYER_START_TRACE"] = "1";
        start.Environment["PLAYER_FRAME_TIMES"] = frames;
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"the Player could not be started ({start.FileName})");
        var output = process.StandardOutput.ReadToEndAsync();
        var main = new TaskCompletionSource();
        var errors = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
            {
                if (line.StartsWith(MainLoaded, StringComparison.Ordinal) && line.EndsWith("scene \"main\" loaded", StringComparison.Ordinal))
                {
                    main.TrySetResult();
                }
            }

            main.TrySetException(new InvalidOperationException("the Player ended before its main scene loaded"));
        });

        await main.Task.WaitAsync(TimeSpan.FromMinutes(2));
        var loaded = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(WarmUpSeconds));
        var (cpu0, raster0, at0) = Cpu(process, loaded);
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var (cpu1, raster1, at1) = Cpu(process, loaded);
        await process.WaitForExitAsync();
        await Task.WhenAll(output, errors);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the Player ended with {process.ExitCode}");
        }

        // Frame starts in ms since the main scene's first frame, which is within a frame of the trace line.
        var starts = File.ReadAllLines(frames).Select(line => double.Parse(line, CultureInfo.InvariantCulture)).Where(t => t >= at0 && t <= at1).ToArray();
        File.Delete(frames);
        var times = starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
        return new Run(times, (cpu1 - cpu0) / (at1 - at0) * 100, (raster1 - raster0) / (at1 - at0) * 100);
    }

    /// <summary>
    /// The process's CPU time so far, that of the software rasteriser's threads within it (Mesa's llvmpipe, where
    /// there is no graphics card: what drawing the frames costs, apart from the Player's own work) and the
    /// moment, all in ms (the moment since the main scene loaded).
    /// </summary>
    private static (double CpuMs, double RasteriserMs, double AtMs) Cpu(Process process, Stopwatch loaded)
    {
        process.Refresh();
        var total = process.TotalProcessorTime.TotalMilliseconds;
        var rasteriser = 0.0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{process.Id}/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    continue;
                }

                // stat: "pid (comm) state ..." with utime and stime the 12th and 13th fields after the name, in ticks of 10 ms.
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                rasteriser += (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return (total, rasteriser, loaded.Elapsed.TotalMilliseconds);
    }

    private static void Print(string what, IEnumerable<double> values, string format, string unit = "")
    {
        var sorted = values.Order().ToArray();
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture) + unit;
        Console.WriteLine($"// {what}: min {F(sorted[0])}, median {F(sorted[sorted.Length / 2])}, max {F(sorted[^1])}");
    }

    private sealed record Run(double[] FrameTimes, double CpuPercent, double RasteriserPercent)
    {
        /// <summary>The CPU of everything but the software rasteriser's threads: the engine, the game, the pacer's waits, the runtime.</summary>
        public double OwnPercent => CpuPercent - RasteriserPercent;

        public double MeanMs => FrameTimes.Average();

        public double FramesPerSecond => 1000 / MeanMs;

        public double ShareWithin(double period, double tolerance) => FrameTimes.Count(t => Math.Abs(t - period) <= tolerance) / (double)FrameTimes.Length;

        public double Percentile(double share)
        {
            var sorted = FrameTimes.Order().ToArray();
            return sorted[Math.Clamp((int)(share * sorted.Length), 0, sorted.Length - 1)];
        }

        public override string ToString() => string.Create(
            CultureInfo.InvariantCulture,
            $"{FrameTimes.Length + 1} frames, {FramesPerSecond:F1} a second, mean {MeanMs:F3} ms, p1 {Percentile(0.01):F2} ms, p99 {Percentile(0.99):F2} ms, CPU {CpuPercent:F1} % (rasteriser threads {RasteriserPercent:F1} %, the rest {OwnPercent:F1} %)");
    }
}
