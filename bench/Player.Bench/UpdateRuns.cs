using System.Diagnostics;
using Demo.ContentBuilder;
using Engine.Core;
using Engine.Platform;
using Engine.Web;
using GameStart;
using ILRuntimeAdapter;
using Play;
using Tools.Release;
using Tools.UpdateServing;

namespace Player.Bench;

/// <summary>
/// The Player's update of 40 packages from a server that answers every request 50 ms late, as over a link
/// with that latency: in this process, headless at 60 frames a second on the real clock, with the downloads
/// ahead (<see cref="WebSettings.DefaultDownloadsAhead"/>) against one package at a time, and against curl
/// fetching the same 40 files in parallel (as many at once as ours, and as many as curl takes by default).
/// Ours is timed from the moment the remote pass begins ("Load From Remote") to the end of the frame in which
/// it has registered every package of the served release (the module's activation and the main scene that
/// follow are the same whatever the downloads); curl from its process start to its end. In rounds, the order
/// of the contestants turning each round.
/// </summary>
internal static class UpdateRuns
{
    private const int Packages = 40;
    private const int PackageBytes = 128 * 1024;
    private const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan Latency = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    public static async Task RunAsync(int rounds)
    {
        var work = Path.Combine(Path.GetTempPath(), $"bench-update-{Guid.NewGuid():N}");
        try
        {
            var appVersion = Start.PlayerVersion(PlayPaths.PlayerAssembly);
            var (serveRoot, shipped, files, listed) = BuildReleases(work, appVersion);
            await using var server = await UpdateServer.StartAsync(serveRoot);
            server.Delay = Latency;
            var game = SampleGameServer.Start();
            await using var gameServer = game.Server;
            var updateBase = $"{server.Host}:{server.Port}/download/{PlayPaths.ReleaseName}/";
            var urls = files.Select(f => $"{server.BaseUrl}/download/{PlayPaths.ReleaseName}/{appVersion}/Android/AssetBundles/{f}").ToArray();
            var parallel = WebSettings.DefaultDownloadsAhead + 1;

            (string Name, Func<int, double> Run)[] contestants =
            [
                ("ahead", run => Update(work, run, (appVersion, updateBase, shipped, game.PlayerArguments[1]), listed, WebSettings.DefaultDownloadsAhead)),
                ("one at a time", run => Update(work, run, (appVersion, updateBase, shipped, game.PlayerArguments[1]), listed, 0)),
                ($"curl --parallel-max {parallel}", run => Curl(work, run, urls, parallel)),
                ("ahead, all 40 at once", run => Update(work, run, (appVersion, updateBase, shipped, game.PlayerArguments[1]), listed, Packages)),
                ("curl --parallel (50 at most)", run => Curl(work, run, urls, 50)),
            ];

            // A run of each first, so that neither side pays for the runtime's first calls.
            for (var i = 0; i < contestants.Length; i++)
            {
                contestants[i].Run(-1 - i);
            }

            var times = contestants.Select(_ => new List<double>()).ToArray();
            for (var round = 0; round < rounds; round++)
            {
                for (var turn = 0; turn < contestants.Length; turn++)
                {
                    var which = (turn + round) % contestants.Length;
                    times[which].Add(contestants[which].Run((round * contestants.Length) + which));
                }
            }

            Console.WriteLine($"// update of {Packages} packages of {PackageBytes / 1024} KB, {Latency.TotalMilliseconds:0} ms per request, over {rounds} rounds:");
            for (var i = 0; i < contestants.Length; i++)
            {
                Console.WriteLine($"//   {contestants[i].Name}: {Spread(times[i])}");
            }

            for (var i = 1; i < contestants.Length; i++)
            {
                var ratios = times[0].Zip(times[i], (ours, other) => ours / other).Order().ToArray();
                Console.WriteLine($"// ahead / {contestants[i].Name}, time: min {ratios[0]:F2}, median {ratios[ratios.Length / 2]:F2}, max {ratios[^1]:F2}");
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The sample's release 1 shipped, and its release 2 with 40 more packages served; the 40 packages' names, and every package the served release lists.</summary>
    private static (string ServeRoot, string Shipped, string[] Files, string[] Listed) BuildReleases(string work, string appVersion)
    {
        var serveRoot = Path.Combine(work, "serve");
        var shipped = Path.Combine(work, "streaming-assets");
        var older = Path.Combine(work, "content-1");
        var newer = Path.Combine(work, "content-2");
        DemoContent.Write(older, 1);
        DemoContent.Write(newer, 2);
        var random = new Random(7);
        var names = new string[Packages];
        for (var i = 0; i < Packages; i++)
        {
            names[i] = $"level{i:00}_p";
            var folder = Directory.CreateDirectory(Path.Combine(newer, names[i])).FullName;
            var bytes = new byte[PackageBytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(folder, "map.bytes"), bytes);
        }

        using var signer = ModuleSigner.FromPemFile(PlayPaths.DevSigningKey);
        var builder = new ReleaseBuilder(TextWriter.Null, signer);
        var release1 = Path.Combine(work, "release-1");
        builder.Build(older, release1, 1);
        var served = Path.Combine(serveRoot, "download", PlayPaths.ReleaseName, appVersion);
        builder.Build(newer, served, 2);
        new Shipper(TextWriter.Null).Ship(release1, shipped);
        var listed = UpdateManifestJson.Parse(File.ReadAllText(ReleaseLayout.ManifestPath(served)))!.Items!.Keys.ToArray();
        return (serveRoot, shipped, names, listed);
    }

    /// <summary>A fresh start of the Player in this process that takes the served release; the seconds of its remote pass.</summary>
    private static double Update(string work, int run, (string AppVersion, string UpdateBase, string Shipped, string GameServer) served, string[] listed, int downloadsAhead)
    {
        var (appVersion, updateBase, shipped, gameServer) = served;
        var pass = new PassClock();
        Logger.SetSinks(pass);
        var host = new EngineHost(new StopwatchTimeSource(), null, PlayerScenes.Create());
        host.Application.Version = appVersion;
        PlayerSetup.Configure(host, new PlayerOptions
        {
            Headless = true,
            DataFolder = Path.Combine(work, $"data-{run}"),
            StreamingAssetsFolder = shipped,
            ResourcesFolder = Path.Combine(Path.GetDirectoryName(PlayPaths.PlayerAssembly)!, "Resources"),
            UpdateBase = updateBase,
            GameServer = gameServer,
        });
        WebSettings.Of(host.Context).DownloadsAhead = downloadsAhead;
        host.Start();
        var limit = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        while (!listed.All(HUResources.Contains))
        {
            if (limit.Elapsed > RunLimit || host.IsQuitting)
            {
                throw new TimeoutException($"the update did not load every package within {RunLimit.TotalSeconds} s");
            }

            host.Tick();
            var rest = FrameSeconds - frame.Elapsed.TotalSeconds;
            if (rest > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(rest));
            }

            frame.Restart();
        }

        var seconds = pass.Since();
        host.Shutdown();
        Logger.SetSinks();
        return seconds;
    }

    private static double Curl(string work, int run, string[] urls, int parallel)
    {
        var folder = Directory.CreateDirectory(Path.Combine(work, $"curl-{run}")).FullName;
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in (string[])["-s", "-f", "--no-progress-meter", "--parallel", "--parallel-immediate", "--parallel-max", parallel.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(argument);
        }

        for (var i = 0; i < urls.Length; i++)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            start.ArgumentList.Add(urls[i]);
        }

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var said = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with {process.ExitCode}: {said}");
        }

        return seconds;
    }

    private static string Spread(List<double> seconds)
    {
        var sorted = seconds.Order().ToArray();
        return $"min {sorted[0] * 1e3:F0} ms, median {sorted[sorted.Length / 2] * 1e3:F0} ms, max {sorted[^1] * 1e3:F0} ms";
    }

    /// <summary>Notes when the remote pass begins, from the line it logs.</summary>
    private sealed class PassClock : ILogSink
    {
        private long began;

        public void Write(in LogEntry entry)
        {
            if (entry.Text == "Load From Remote")
            {
                Interlocked.CompareExchange(ref began, Stopwatch.GetTimestamp(), 0);
            }
        }

        public double Since() => Stopwatch.GetElapsedTime(Interlocked.Read(ref began)).TotalSeconds;
    }
}
