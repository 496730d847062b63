/*
 * Ships release 1 beside the player, publishes release 2 with one image changed, then starts the
 * player and judges the route taken by the server's request counts, the download counters and the
 * bytes in the cache. ShipAndPublishWithPatch sets up both releases and hands back the one patch
 * and the new package's hash, which PatchPath and CacheEntry turn into the places to look. The
 * tests cover a patch that is applied, three faults that force the whole package, and a release
 * that has no patches.
 */
using System.Security.Cryptography;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Launcher;
using Tools.Release;

namespace EndToEnd.Tests;

/// <summary>
/// Release 1 shipped, release 2 served with patches from it: one image changed in a large package. What the
/// update server is asked for tells whether the patch or the whole package travelled.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class PatchTests : IAsyncLifetime
{
    // Last in the pass (nothing depends on it, and it sorts last), so the download counters end on it.
    private const string Large = "zz_art_p";
    /// <summary>
    /// Static, so both releases of a test hold the same 3,145,728 bytes and only the image differs.
    /// Random bytes hardly compress, which keeps the package large next to its patch.
    /// </summary>
    private static readonly byte[] Backdrop = RandomNumberGenerator.GetBytes(3 << 20);

    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    private static string PackagePath => LauncherWorld.RemotePath("AssetBundles/" + Large);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_changed_image_in_a_large_package_travels_as_its_patch_and_the_cache_holds_the_new_release_s_package(bool release1TakenFromTheServerFirst)
    {
        if (release1TakenFromTheServerFirst)
        {
            // A player that took release 1 in an earlier start: its packages are in the cache and it is recorded.
            world.Ship(world.Content(folder => AddArt(folder, seed: 1)), 1);
            world.Publish(world.Content(folder => AddArt(folder, seed: 1)), 1);
            using var earlier = new PlayerRun(world);
            earlier.RunUntilMain();
        }

        // After an earlier start, release 1 is already shipped and stays the base of the patch, so
        // it is not shipped a second time.
        var (patch, newHash) = ShipAndPublishWithPatch(shipAgain: !release1TakenFromTheServerFirst);
        // An earlier start has made requests of its own, so only the difference from here on
        // belongs to this run.
        var before = world.Server.TotalRequests;

        using var run = new PlayerRun(world);
        run.RunUntilMain();

        Assert.Equal(["Load From Remote"], run.DecisionLines);

        // The manifest, its signature, the patch list and the patch: nothing else travels.
        Assert.Equal(4, world.Server.TotalRequests - before);
        Assert.Equal(1, world.Server.RequestCount(LauncherWorld.RemotePath(PatchList.FileName)));
        Assert.Equal(1, world.Server.RequestCount(PatchPath(patch)));
        Assert.Equal(0, world.Server.RequestCount(PackagePath));
        Assert.Equal((patch.Size, patch.Size), (AssetBundleUpdate.downloadSize, AssetBundleUpdate.curDataSize));
        Assert.Contains($"The package '{Large}' was rebuilt from its version {patch.From} with a patch of {patch.Size} bytes", run.Log.Texts(LogLevel.Info));
        Assert.Equal(File.ReadAllBytes(Path.Combine(ReleaseLayout.PackagesPath(world.RemoteRelease), Large)), File.ReadAllBytes(CacheEntry(newHash)));
        // The version the patch was made from must not remain beside the new one, even where the
        // earlier start had put it in the cache.
        Assert.False(File.Exists(CacheEntry(patch.From)));
        // The pattern matches names that begin with a dot, so no such file may be left next to the
        // finished package.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheEntry(newHash))!, ".*"));
        Assert.Single(run.Roots("Canvas"));
    }

    [Theory]
    [InlineData("damaged patch", "does not match its signed SHA-256")]
    [InlineData("missing patch", "404")]
    [InlineData("list changed after signing", "is not the list the release's signature names")]
    public void A_patch_that_cannot_be_trusted_leaves_the_whole_package_to_be_fetched_with_one_warning_why(string fault, string reason)
    {
        var (patch, newHash) = ShipAndPublishWithPatch();
        var patchFile = Path.Combine(ReleasePatches.FolderPath(world.RemoteRelease), patch.File);
        switch (fault)
        {
            case "damaged patch":
                var bytes = File.ReadAllBytes(patchFile);
                // Inverting one byte in the middle keeps the file's length, so only a check of its
                // content can notice the damage.
                bytes[bytes.Length / 2] ^= 0xFF;
                File.WriteAllBytes(patchFile, bytes);
                break;
            case "missing patch":
                File.Delete(patchFile);
                break;
            default:
                var list = ReleasePatches.ListPath(world.RemoteRelease);
                // Raises the patch's size by one in the signed list: a size of 300 would turn
                // "300," into "301,". The comma ties the match to the end of a number, so a longer
                // number that merely starts with the same digits is left alone.
                File.WriteAllText(list, File.ReadAllText(list).Replace(patch.Size.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", (patch.Size + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal));
                break;
        }

        using var run = new PlayerRun(world);
        run.RunUntilMain();

        // Exactly one warning may mention the patch, so a fault that is reported twice fails here
        // too.
        var warning = Assert.Single(run.Log.Texts(LogLevel.Warning), w => w.Contains("patch", StringComparison.Ordinal));
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.EndsWith("fetched whole", warning, StringComparison.Ordinal);
        Assert.Equal(1, world.Server.RequestCount(PackagePath));
        var package = File.ReadAllBytes(Path.Combine(ReleaseLayout.PackagesPath(world.RemoteRelease), Large));
        Assert.Equal(package, File.ReadAllBytes(CacheEntry(newHash)));
        // The counter ends on the full package length, not on the patch's size, which shows that
        // the whole package was counted.
        Assert.Equal(package.Length, AssetBundleUpdate.curDataSize);
        Assert.Single(run.Roots("Canvas"));
    }

    [Fact]
    public void A_release_built_without_patches_is_taken_as_before_and_no_patch_list_is_asked_for()
    {
        world.Ship(world.Content(folder => AddArt(folder, seed: 1)), 1);
        // The image still differs from the shipped one, so the package has to travel, but without
        // patchFrom there is no patch to take.
        world.Publish(world.Content(folder => AddArt(folder, seed: 2)), 2);

        using var run = new PlayerRun(world);
        run.RunUntilMain();

        Assert.Equal(0, world.Server.RequestCount(LauncherWorld.RemotePath(PatchList.FileName)));
        Assert.Equal(1, world.Server.RequestCount(PackagePath));
        Assert.Single(run.Roots("Canvas"));
    }

    /// <summary>
    /// With shipAgain false the caller must have shipped a release already, because the last
    /// shipped one is the base of the patch.
    /// </summary>
    private (PatchFile Patch, Hash128 NewHash) ShipAndPublishWithPatch(bool shipAgain = true)
    {
        if (shipAgain)
        {
            world.Ship(world.Content(folder => AddArt(folder, seed: 1)), 1);
        }

        world.Publish(world.Content(folder => AddArt(folder, seed: 2)), 2, patchFrom: [world.LastShippedRelease!]);
        var list = PatchList.Parse(File.ReadAllBytes(ReleasePatches.ListPath(world.RemoteRelease)), out _)!;
        var package = list.Packages[Large];
        // One base release was given and the package changed between the two, so exactly one patch
        // is expected for it.
        return (Assert.Single(package.Patches), package.Hash);
    }

    /// <summary>A large package: a backdrop the same in every release and a 256 KB image that differs by seed.</summary>
    private static void AddArt(string content, int seed)
    {
        var folder = Directory.CreateDirectory(Path.Combine(content, Large)).FullName;
        File.WriteAllBytes(Path.Combine(folder, "backdrop.bytes"), Backdrop);
        var image = new byte[256 << 10];
        // The same seed gives the same bytes, so content made twice with seed 1 is identical,
        // while seed 2 changes all of the image: 262,144 of 3,407,872 bytes, about 8% of the
        // package's content.
        new Random(seed).NextBytes(image);
        File.WriteAllBytes(Path.Combine(folder, "hero.png"), image);
    }

    private static string PatchPath(PatchFile patch) => LauncherWorld.RemotePath($"{PatchList.Folder}/{patch.File}");

    /// <summary>
    /// A cached package is a file named by its hash in a folder named after the package, so two
    /// versions never share a path.
    /// </summary>
    private string CacheEntry(Hash128 hash) => Path.Combine(world.Data, PackageCache.DefaultFolderName, Large, hash.ToString());
}
