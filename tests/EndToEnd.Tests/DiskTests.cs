/*
 * Runs the launcher's start against a disk that is read-only, a disk that is full, and a package
 * cache whose stored bytes have changed. Each test ships a release with the player and publishes
 * one on the world's server, then starts a PlayerRun on a data folder and judges it by its log,
 * its failure reason, the files left behind or the server's request count. Where a test has two
 * runs, the first is disposed before the second starts on the same data folder.
 */
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Disks;
using Testing.Frames;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>What a start does when the disk cannot take what it must keep, and when what the disk kept has changed.</summary>
[Collection(LauncherState.Name)]
public sealed class DiskTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test and awaits InitializeAsync before the test body,
    /// so no test sees another's world.
    /// </summary>
    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [SmallDiskFact]
    public void A_read_only_data_folder_runs_the_shipped_release_in_place_and_fails_a_download_with_the_path_and_reason()
    {
        using var disk = new SmallDisk();
        disk.MakeReadOnly();
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        // Shipped and published releases are both number 1 with the same content, so this run
        // reaches the main screen without storing a download.
        using (var inPlace = new PlayerRun(world, dataFolder: disk.Path))
        {
            inPlace.RunUntilMain();
            Assert.Contains(inPlace.Log.Texts(LogLevel.Warning), w => w.Contains("is opened where it lies", StringComparison.Ordinal));
        }

        // Release 2 changes a file in prefab_p, which forces a download that needs the cache
        // folder.
        world.Publish(world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "release 2")), 2);
        using var download = new PlayerRun(world, dataFolder: disk.Path);
        download.RunUntil(() => download.Boot("Dialog").ActiveSelf, "the failure dialog");
        var reason = BootFailure.Of(download.Host.Context).Reason!;
        Assert.Contains($"The package cache folder {Path.Combine(disk.Path, PackageCache.DefaultFolderName)} cannot be created: Read-only file system", reason, StringComparison.Ordinal);
        Assert.DoesNotContain("Connection closed", reason, StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void A_full_disk_fails_the_download_as_the_disk_and_keeps_no_partial_file()
    {
        using var disk = new SmallDisk(kibibytes: 1024);
        var content = world.Content();
        world.Ship(content, 1);
        // 4 MiB of random bytes barely compress, so the package cannot fit on the 1024 KiB disk;
        // the fixed seed repeats the same bytes.
        var big = new byte[4 << 20];
        new Random(7).NextBytes(big);
        world.Publish(world.Content(folder => File.WriteAllBytes(Path.Combine(folder, "prefab_p", "big.bytes"), big)), 2);

        using var run = new PlayerRun(world, dataFolder: disk.Path);
        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the failure dialog");

        var reason = BootFailure.Of(run.Host.Context).Reason!;
        Assert.Contains("The package cache cannot store 'prefab_p' at ", reason, StringComparison.Ordinal);
        Assert.Contains("No space left on device", reason, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.partial*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_cached_module_damaged_under_its_verified_stamp_is_hashed_again_dropped_and_fetched_again()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 2);
        using (var first = new PlayerRun(world))
        {
            first.RunUntilMain();
        }

        var entry = Directory.GetFiles(Path.Combine(world.Data, PackageCache.DefaultFolderName, "scripts_p")).Single(f => !Path.GetFileName(f).StartsWith('.'));
        // The stamp must be read after this wait, or the restore below would put back a time from
        // before verification.
        Wait.Until(() => File.GetLastWriteTimeUtc(entry).Year < 2036, "the entry's verified stamp");
        var stamp = File.GetLastWriteTimeUtc(entry);
        var bytes = File.ReadAllBytes(entry);

        // A byte in the middle of the module itself: the package holds its bytes as they are.
        var module = File.ReadAllBytes(Path.Combine(content, "scripts_p", "GameLogic.dll"));
        var at = bytes.AsSpan().IndexOf(module);
        Assert.True(at >= 0, "the cached package does not hold the module's bytes as they are");
        // Flipping one bit keeps the file's length, so only its content differs.
        bytes[at + (module.Length / 2)] ^= 0x01;
        File.WriteAllBytes(entry, bytes);
        // Writing the file renewed its time; putting the stamp back makes the damaged entry look
        // verified.
        File.SetLastWriteTimeUtc(entry, stamp);
        // Counted before the second run, so the expected increase of one is its refetch alone.
        var fetched = world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/scripts_p"));

        using var second = new PlayerRun(world);
        second.RunUntilMain();

        Assert.Contains(second.Log.Texts(LogLevel.Warning), w => w.StartsWith("The cached package 'scripts_p'", StringComparison.Ordinal) && w.EndsWith("it is dropped and fetched again", StringComparison.Ordinal));
        Assert.Equal(fetched + 1, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/scripts_p")));
    }
}
