/*
 * Starts the player on one data folder, several times over in some tests, and reads back what each
 * start recorded about its release. Every test begins with release 1 both shipped and served. The
 * player writes its attempts to the preference file in the world's data folder; the tests read
 * them from that file, and a later start finds what an earlier one left there.
 */
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Storage;
using ILRuntimeAdapter;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>What makes a start of a release count as failed or as run well, on the virtual clock.</summary>
[Collection(LauncherState.Name)]
public sealed class StartProbationTests : IAsyncLifetime
{
    /// <summary>
    /// In the player's virtual seconds: a start that runs this long is recorded as good.
    /// </summary>
    private const double GoodAfter = 1;

    private LauncherWorld world = null!;

    public async Task InitializeAsync()
    {
        world = await LauncherWorld.CreateAsync();
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void A_start_counts_as_failed_from_its_activation_until_it_has_run_the_set_time_so_a_crash_before_then_stays_counted()
    {
        // The record is read while the run is still open and before the set time is up: release 1
        // is on trial, one failure is already counted, and no reason is given.
        using (var crashing = Start())
        {
            crashing.RunUntilMain();

            // What a crash or a kill at this moment leaves behind: the process ends without another write.
            Assert.Equal((1, 1, null), (Attempts().Trying, Attempts().Failures, Attempts().Reason));
        }

        using var good = Start();
        good.RunUntilMain();
        good.RunUntil(() => Attempts().Trying is null, "the start to run well");

        Assert.Equal(1, UpdateManifestJson.Parse(Attempts().LastGood!.Manifest)!.Version);
    }

    /// <summary>
    /// Both cases shut down before the set time, so neither records a good release. The faulty
    /// logic is served as release 2 and its throw leaves the count at 1; the sound one goes back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void An_orderly_quit_before_the_set_time_counts_neither_way_unless_the_logic_had_thrown(bool faulty, int failures)
    {
        if (faulty)
        {
            world.Publish(world.Content(folder => LauncherWorld.AddToRoot(folder, SampleLogic.FaultyComponent)), 2);
        }

        using (var quitting = Start())
        {
            quitting.RunUntilMain();
            quitting.Host.Shutdown();
        }

        Assert.Equal(failures, Attempts().Failures);
        Assert.Null(Attempts().LastGood);
    }

    [Theory]
    [InlineData("the host's own")]
    [InlineData("caught by the module")]
    public void An_exception_the_module_did_not_let_go_does_not_fail_the_start(string thrower)
    {
        var caught = thrower == "caught by the module";
        if (caught)
        {
            var content = world.Content(folder => LauncherWorld.AddToRoot(folder, SampleLogic.CatchingComponent));
            world.Publish(content, 2);
        }

        using var run = Start();
        run.RunUntilMain();
        if (!caught)
        {
            // This behaviour belongs to the test assembly, not to the logic module. The step that
            // follows lets its Start run and throw.
            new SceneObject("not the module's").AddComponent<ThrowsAtStart>();
            run.Host.Step();
        }

        // Proves that the exception was really thrown and logged; without this the start could run
        // well simply because nothing had happened.
        Assert.Contains(run.Log.Texts(LogLevel.Error), line => line.Contains(caught ? SampleLogic.CaughtMessage : ThrowsAtStart.Message, StringComparison.Ordinal));

        run.RunUntil(() => Attempts().LastGood is not null, "the start to run well");

        Assert.Null(Attempts().Trying);
    }

    [Fact]
    public void A_recorded_release_whose_signature_file_was_not_kept_gets_it_from_the_server_serving_the_same_manifest()
    {
        using (var first = Start())
        {
            first.RunUntilMain();
        }

        // Edited between the two runs, once the first is disposed, so the second start meets a
        // recorded release without its signature.
        var preferences = new PreferenceStore(Path.Combine(world.Data, PreferenceStore.DefaultFileName));
        preferences.DeleteKey(ReleaseAttempts.TakenSignatureKey);
        using var cached = Start();
        cached.RunUntilMain();
        cached.RunUntil(() => Attempts().LastGood is not null, "the start to run well");

        Assert.Equal(["Load From Cache"], cached.DecisionLines);
        // The signature file holds raw bytes and the record holds Base64, so the record is decoded
        // before the two are compared.
        Assert.Equal(File.ReadAllBytes(Tools.Release.ReleaseLayout.ManifestPath(world.RemoteRelease) + SignedRelease.SignatureSuffix), Convert.FromBase64String(Attempts().LastGood!.Signature!));
    }

    private PlayerRun Start() => new(world, configure: context => ReleaseFallback.Of(context).GoodAfterSeconds = GoodAfter);

    /// <summary>
    /// Opens a new store over the player's file at each call, so a condition polled by RunUntil
    /// does not depend on a store opened before the player last wrote.
    /// </summary>
    private ReleaseAttempts Attempts() => new(new PreferenceStore(Path.Combine(world.Data, PreferenceStore.DefaultFileName)));

    private sealed class ThrowsAtStart : Behaviour
    {
        public const string Message = "thrown by the host, not the module";

        protected override void Start() => throw new InvalidOperationException(Message);
    }
}
