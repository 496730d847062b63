using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Web;
using ILRuntimeAdapter;
using Testing.Launcher;
using Tools.UpdateServing;

namespace EndToEnd.Tests;

/// <summary>
/// The remote pass with the next downloads in flight ahead of the package it loads, against a server that
/// answers every request 50 ms late: the same run as one package at a time, only with requests overlapping.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class DownloadsAheadTests : IAsyncLifetime
{
    // Named to come before and after the sample's own packages, whose unchanged copies log "local cache" between them.
    private static readonly string[] Added = [.. Enumerable.Range(0, 6).Select(i => $"a{i:00}_p"), .. Enumerable.Range(0, 6).Select(i => $"z{i:00}_p")];
    private static readonly TimeSpan Latency = TimeSpan.FromMilliseconds(50);

    private LauncherWorld world = null!;
    private UpdateManifest remote = null!;

    public async Task InitializeAsync()
    {
        world = await LauncherWorld.CreateAsync();
        world.Ship(world.Content(), 1);
        remote = UpdateManifestJson.Parse(world.Publish(world.Content(AddPackages), 2))!;
        world.Server.Delay = Latency;
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    private static string PathOf(string package) => LauncherWorld.RemotePath("AssetBundles/" + package);

    [Fact]
    public void Downloads_ahead_overlap_their_requests_and_log_and_record_as_one_at_a_time_does()
    {
        var alone = Update(downloadsAhead: 0);
        var ahead = Update(WebSettings.DefaultDownloadsAhead);

        Assert.Equal(1, alone.MostAtOnce);
        Assert.InRange(ahead.MostAtOnce, 3, WebSettings.DefaultDownloadsAhead + 1);
        Assert.Equal(alone.Lines, ahead.Lines);
        Assert.Equal(alone.Recorded, ahead.Recorded);
        Assert.Equal(UpdateManifestJson.Write(remote), UpdateManifestJson.Write(UpdateManifestJson.Parse(ahead.Recorded!)!));
        Assert.All(Added, p => Assert.Equal(2, world.Server.RequestCount(PathOf(p))));

        // The damaged entry's warning, written while its download ran ahead, stands where the pass reached it: after the cached packages.
        var damaged = Array.FindIndex(ahead.Lines, l => l.StartsWith($"Warning: The cached package '{Damaged}'", StringComparison.Ordinal));
        Assert.True(damaged > Array.LastIndexOf(ahead.Lines, "Info: local cache"), string.Join('\n', ahead.Lines));
    }

    [Fact]
    public void A_package_that_fails_while_it_is_fetched_ahead_is_reported_when_the_pass_reaches_it_as_one_at_a_time_does()
    {
        var failing = Added[3];
        var alone = FailAt(failing, downloadsAhead: 0);
        var ahead = FailAt(failing, WebSettings.DefaultDownloadsAhead);

        Assert.Equal(alone.Lines, ahead.Lines);
        Assert.Equal(alone.Registered, ahead.Registered);
        Assert.Equal(alone.Reason, ahead.Reason);
        Assert.Equal(alone.Recorded, ahead.Recorded);
        Assert.EndsWith("HTTP/1.1 404 Not Found", ahead.Reason);

        // One at a time asked once before OK and once after; ahead, its download ahead failed first, unreported.
        Assert.Equal(2, alone.Asked);
        Assert.Equal(3, ahead.Asked);
    }

    /// <summary>The package whose cached copy is damaged before each start, so that it logs a warning when it is fetched.</summary>
    private static string Damaged => Added[7];

    /// <summary>
    /// A fresh start that takes the served release, with its own data folder where a damaged copy of one
    /// package waits in the cache; what it logged and recorded.
    /// </summary>
    private Run Update(int downloadsAhead)
    {
        world.Server.ResetMostAtOnce();
        var data = Path.Combine(world.Root, $"data-{Guid.NewGuid():N}");
        LauncherWorld.WriteFile(Path.Combine(data, Engine.Packages.PackageCache.DefaultFolderName), Path.Combine(Damaged, remote.Items![Damaged].Hash), "not a package");
        using var run = Start(downloadsAhead, data);
        run.RunUntilMain();
        return new Run(Lines(run), run.RecordedVersion(world), world.Server.MostAtOnce);
    }

    private Failure FailAt(string package, int downloadsAhead)
    {
        var before = world.Server.RequestCount(PathOf(package));
        world.Server.Faults.Set(FaultKind.NotFound, PathOf(package));
        using var run = Start(downloadsAhead);
        var dialog = run.Boot("Dialog");
        run.RunUntil(() => dialog.ActiveSelf, "the dialog");
        var lines = Lines(run);
        var registered = HUResources.Backup().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        var reason = BootFailure.Of(run.Host.Context).Reason;
        world.Server.Faults.Clear();
        run.Tap(run.Boot("Dialog/Box/btnOk"));
        run.RunUntilMain();
        return new Failure(lines, registered, reason, run.RecordedVersion(world), world.Server.RequestCount(PathOf(package)) - before);
    }

    private PlayerRun Start(int downloadsAhead, string? data = null) =>
        new(world, dataFolder: data ?? Path.Combine(world.Root, $"data-{Guid.NewGuid():N}"), configure: context => WebSettings.Of(context).DownloadsAhead = downloadsAhead);

    private static string[] Lines(PlayerRun run) => run.Log.Entries.Select(e => $"{e.Level}: {e.Text}").ToArray();

    private static void AddPackages(string folder)
    {
        foreach (var name in Added)
        {
            LauncherWorld.WriteFile(folder, $"{name}/note.txt", $"the update's package {name}");
        }
    }

    private sealed record Run(string[] Lines, string? Recorded, int MostAtOnce);

    private sealed record Failure(string[] Lines, string[] Registered, string? Reason, string? Recorded, int Asked);
}
