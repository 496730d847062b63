/*
 * Checks which content a player start loads and which manifest it leaves recorded, by running
 * headless starts in a temporary world. Each test ships a release, publishes another to the local
 * update server and may seed the preference file, all before it creates PlayerRun, whose
 * constructor starts the engine. It then steps to the main scene and compares the logged decisions
 * and the preference file on disk with the expected ones.
 */
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Storage;
using ILRuntimeAdapter;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>Every case of the update decision: recorded version against shipped and remote versions.</summary>
[Collection(LauncherState.Name)]
public sealed class UpdateDecisionTests : IAsyncLifetime
{
    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// A record older than the shipped version clears the cache first; then the highest version
    /// wins, and a tie goes to the cache, then to the shipped content. Recorded 1, shipped 2,
    /// remote 3 gives ClearCache and Load From Remote, while recorded 3 against remote 3 stays with
    /// the cache.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1, new[] { "Load From Local" }, "shipped")]
    [InlineData(null, 1, 2, new[] { "Load From Remote" }, "remote")]
    [InlineData(1, 2, 2, new[] { "ClearCache", "Load From Local" }, "shipped")]
    [InlineData(1, 2, 3, new[] { "ClearCache", "Load From Remote" }, "remote")]
    [InlineData(3, 2, 3, new[] { "Load From Cache" }, "recorded")]
    [InlineData(4, 2, 3, new[] { "Load From Cache" }, "recorded")]
    [InlineData(2, 1, 3, new[] { "Load From Remote" }, "remote")]
    [InlineData(1, 1, 3, new[] { "Load From Remote" }, "remote")]
    public void The_recorded_shipped_and_remote_versions_choose_the_passes_and_the_record_afterwards(int? recorded, int shipped, int remote, string[] decisions, string recordedAfterwards)
    {
        var content = world.Content();
        var shippedManifest = world.Ship(content, shipped);
        var remoteManifest = world.Publish(content, remote);
        // Reuses the published manifest, so it must follow Publish; with null nothing is written
        // and the start finds no record.
        var recordedManifest = recorded is { } version ? Record(remoteManifest, version) : null;

        using var run = new PlayerRun(world);
        run.RunUntilMain();

        Assert.Equal(decisions, run.DecisionLines);
        var expected = recordedAfterwards switch
        {
            "shipped" => shippedManifest,
            "remote" => remoteManifest,
            _ => recordedManifest,
        };
        Assert.Equal(expected, run.RecordedVersion(world));
        Assert.Single(run.Roots("Canvas"));
        Assert.Contains(SampleLogic.Started, run.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_record_that_does_not_parse_counts_as_none_with_a_warning()
    {
        var content = world.Content();
        var shippedManifest = world.Ship(content, 1);
        world.Publish(content, 1);
        // With the record unreadable, shipped 1 ties with remote 1, so the shipped content loads
        // and its manifest replaces this text.
        new PreferenceStore(Path.Combine(world.Data, PreferenceStore.DefaultFileName)).SetString("Version", "{broken");

        using var run = new PlayerRun(world);
        run.RunUntilMain();

        Assert.Equal(["Load From Local"], run.DecisionLines);
        Assert.Contains(run.Log.Texts(LogLevel.Warning), w => w.StartsWith("The recorded manifest does not parse", StringComparison.Ordinal));
        Assert.Equal(shippedManifest, run.RecordedVersion(world));
    }

    /// <summary>Writes a record of the served packages under another version, as an earlier run would have left it.</summary>
    private string Record(string manifest, int version)
    {
        var record = UpdateManifestJson.Parse(manifest)!;
        record.Version = version;
        var text = UpdateManifestJson.Write(record);
        new PreferenceStore(Path.Combine(world.Data, PreferenceStore.DefaultFileName)).SetString("Version", text);
        return text;
    }
}
