/*
 * Times how long a source edit takes to reach a running Player, split into phases. RunAsync builds
 * the logic copy, ships a first release, starts the servers and ticks the host until the DevReload
 * component exists. In the rounds, a background task rebuilds and publishes while the calling code
 * keeps ticking frames, and both sides read the same stopwatch so their times can be subtracted.
 * The Phase objects collect one value per completed round and are summarised at the end.
 */
using System.Diagnostics;
using System.Globalization;
using EndToEnd.Tests.Reload;
using Engine.Core;
using Engine.Platform;
using GameStart;
using ILRuntimeAdapter;
using Play;
using Player;
using Tools.Release;

namespace Reload.Bench;

/// <summary>
/// The sample as Play --watch runs it (its releases, its servers, a copy of its logic), and the Player
/// in this process, headless, at 60 frames a second on the real clock. Each round saves a change to the
/// copy and times it to the frame where the new module's root component has started.
/// </summary>
internal static class ReloadRounds
{
    private const double FrameSeconds = 1.0 / 60;
    /// <summary>
    /// Counted afresh in every RunFrames call, so the first start gets a full minute of its own.
    /// </summary>
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Returns 1 when the first build reports errors or a round's rebuild yields null; a wait that
    /// runs out throws instead.
    /// </summary>
    public static async Task<int> RunAsync(int rounds, TextWriter output)
    {
        using var run = RunFolder.Take(Path.Combine(PlayPaths.RepositoryRoot, "artifacts", "bench", "reload"));
        var appVersion = Start.PlayerVersion(PlayPaths.PlayerAssembly);
        var logic = await LogicProject.LocateAsync(SampleLogicCopy.Write(PlayPaths.RepositoryRoot, Path.Combine(run.Folder, "logic")), CancellationToken.None);
        var edit = Path.Combine(logic.Folder, "BenchEdit.cs");
        // Round 0 goes into the shipped module, so round 1 already changes the constant.
        File.WriteAllText(edit, Edit(0));
        if (await logic.BuildAsync(projectChanged: true, CancellationToken.None) is { Count: > 0 } errors)
        {
            output.WriteLine("the logic copy does not build:\n" + string.Join('\n', errors));
            return 1;
        }

        var release = new SampleRelease(run.Folder, TextWriter.Null);
        using (var signer = ModuleSigner.FromPemFile(PlayPaths.DevSigningKey))
        {
            release.Build(appVersion, signer, logic.ModulePath);
        }

        release.Ship(run.StreamingAssets, appVersion);
        var requests = new StringWriter();
        var game = SampleGameServer.Start();
        await using var servers = await LocalServers.StartAsync(release.ServeRoot, PlayPaths.ReleaseName, TextWriter.Synchronized(requests), () => game.Server);
        using var releases = new ReleaseChain(release, appVersion, PlayPaths.DevSigningKey);

        Logger.SetSinks();
        var host = new EngineHost(new StopwatchTimeSource(), null, PlayerScenes.Create());
        host.Application.Version = appVersion;
        PlayerSetup.Configure(host, new PlayerOptions
        {
            Headless = true,
            DataFolder = run.Data,
            StreamingAssetsFolder = run.StreamingAssets,
            ResourcesFolder = Path.Combine(Path.GetDirectoryName(PlayPaths.PlayerAssembly)!, "Resources"),
            UpdateBase = servers.UpdateBase,
            GameServer = game.PlayerArguments[1],
            DevReload = true,
        });
        RunFrames(host, () => SceneObject.Find(DevReload.ObjectName) is not null, "the first start");
        var reloader = SceneObject.Find(DevReload.ObjectName)!.GetComponent<DevReload>()!;

        // The loop below fills these by index, so the order here must match it.
        Phase[] phases = [new("save"), new("build"), new("release"), new("poll"), new("unload"), new("download"), new("activation"), new("total")];
        output.WriteLine($"{rounds} rounds: save a change to the sample's logic, to the frame where the new module has started");
        for (var round = 1; round <= rounds; round++)
        {
            var reloads = reloader.Reloads;
            var fetchedBefore = requests.ToString().Length;
            using var watcher = new SourceWatcher(logic.Folder);
            // Requested before the file is written, so that the save cannot slip by ahead of the
            // wait.
            var change = watcher.NextChangeAsync(CancellationToken.None);
            var clock = Stopwatch.StartNew();
            File.WriteAllText(edit, Edit(round));
            // Runs beside the frame loop, because the Player only notices and loads the new
            // release while frames are being ticked.
            var served = Task.Run(async () =>
            {
                await change;
                var noticed = clock.Elapsed;
                return (noticed, await WatchLoop.RebuildAsync(logic, releases, projectChanged: false, TextWriter.Null, CancellationToken.None), clock.Elapsed);
            });
            RunFrames(host, () => reloader.Reloads > reloads, $"round {round}");
            var total = clock.Elapsed;
            var (noticed, rebuilt, publishedAt) = await served;
            if (rebuilt is null)
            {
                output.WriteLine($"round {round}: the change was not served");
                return 1;
            }

            var timings = reloader.LastTimings!;
            var player = timings.Unload + timings.Update + timings.Activation;
            phases[0].Add(noticed);
            phases[1].Add(rebuilt.Build);
            phases[2].Add(rebuilt.Release);
            // What remains between publishing and the Player's own work: with a total of 2.0 s,
            // publishing at 1.4 s and 0.2 s of player time, the poll is 0.4 s.
            phases[3].Add(total - player - publishedAt);
            phases[4].Add(timings.Unload);
            phases[5].Add(timings.Update);
            phases[6].Add(timings.Activation);
            phases[7].Add(total);
            // A module still held is reported with its roots, but the round counts and the run
            // goes on.
            var collected = Collector.Collected(reloader.LastUnloaded!);
            if (!collected)
            {
                output.WriteLine($"round {round}: the old module is still held:");
                RootProbe.Print(host.Context, reloader.LastUnloaded!, output);
            }

            // Collecting first keeps garbage out of the figure, so growth between rounds points to
            // objects still held.
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            // Only this round's part of the log is searched; a line ending in "/AssetBundles/ui_p
            // 200" gives "ui_p".
            var fetched = requests.ToString()[fetchedBefore..].Split('\n').Where(l => l.Contains("/AssetBundles/", StringComparison.Ordinal)).Select(l => l.Split('/')[^1].Split(' ')[0]);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}: {string.Join("  ", phases.Select(p => $"{p.Name} {p.Last:0.000}"))}  (fetched: {string.Join(", ", fetched)}; old module collected: {(collected ? "yes" : "NO")}; heap {heap / 1024} KiB)"));
        }

        host.Shutdown();
        output.WriteLine();
        foreach (var phase in phases)
        {
            output.WriteLine(phase.Summary());
        }

        return 0;
    }

    /// <summary>A change that the compiler cannot optimise away: a constant the module carries.</summary>
    private static string Edit(int round) => $"namespace Demo;\n\ninternal static class BenchEdit\n{{\n    public const int Round = {round};\n}}\n";

    /// <summary>
    /// Tests the condition before each tick, so one that already holds costs no frame. A host that
    /// is quitting throws the same exception as the time limit.
    /// </summary>
    private static void RunFrames(EngineHost host, Func<bool> until, string what)
    {
        var limit = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        while (!until())
        {
            if (limit.Elapsed > RoundLimit || host.IsQuitting)
            {
                throw new TimeoutException($"{what} did not finish within {RoundLimit.TotalSeconds} s");
            }

            host.Tick();
            // A 5 ms tick sleeps about 11.7 ms; a 20 ms tick leaves a negative rest and no sleep,
            // and the restart below drops the delay rather than catching up.
            var rest = FrameSeconds - frame.Elapsed.TotalSeconds;
            if (rest > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(rest));
            }

            frame.Restart();
        }
    }
}
