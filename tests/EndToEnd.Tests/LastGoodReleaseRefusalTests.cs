/*
 * Starts the player again and again on one data folder. Release 1 first runs until it is recorded
 * as last good, except in the case that needs no such record, then release 2, whose logic throws,
 * is started twice. Put spoils the record or the cached package before a third start, which must
 * run release 2 again. Each run is disposed before the next begins, and the preference file
 * carries the counts between them.
 */
using System.Text.RegularExpressions;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Packages;
using Engine.Storage;
using ILRuntimeAdapter;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>A release that failed at start twice, when there is no last good release to go back to, or the one recorded can no longer be taken.</summary>
[Collection(LauncherState.Name)]
public sealed class LastGoodReleaseRefusalTests : IAsyncLifetime
{
    /// <summary>
    /// The line number is masked as N, as the test does to the logged text, so moving code in the
    /// sample logic breaks nothing.
    /// </summary>
    private const string Failed = "Release 2 failed at start 2 times in a row (its logic threw InvalidOperationException: DemoLogic: thrown on line N)";

    private LauncherWorld world = null!;

    public enum Obstacle
    {
        NoReleaseRanWell,
        PackageGoneFromTheCache,
        ManifestChangedSinceTaken,
    }

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Theory]
    [InlineData(Obstacle.NoReleaseRanWell, null)]
    [InlineData(Obstacle.PackageGoneFromTheCache, Failed + ", but the last good release 1 cannot be taken again: its package 'prefab_p' is no longer in the package cache")]
    [InlineData(Obstacle.ManifestChangedSinceTaken, Failed + ", but the last good release 1 cannot be taken again: The release manifest kept for the last good release is not the one its signature names (key {key}); it is refused")]
    public void Without_a_last_good_release_that_can_be_taken_again_the_failing_release_starts_as_before(Obstacle obstacle, string? warning)
    {
        var first = world.Content();
        world.Ship(first, 1);
        world.Publish(first, 1);
        if (obstacle != Obstacle.NoReleaseRanWell)
        {
            using var good = Start();
            good.RunUntilMain();
            good.RunUntil(() => Attempts().LastGood is not null, "release 1 to run well");
        }

        world.Publish(world.Content(folder => LauncherWorld.AddToRoot(folder, SampleLogic.FaultyComponent)), 2);
        // The second failure in a row is what makes the next start look for a last good release.
        for (var start = 1; start <= 2; start++)
        {
            using var failing = Start();
            failing.RunUntilMain();
        }

        Put(obstacle);
        using var third = Start();
        third.RunUntilMain();

        var lines = third.Log.Texts(LogLevel.Warning).Where(line => line.StartsWith("Release 2", StringComparison.Ordinal)).Select(line => Regex.Replace(line, "line [0-9]+", "line N"));
        // The key is known only at run time and attribute arguments must be constants, so {key} is
        // filled in here. A null warning demands that no warning begins with "Release 2".
        Assert.Equal(warning is null ? [] : [warning.Replace("{key}", KeyFingerprint.Of(world.TrustedKey), StringComparison.Ordinal)], lines);
        Assert.Equal(["Load From Cache"], third.DecisionLines);
        Assert.Contains(third.Log.Texts(LogLevel.Error), line => line.Contains(SampleLogic.FaultyMessage, StringComparison.Ordinal));
        // Two failing starts plus the third make 3: a refused return goes on counting against
        // release 2.
        Assert.Equal((2, 3), (Attempts().Trying, Attempts().Failures));
    }

    private PlayerRun Start() => new(world, configure: context => ReleaseFallback.Of(context).GoodAfterSeconds = 1);

    private PreferenceStore Preferences() => new(Path.Combine(world.Data, PreferenceStore.DefaultFileName));

    private ReleaseAttempts Attempts() => new(Preferences());

    private void Put(Obstacle obstacle)
    {
        // Null when no release ran well, a case that matches no branch below; the other two come
        // after the test has waited for the record.
        var lastGood = Attempts().LastGood;
        switch (obstacle)
        {
            case Obstacle.PackageGoneFromTheCache:
                var prefabs = UpdateManifestJson.Parse(lastGood!.Manifest)!.Items!["prefab_p"];
                File.Delete(Path.Combine(world.Data, PackageCache.DefaultFolderName, prefabs.Name, prefabs.Hash));
                break;
            case Obstacle.ManifestChangedSinceTaken:
                // One added space leaves the JSON's meaning alone but changes the signed text,
                // while the rest of the record is kept.
                Preferences().SetString(ReleaseAttempts.LastGoodKey, System.Text.Json.JsonSerializer.Serialize(lastGood! with { Manifest = lastGood.Manifest + " " }));
                break;
        }
    }
}
