/*
 * Sends one versioned request per case while the cache folder already holds the earlier version of
 * the package, and judges the outcome by the request's byte counts, the files in the cache folder
 * and the request counts of a local server. InitializeAsync lays out the served files, the earlier
 * entry and the expected size and digest. Each test then spoils one of these, hands the cache its
 * patch list through OfferPatches, and lets Finish send the request. The small-disk test puts a
 * second cache in the host's services and repeats the setup there.
 */
using System.Security.Cryptography;
using Engine.Core;
using Engine.Packages;
using Engine.Web;
using Testing.Disks;
using Testing.Files;
using Testing.Http;

namespace Engine.Tests.Packages;

/// <summary>
/// A versioned request for a package whose earlier version the cache holds and to which a patch is offered,
/// against a real update server: what travels, what enters the cache, and when the whole package is fetched instead.
/// </summary>
public sealed class PackagePatchRequestTests : IAsyncLifetime
{
    private const string PackagePath = "Android/AssetBundles/ui_p";
    /// <summary>
    /// The patch lists name this file as "../Patches/ui_p.patch", relative to the package's own
    /// address: from Android/AssetBundles/ui_p that leads to Android/Patches/ui_p.patch.
    /// </summary>
    private const string PatchPath = "Android/Patches/ui_p.patch";

    /// <summary>
    /// Static fields are initialised in the order they are written, so Old must stay above New, and
    /// both above Patch. New has random bytes in it and differs from run to run, which is why its
    /// hash and digest are computed and not written out.
    /// </summary>
    private static readonly byte[] Old = TestPackages.Large("ui_p", 1 << 20, seed: 1);
    private static readonly byte[] New = Changed(Old);
    private static readonly byte[] Patch = PatchCodec.Create(Old, New);

    private readonly EngineHost host = new();
    private readonly ScratchFolder cacheFolder = new();
    private readonly PackageCache cache;
    private readonly Hash128 oldHash = Hash128.Compute(Old);
    private readonly Hash128 newHash = Hash128.Compute(New);
    private ServedFolder served = null!;

    public PackagePatchRequestTests()
    {
        // The request finds the cache through the host's services, while the tests call Expect and
        // OfferPatches on the field, so both must be the same object.
        cache = new PackageCache(cacheFolder.Path);
        host.Context.Services.Set(cache);
    }

    /// <summary>Each case: what is changed before the request, and the warning's reason (null: the patch is used).</summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "nothing", null },
        { "the patch listed with another size", "it is announced as" },
        { "the patch listed with another SHA-256", "does not match its signed SHA-256" },
        { "a patch that rebuilds other bytes", "does not match its hash" },
        { "the patch missing on the server", "404" },
    };

    public async Task InitializeAsync()
    {
        served = await ServedFolder.StartAsync();
        served.Folder.Write(PackagePath, New);
        served.Folder.Write(PatchPath, Patch);
        // The earlier version is written past the cache, under its hash as file name, so no
        // request has verified it and it carries an ordinary write time.
        cacheFolder.Write($"ui_p/{oldHash}", Old);
        // Without this SHA-256 no patch is asked for, as the second theory shows by passing null.
        cache.Expect("ui_p", newHash, New.Length, Sha256(New));
    }

    public async Task DisposeAsync()
    {
        await served.DisposeAsync();
        cacheFolder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_patch_that_rebuilds_the_expected_bytes_is_used_and_any_other_leaves_the_whole_package_to_be_fetched(string change, string? reason)
    {
        var patch = new PackagePatch(oldHash, "../Patches/ui_p.patch", Patch.Length, Sha256(Patch));
        switch (change)
        {
            case "the patch listed with another size":
                // The file on the server stays intact; the list alone is wrong, by one byte.
                patch = patch with { Size = Patch.Length + 1 };
                break;
            case "the patch listed with another SHA-256":
                // The digest of New is a well-formed SHA-256, just not that of the patch, so the
                // refusal comes from the comparison and not from an unreadable value.
                patch = patch with { Sha256 = Sha256(New) };
                break;
            case "a patch that rebuilds other bytes":
                // This patch fits the earlier version, and its true size and digest are listed, so
                // it passes the checks on the patch file. What gives it away is the hash of the
                // package it rebuilds.
                var other = PatchCodec.Create(Old, TestPackages.Large("ui_p", 1 << 20, seed: 9));
                served.Folder.Write(PatchPath, other);
                patch = patch with { Size = other.Length, Sha256 = Sha256(other) };
                break;
            case "the patch missing on the server":
                File.Delete(served.Folder.File(PatchPath));
                break;
        }

        // The records are changed by "with", which makes copies, so the offer has to come after
        // the switch to carry the case's change.
        cache.OfferPatches("ui_p", newHash, [patch]);
        using var log = LogRecorder.Attach();

        using var request = await Finish();

        Assert.Null(request.Error);
        // Holds for each case: whether patched or fetched whole, the entry under the new hash has
        // exactly the new bytes.
        Assert.Equal(New, File.ReadAllBytes(cacheFolder.File($"ui_p/{newHash}")));
        var warnings = log.Texts(LogLevel.Warning).Where(w => w.StartsWith("The patch of the package 'ui_p'", StringComparison.Ordinal)).ToArray();
        if (reason is null)
        {
            Assert.Empty(warnings);
            // The package itself is never requested, and both counts equal the patch's length, so
            // the patch is all that travelled.
            Assert.Equal(0, served.Server.RequestCount("/" + PackagePath));
            Assert.Equal((Patch.Length, Patch.Length), (request.TransferredBytes, request.TravellingSize));
            return;
        }

        Assert.Contains(reason, Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Equal(1, served.Server.RequestCount("/" + PackagePath));
        // After the fallback the travelling size is that of the whole package, and the received
        // bytes do not include those of the refused patch.
        Assert.Equal((New.Length, New.Length), (request.TravellingSize, request.ReceivedBytes));
    }

    [Theory]
    [InlineData("the earlier version damaged in the cache")]
    [InlineData("no SHA-256 expected of the package")]
    [InlineData("a patch offered only from a version the cache does not hold")]
    public async Task Without_a_verified_earlier_version_and_a_signed_digest_no_patch_is_asked_for(string situation)
    {
        var from = oldHash;
        switch (situation)
        {
            case "the earlier version damaged in the cache":
                var damaged = (byte[])Old.Clone();
                // One flipped bit, ten bytes from the end, leaves the length as it was, so only
                // hashing can reveal the damage.
                damaged[^10] ^= 1;
                cacheFolder.Write($"ui_p/{oldHash}", damaged);
                break;
            case "no SHA-256 expected of the package":
                // A second Expect for the same name and hash replaces the one made in
                // InitializeAsync.
                cache.Expect("ui_p", newHash, New.Length, null);
                break;
            default:
                // The hash of New without its first byte is a valid hash that no entry in the
                // cache has.
                from = Hash128.Compute(New.AsSpan(1));
                break;
        }

        cache.OfferPatches("ui_p", newHash, [new PackagePatch(from, "../Patches/ui_p.patch", Patch.Length, Sha256(Patch))]);

        using var request = await Finish();

        Assert.Null(request.Error);
        Assert.Equal(0, served.Server.RequestCount("/" + PatchPath));
        Assert.Equal(1, served.Server.RequestCount("/" + PackagePath));
        // Null here means no patch was tried; after a failed patch the same property holds the
        // whole package's size.
        Assert.Null(request.TravellingSize);
        // Compares two truths: the damaged entry must be gone, and in the other two cases the
        // intact one must still be there.
        Assert.Equal(situation == "the earlier version damaged in the cache", !File.Exists(cacheFolder.File($"ui_p/{oldHash}")));
    }

    /// <summary>
    /// The disk's size is given in KB, hence the shift by 10. New is as long as Old, and the 256 KB
    /// to spare are too few for it, so the rebuilt package fails to be stored and so does the whole
    /// one fetched after it.
    /// </summary>
    [SmallDiskFact]
    public async Task A_disk_that_cannot_take_the_rebuilt_package_leaves_nothing_behind_and_the_whole_package_is_tried()
    {
        // Room for the earlier version and the patch, not for the rebuilt package as well.
        using var disk = new SmallDisk((Old.Length + Patch.Length + (256 << 10)) >> 10);
        var small = new PackageCache(disk.Path);
        host.Context.Services.Set(small);
        Directory.CreateDirectory(Path.Combine(disk.Path, "ui_p"));
        File.WriteAllBytes(Path.Combine(disk.Path, "ui_p", oldHash.ToString()), Old);
        small.Expect("ui_p", newHash, New.Length, Sha256(New));
        small.OfferPatches("ui_p", newHash, [new PackagePatch(oldHash, "../Patches/ui_p.patch", Patch.Length, Sha256(Patch))]);
        using var log = LogRecorder.Attach();

        using var request = await Finish();

        var warning = Assert.Single(log.Texts(LogLevel.Warning), w => w.StartsWith("The patch of the package 'ui_p'", StringComparison.Ordinal));
        Assert.Contains("The package cache cannot store 'ui_p'", warning, StringComparison.Ordinal);
        Assert.Equal(1, served.Server.RequestCount("/" + PackagePath));
        Assert.Equal(RequestResult.StorageError, request.Result);
        // GetFiles would also list a partial download or a half-written package, so the single
        // name proves that both attempts cleaned up.
        Assert.Equal([oldHash.ToString()], Directory.GetFiles(Path.Combine(disk.Path, "ui_p")).Select(Path.GetFileName));
    }

    private async Task<PackageRequest> Finish()
    {
        // WhenDone completes for failed requests too, so callers look at Error or Result
        // afterwards. The caller owns the returned request and disposes it.
        var request = PackageRequest.Get(served.Url(PackagePath), "ui_p", newHash);
        await request.Send().WhenDone;
        return request;
    }

    private static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The same package with 64 KB of its middle replaced, as when one image of it changes.</summary>
    private static byte[] Changed(byte[] package)
    {
        // The copy leaves Old untouched, since the patch is made from it next. The length stays
        // the same, so old and new differ in content alone.
        var changed = (byte[])package.Clone();
        RandomNumberGenerator.Fill(changed.AsSpan(changed.Length / 2, 64 << 10));
        return changed;
    }
}
