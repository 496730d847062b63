using System.Diagnostics;
using System.Globalization;
using Tools.Release;

namespace GameStart;

/// <summary>
/// Play's --watch: every saved change to the logic project's sources rebuilds the module and serves
/// it as the next release, which the Player (started with --dev-reload) takes while it runs. A build
/// that fails is reported with its errors, file and line, and nothing is served: the running game
/// goes on with the module it has.
/// </summary>
public static class WatchLoop
{
    public static async Task RunAsync(LogicProject logic, ReleaseChain releases, TextWriter output, CancellationToken cancel)
    {
        using var watcher = new SourceWatcher(logic.Folder);
        output.WriteLine($"Play: watching {logic.Folder}; every saved change is built and served as the next release");
        while (!cancel.IsCancellationRequested)
        {
            var changed = await watcher.NextChangeAsync(cancel);
            await RebuildAsync(logic, releases, changed.EndsWith(".csproj", StringComparison.OrdinalIgnoreCase), output, cancel);
        }
    }

    /// <summary>One round: build, then (if it built) the next release; what happened goes to <paramref name="output"/>.</summary>
    public static async Task<ReloadRound?> RebuildAsync(LogicProject logic, ReleaseChain releases, bool projectChanged, TextWriter output, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var errors = await logic.BuildAsync(projectChanged, cancel);
        var built = clock.Elapsed;
        if (errors.Count > 0)
        {
            output.WriteLine($"Play: the logic module does not build; the running game keeps its module. {errors.Count} error(s):");
            foreach (var error in errors)
            {
                output.WriteLine("  " + error);
            }

            return null;
        }

        IReadOnlyList<string>? changed;
        try
        {
            changed = releases.Publish(logic.ModulePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReleaseException)
        {
            output.WriteLine($"Play: the next release could not be served: {e.Message}");
            return null;
        }

        if (changed is null)
        {
            output.WriteLine("Play: the module built to the bytes already served; there is nothing new to serve");
            return null;
        }

        var round = new ReloadRound(releases.Version, built, clock.Elapsed - built, changed);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Play: release {round.Version} is served (build {round.Build.TotalSeconds:0.00} s, release {round.Release.TotalSeconds:0.00} s); changed: {string.Join(", ", changed)}"));
        if (changed.Any(name => name != ReleaseBuilder.LogicPackage))
        {
            output.WriteLine($"Play: warning: more than {ReleaseBuilder.LogicPackage} changed, so players download more than the module");
        }

        return round;
    }
}
