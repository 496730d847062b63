/*
 * Drives AssetBundleLoader's routines against a real release served by a local UpdateServer.
 * ReleaseBuilder packs one small package, an EngineHost steps the frames, and a RoutineHost runs
 * each routine while its callback captures the error and result. Run and LoadHashed wrap that
 * cycle for tests that need only the outcome, and the others hold the routine to look at single
 * frames. The byte count and speed are static fields of AssetBundleUpdate, so launcher state is
 * reset before and after each test.
 */
using System.Collections;
using Engine.Core;
using Engine.Packages;
using Engine.Platform;
using ILRuntimeAdapter;
using Testing.Frames;
using Testing.Launcher;
using Tools.Release;
using Tools.UpdateServing;
using Update.Tests.Support;

namespace Update.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the shared static launcher state
/// requires.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class AssetBundleLoaderTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("loader-").FullName;
    private readonly EngineHost host = new();
    private readonly RoutineHost runner;
    private UpdateServer server = null!;
    private ManifestItem item = null!;

    public AssetBundleLoaderTests()
    {
        // The reset and the engine must be in place before the runner component is made. xUnit
        // runs this constructor before InitializeAsync. The data path lies under root, so deleting
        // root removes it too.
        LauncherState.Reset();
        host.Application.PersistentDataPath = Path.Combine(root, "data");
        host.Step();
        runner = new SceneObject("runner").AddComponent<RoutineHost>();
    }

    /// <summary>
    /// Ends with a slash, because callers append the package name directly.
    /// </summary>
    private string Packages => server.BaseUrl + "/Android/AssetBundles/";

    /// <summary>
    /// The same packages as Packages, read from the disk instead of through the server.
    /// </summary>
    private string PackagesFolder => Path.Combine(root, "release", "Android", "AssetBundles");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "ui_p"));
        File.WriteAllText(Path.Combine(root, "content", "ui_p", "hello.txt"), "hello");
        // Single also checks the setup: one content folder must give exactly one manifest item,
        // whose hash and size the tests rely on.
        item = new ReleaseBuilder(TextWriter.Null).Build(Path.Combine(root, "content"), Path.Combine(root, "release"), 1).Single();
        server = await UpdateServer.StartAsync(Path.Combine(root, "release"));
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        LauncherState.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_hashed_load_fills_the_cache_and_a_later_one_is_served_from_it_whatever_the_url_and_crc()
    {
        var first = LoadHashed(Packages, "ui_p", Hash128.Parse(item.Hash), 0);
        // Copied now, because the next load sets the shared count back to zero.
        var fetched = AssetBundleUpdate.downloadSize;
        // Nothing is expected to answer at this address and the checksum is made up, so success
        // here can only come from the cache. The request count staying at 1 confirms it.
        var second = LoadHashed("http://127.0.0.1:1/nowhere", "ui_p", Hash128.Parse(item.Hash), 12345);

        Assert.Equal((string.Empty, "ui_p"), (first.Error, first.Package?.Name));
        Assert.Equal((string.Empty, "ui_p"), (second.Error, second.Package?.Name));
        Assert.Equal(1, server.RequestCount("/Android/AssetBundles/ui_p"));
        Assert.Equal((item.Size, 0L), (fetched, AssetBundleUpdate.downloadSize));
    }

    [Fact]
    public async Task A_hashed_load_of_a_package_cached_and_verified_ends_in_the_frame_it_starts()
    {
        LoadHashed(Packages, "ui_p", Hash128.Parse(item.Hash), 0);

        // Stamped verified once on the disk, as at every later start: a load of it has its package before
        // the routine's first wait.
        await PackageCache.Current.WhenDurable();
        (string Error, Package? Package) result = ("not called", null);
        // No frame is stepped after this, so IsDone holds only if the routine reached its end
        // inside StartRoutine. The "not called" start value would show a callback that never ran.
        var routine = runner.StartRoutine(AssetBundleLoader.LoadAssetBundle("http://127.0.0.1:1/nowhere", "ui_p", Hash128.Parse(item.Hash), 0, (error, package) => result = (error, package)));

        Assert.True(routine.IsDone);
        Assert.Equal((string.Empty, "ui_p"), (result.Error, result.Package?.Name));
        Assert.Equal(1, server.RequestCount("/Android/AssetBundles/ui_p"));
    }

    [Fact]
    public void A_hashed_load_that_is_not_cached_fails_from_a_missing_path_with_the_request_error_and_no_package()
    {
        // A folder path instead of a URL, so the failure is a file error and not an HTTP status.
        var result = LoadHashed(Path.Combine(root, "missing"), "ui_p", Hash128.Parse(item.Hash), 0);

        Assert.StartsWith("Cannot open file", result.Error);
        Assert.Null(result.Package);
    }

    [Fact]
    public void Each_hashed_load_starts_its_byte_count_at_zero_and_the_speed_stays_after_it()
    {
        // Values no load here would leave by chance, so the checks below can tell a reset from an
        // untouched field.
        AssetBundleUpdate.downloadSize = 999;
        AssetBundleUpdate.downloadSpeed = 4242;

        var routine = runner.StartRoutine(AssetBundleLoader.LoadAssetBundle(Packages, "ui_p", Hash128.Parse(item.Hash), 0, null));
        // Right after the start the load has either finished or stands at zero. The old 999 must
        // not show through in either case.
        Assert.True(routine.IsDone || AssetBundleUpdate.downloadSize == 0);
        host.StepUntil(() => routine.IsDone, "the load");

        Assert.Equal(item.Size, AssetBundleUpdate.downloadSize);
        Assert.NotEqual(0, AssetBundleUpdate.downloadSpeed);
    }

    [Fact]
    public void Behind_a_rate_limit_the_bytes_move_in_most_frames_and_the_speed_is_the_rate_of_the_last_second()
    {
        // At 163,840 bytes a second, the 245,760 byte blob takes about 1.5 seconds. That is long
        // enough to collect speeds after the first 1.1 seconds.
        const int Limit = 160 * 1024;
        var content = Path.Combine(root, "slow-content");
        Directory.CreateDirectory(Path.Combine(content, "slow_p"));
        var blob = new byte[240 * 1024];
        // Random bytes hardly compress, so the transfer stays near the blob's size, and the fixed
        // seed makes it the same on each run.
        new Random(3).NextBytes(blob);
        File.WriteAllBytes(Path.Combine(content, "slow_p", "blob.bytes"), blob);
        // Built below the folder the server already serves, so it is reachable under /slow without
        // a second server.
        var slow = new ReleaseBuilder(TextWriter.Null).Build(content, Path.Combine(root, "release", "slow"), 1).Single();
        server.BytesPerSecond = Limit;

        // The virtual clock follows the wall clock here, since the rate is the wall clock's.
        var routine = runner.StartRoutine(AssetBundleLoader.LoadAssetBundle(server.BaseUrl + "/slow/Android/AssetBundles/", "slow_p", Hash128.Parse(slow.Hash), 0, null));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        var sizes = new HashSet<long>();
        var speeds = new List<long>();
        // The time bound turns a stuck load into a failed assertion below instead of an endless
        // loop.
        while (!routine.IsDone && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(15);
            var now = wall.Elapsed;
            // Steps by the wall time since the last frame, so engine time and transfer time
            // advance together.
            host.Step((float)(now - last).TotalSeconds);
            last = now;
            sizes.Add(AssetBundleUpdate.downloadSize);
            // The speed covers the last second, so samples taken before a full second has passed
            // would be too low. The finished frame is left out as well.
            if (now > TimeSpan.FromSeconds(1.1) && !routine.IsDone)
            {
                speeds.Add(AssetBundleUpdate.downloadSpeed);
            }
        }

        Assert.True(routine.IsDone);
        Assert.Equal(slow.Size, AssetBundleUpdate.downloadSize);
        // The set holds distinct values, so 15 means the count moved in many frames and did not
        // jump to the end.
        Assert.True(sizes.Count >= 15, $"the received count took only {sizes.Count} values");
        Assert.NotEmpty(speeds);
        // Allows 30 percent either way, from 114,688 to 212,992 bytes a second, for uneven timing.
        Assert.All(speeds, speed => Assert.InRange(speed, Limit * 0.7, Limit * 1.3));
    }

    [Fact]
    public void Only_the_named_version_of_a_package_stays_in_the_cache()
    {
        var cache = PackageCache.Of(host.Context);
        // A cached version is a file named by its hash in a folder named after the package. This
        // name differs from the built hash and so stands for another version, which the load must
        // remove.
        var stale = Path.Combine(cache.Folder, "ui_p", new string('0', 32));
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "an older version");

        LoadHashed(Packages, "ui_p", Hash128.Parse(item.Hash), 0);

        Assert.Equal([item.Hash], Directory.GetFiles(Path.Combine(cache.Folder, "ui_p")).Select(Path.GetFileName));
    }

    [Fact]
    public void The_dependency_record_package_of_a_folder_is_named_after_the_folder()
    {
        (string Error, Package? Package) result = default;
        // The loader gets only the folder. Its last segment, AssetBundles, becomes the package
        // name, and the record inside lists the packages built.
        Run(AssetBundleLoader.LoadAssetBundleManifest(PackagesFolder, (error, package) => result = (error, package)));

        Assert.Equal(string.Empty, result.Error);
        Assert.Equal("AssetBundles", result.Package!.Name);
        Assert.Equal(["ui_p"], result.Package.LoadAsset<DependencyRecord>("AssetBundleManifest")!.GetAllPackages());
    }

    [Fact]
    public void Plain_and_cache_entry_loads_take_the_package_and_do_not_fill_the_cache_themselves()
    {
        var results = new List<(string, string?)>();
        Run(AssetBundleLoader.LoadAssetBundle(PackagesFolder, "ui_p", 0, (error, package) => results.Add((error, package?.Name))));
        // Of the three loads only this one names a hash, the one the cache is asked for at the
        // end.
        Run(AssetBundleLoader.LoadAssetBundle(Packages + "ui_p", new CachedPackage("ui_p", Hash128.Parse(item.Hash)), 0, (error, package) => results.Add((error, package?.Name))));
        // A failed load still calls back, with the status line as error and a null package.
        Run(AssetBundleLoader.LoadAssetBundle(Packages, "missing_p", 0, (error, package) => results.Add((error, package?.Name))));

        Assert.Equal([(string.Empty, "ui_p"), (string.Empty, "ui_p"), ("HTTP/1.1 404 Not Found", null)], results);
        Assert.True(PackageCache.Of(host.Context).IsCached("ui_p", Hash128.Parse(item.Hash)));
    }

    [Fact]
    public void Size_text_and_byte_requests_report_the_body_or_the_error()
    {
        // The callbacks differ on success: the size request gives an empty error, while text and
        // bytes give null. A failed size is -1.
        var outcomes = new List<string>();
        Run(AssetBundleLoader.LoadAssetBundleSize(Packages + "ui_p", (error, size) => outcomes.Add($"size '{error}' {size}")));
        Run(AssetBundleLoader.LoadAssetBundleSize("http://127.0.0.1:1/none", (error, size) => outcomes.Add($"size '{error}' {size}")));
        // The first 11 characters are exactly {"Version": and so leave out the values that follow.
        Run(AssetBundleLoader.LoadTextAsset(server.BaseUrl + "/Android/UpdateManifest.txt", (error, text) => outcomes.Add($"text {error ?? "none"} {text![..11]}")));
        Run(AssetBundleLoader.LoadTextAsset(server.BaseUrl + "/none.txt", (error, text) => outcomes.Add($"text {error} {text ?? "none"}")));
        Run(AssetBundleLoader.LoadByteAsset(Packages + "ui_p", (error, bytes) => outcomes.Add($"bytes {error ?? "none"} {bytes!.Length}")));

        Assert.Equal(
            [
                $"size '' {item.Size}",
                $"size '{Engine.Web.TransferErrors.CannotConnect}' -1",
                "text none {\"Version\":",
                "text HTTP/1.1 404 Not Found none",
                $"bytes none {item.Size}",
            ],
            outcomes);
    }

    private (string Error, Package? Package) LoadHashed(string url, string name, Hash128 hash, uint crc)
    {
        (string Error, Package? Package) result = ("not called", null);
        Run(AssetBundleLoader.LoadAssetBundle(url, name, hash, crc, (error, package) => result = (error, package)));
        return result;
    }

    /// <summary>
    /// Steps frames until the routine ends, so the callback has run by the time this returns.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        var running = runner.StartRoutine(routine);
        host.StepUntil(() => running.IsDone, "the request");
    }
}
