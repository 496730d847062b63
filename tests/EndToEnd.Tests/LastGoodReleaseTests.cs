using EndToEnd.Tests.Support;
using Engine.Storage;
using ILRuntimeAdapter;

namespace EndToEnd.Tests;

/// <summary>
/// The built player, started again and again as a player would, against a real update server: a release
/// whose logic fails as it starts, twice, gives way to the last release that ran well, from the cache,
/// until a newer one is served.
/// </summary>
public sealed class LastGoodReleaseTests : IAsyncLifetime
{
    /// <summary>Short, so a run that quits after <see cref="QuitAfter"/> has run well; a failing module fails in its first frame.</summary>
    private const string GoodAfter = "0.5";

    private const string QuitAfter = "2";

    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync(File.Exists(BuildFacts.DevModuleKey) ? BuildFacts.DevModuleKey : null);

    public async Task DisposeAsync() => await world.DisposeAsync();

    [SkippableFact]
    public async Task A_release_whose_module_throws_at_start_twice_gives_way_to_the_last_good_one_until_a_newer_release_is_served()
    {
        SkipUnlessDevelopmentKey();
        var first = world.Content();
        world.Ship(first, 1);
        world.Publish(first, 1);
        Assert.Contains(SampleLogic.Started, await RunWell());

        world.Publish(world.Content(folder => LauncherWorld.AddToRoot(folder, SampleLogic.FaultyComponent)), 2);
        for (var start = 1; start <= 2; start++)
        {
            var (_, failing) = await Run();
            Assert.Contains(failing, line => line.StartsWith("[error]", StringComparison.Ordinal) && line.Contains(SampleLogic.FaultyMessage, StringComparison.Ordinal));
            Assert.DoesNotContain(failing, line => line.Contains("going back", StringComparison.Ordinal));
        }

        var served = world.ServerLog.ToString().Length;
        var (code, back) = await Run();

        Assert.Equal(0, code);
        Assert.DoesNotContain("/AssetBundles/", world.ServerLog.ToString()[served..], StringComparison.Ordinal);
        var why = Assert.Single(back, line => line.Contains("going back", StringComparison.Ordinal));
        Assert.Matches(
            @"^\[warning\] Release 2 failed at start 2 times in a row \(its logic threw InvalidOperationException: DemoLogic: thrown on line [0-9]+\); going back to release 1, the last that ran well, from the cache until a release above 2 is served$",
            why);
        Assert.Contains(SampleLogic.Started, back);
        Assert.DoesNotContain(back, line => line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain(back, line => line.StartsWith("Load From", StringComparison.Ordinal));

        // Going back is this player's own choice: what it took from the network stays recorded as it was.
        Assert.Equal(2, Preferences().GetInt("HighestRelease", 0));
        Assert.Equal(2, UpdateManifestJson.Parse(Preferences().GetString("Version", string.Empty)!)!.Version);
        Assert.Equal(1, LastGood());

        world.Publish(world.Content(LauncherWorld.UseNextModule), 3);
        var newer = await RunWell();

        Assert.Contains("Load From Remote", newer);
        Assert.Contains(SampleLogic.NextStarted, newer);
        Assert.DoesNotContain(newer, line => line.Contains("going back", StringComparison.Ordinal));
        Assert.Equal(3, LastGood());
        Assert.Null(new ReleaseAttempts(Preferences()).Trying);
    }

    [SkippableFact]
    public async Task A_hard_exit_while_the_module_is_activated_counts_as_a_failed_start()
    {
        SkipUnlessDevelopmentKey();
        var first = world.Content();
        world.Ship(first, 1);
        world.Publish(first, 1);
        Assert.Contains(SampleLogic.Started, await RunWell());

        world.Publish(world.Content(folder => LauncherWorld.AddToRoot(folder, SampleLogic.ExitingComponent)), 2);
        for (var start = 1; start <= 2; start++)
        {
            var (exited, lines) = await Run();
            Assert.True(exited == SampleLogic.ExitCode, string.Join('\n', lines));
        }

        var (code, back) = await Run();

        Assert.Equal(0, code);
        Assert.Contains($"[warning] Release 2 failed at start 2 times in a row (it ended before its main scene had run {GoodAfter} s); going back to release 1, the last that ran well, from the cache until a release above 2 is served", back);
        Assert.Contains(SampleLogic.Started, back);
        Assert.Equal(2, Preferences().GetInt("HighestRelease", 0));
    }

    private void SkipUnlessDevelopmentKey() =>
        Skip.IfNot(Normalise(Player.BuiltInModuleKey.ReadFrom(typeof(Player.BuiltInModuleKey).Assembly)) == Normalise(world.TrustedKey), "the player was built with a key other than the development key");

    private static string Normalise(string pem) => pem.Replace("\r", string.Empty, StringComparison.Ordinal).Trim();

    /// <summary>One start that reaches the main scene, runs well there and quits.</summary>
    private async Task<string[]> RunWell()
    {
        var (code, lines) = await Run();
        Assert.True(code == 0, string.Join('\n', lines));
        return lines;
    }

    /// <summary>One start of the built player on the world's data folder, to its end: its exit code and the lines it wrote.</summary>
    private async Task<(int Code, string[] Lines)> Run()
    {
        var (code, output, errors) = await BuiltPlayer.RunAsync(
            ["--headless", "--quit-after", QuitAfter, "--good-after", GoodAfter, "--data", world.Data, "--update-base", world.UpdateBase, "--streaming-assets", world.StreamingAssets]);
        return (code, BuiltPlayer.Lines(output + errors));
    }

    private PreferenceStore Preferences() => new(Path.Combine(world.Data, PreferenceStore.DefaultFileName));

    private int? LastGood() => new ReleaseAttempts(Preferences()).LastGood is { } taken ? UpdateManifestJson.Parse(taken.Manifest)?.Version : null;
}
