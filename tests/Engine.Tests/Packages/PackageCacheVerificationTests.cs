using Engine.Core;
using Engine.Packages;
using Testing.Files;
using Tools.UpdateServing;

namespace Engine.Tests.Packages;

/// <summary>
/// A cache entry is hashed when it enters the cache, and stamped verified once its bytes are on the disk; it is
/// hashed again only when its file has changed since: an untouched entry opens without a hash, also at the next
/// start; a changed one is checked and kept or dropped.
/// </summary>
public sealed class PackageCacheVerificationTests : IAsyncLifetime
{
    private const string PackagePath = "Android/AssetBundles/ui_p";
    private const int Size = 1 << 20;

    private readonly EngineHost host = new();
    private readonly ScratchFolder served = new();
    private readonly ScratchFolder cacheFolder = new();
    private readonly byte[] package = TestPackages.Large("ui_p", Size);
    private readonly Hash128 hash;
    private UpdateServer server = null!;

    public PackageCacheVerificationTests()
    {
        host.Context.Services.Set(new PackageCache(cacheFolder.Path));
        hash = Hash128.Compute(package);
    }

    /// <summary>
    /// These texts are matched word for word by the switch in the test, so a renamed one would
    /// leave the file unchanged; "none" has no case for just that reason.
    /// </summary>
    public static TheoryData<string> Changes => ["none", "touched, same bytes", "bytes replaced, same length", "cut short", "bytes replaced, stamp put back"];

    private string Url => server.BaseUrl + "/" + PackagePath;

    /// <summary>
    /// Repeats the layout of the cache folder: one folder per package name, with a file named by
    /// the hash.
    /// </summary>
    private string Entry => Path.Combine(cacheFolder.Path, "ui_p", hash.ToString());

    public async Task InitializeAsync()
    {
        served.Write(PackagePath, package);
        server = await UpdateServer.StartAsync(served.Path);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it is no longer running when its folder is deleted.
        await server.DisposeAsync();
        served.Dispose();
        cacheFolder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task An_entry_is_trusted_while_its_file_is_unchanged_and_checked_again_once_it_changed(string change)
    {
        using (var fill = PackageRequest.Get(Url, "ui_p", hash).Send())
        {
            await fill.WhenDone;
            fill.GetPackage()!.Unload(true);
        }

        await PackageCache.Of(host.Context).WhenDurable();

        Assert.Equal(PackageCache.VerifiedStamp(hash), File.GetLastWriteTimeUtc(Entry));
        switch (change)
        {
            case "touched, same bytes":
                File.SetLastWriteTimeUtc(Entry, DateTime.UtcNow);
                break;
            case "bytes replaced, same length":
                File.WriteAllBytes(Entry, TestPackages.Large("ui_p", Size, seed: 2));
                break;
            case "cut short":
                using (var file = new FileStream(Entry, FileMode.Open))
                {
                    file.SetLength(Size / 2);
                }

                break;
            case "bytes replaced, stamp put back":
                // What only a deliberate forgery does: it shows that an entry with its stamp is not hashed again.
                File.WriteAllBytes(Entry, TestPackages.Large("ui_p", Size, seed: 2));
                File.SetLastWriteTimeUtc(Entry, PackageCache.VerifiedStamp(hash));
                break;
        }

        // The next start: a new cache object over the same folder.
        host.Context.Services.Set(new PackageCache(cacheFolder.Path));
        using var log = LogRecorder.Attach();
        using var again = PackageRequest.Get(Url, "ui_p", hash).Send();
        var doneWhenSent = again.IsDone;
        await again.WhenDone;

        var damaged = change is "bytes replaced, same length" or "cut short";
        if (change is "none" or "bytes replaced, stamp put back")
        {
            // A stamped entry needs no hashing, so the sending thread serves it.
            Assert.True(doneWhenSent);
        }

        Assert.Equal("ui_p", again.GetPackage()!.Name);
        Assert.Equal(!damaged, again.ServedFromCache);
        Assert.Equal(damaged ? 2 : 1, server.RequestCount("/" + PackagePath));
        Assert.Equal(damaged ? 1 : 0, log.Texts(LogLevel.Warning).Count(w => w.StartsWith($"The cached package 'ui_p' ({hash}) is damaged", StringComparison.Ordinal)));
        Assert.Equal(change != "bytes replaced, stamp put back", package.SequenceEqual(File.ReadAllBytes(Entry)));
        await PackageCache.Of(host.Context).WhenDurable();
        Assert.Equal(PackageCache.VerifiedStamp(hash), File.GetLastWriteTimeUtc(Entry));
    }

    [Fact]
    public void Stamps_are_whole_even_seconds_before_2036_that_depend_on_the_hash_alone()
    {
        var stamps = Enumerable.Range(0, 64).Select(i => PackageCache.VerifiedStamp(Hash128.Compute([(byte)i]))).ToArray();

        // Whole two-second steps survive file systems that store times no finer than that, such as
        // FAT; a rounded stamp would no longer compare equal.
        Assert.All(stamps, s => Assert.Equal(0, s.Ticks % (2 * TimeSpan.TicksPerSecond)));
        Assert.All(stamps, s => Assert.InRange(s, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(2036, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        // A few of the 64 hashes may share a stamp, but nearly all must differ, so a stamp made
        // for one hash rarely fits another.
        Assert.True(stamps.Distinct().Count() > 60);
        // Working them out a second time gives the same values, so neither the clock nor chance
        // plays a part.
        Assert.Equal(stamps, Enumerable.Range(0, 64).Select(i => PackageCache.VerifiedStamp(Hash128.Compute([(byte)i]))));
    }
}
