/*
 * Spoils a download or a cache entry at a chosen moment, requests the same package again, and
 * checks how much is fetched the second time. The first request leaves a partial file, with a
 * validator beside it, or a finished entry. The test then changes that file, the served file or
 * the server's behaviour. Byte counts on the request, status lines in serverLog and the files in
 * the cache folder show whether the second request resumed, started over or was served from the
 * cache.
 */
using System.Security.Cryptography;
using Engine.Core;
using Engine.Packages;
using Engine.Web;
using Testing.Files;
using Testing.Frames;
using Testing.Http;
using Tools.UpdateServing;

namespace Engine.Tests.Packages;

/// <summary>Downloads that are cut, killed, stalled or find their file changed, and cache entries that went bad on disk.</summary>
public sealed class PackageResumeTests : IAsyncLifetime
{
    private const string PackagePath = "Android/AssetBundles/ui_p";
    private const int Size = 1 << 20;

    private readonly EngineHost host = new();
    private readonly ScratchFolder cacheFolder = new();
    /// <summary>
    /// The server writes a line here for each answer, which lets tests tell a 206 for a range from
    /// a 200 for the whole file.
    /// </summary>
    private readonly StringWriter serverLog = new();
    private readonly byte[] package = TestPackages.Large("ui_p", Size);
    private readonly Hash128 hash;
    private ServedFolder served = null!;

    public PackageResumeTests()
    {
        host.Context.Services.Set(new PackageCache(cacheFolder.Path));
        // The key the release names, computed here without the helper the cache checks bytes with.
        hash = Hash128.FromBytes(MD5.HashData(package));
    }

    /// <summary>
    /// This and Url are evaluated on each use because served is not set until InitializeAsync has
    /// run.
    /// </summary>
    private UpdateServer Server => served.Server;

    private string Url => served.Url(PackagePath);

    private string Entry => Path.Combine(cacheFolder.Path, "ui_p", hash.ToString());

    /// <summary>
    /// The partial file lies beside the entry it is to become and carries the full hash in its
    /// name, so parts of different versions cannot be mixed up.
    /// </summary>
    private string Partial => Path.Combine(cacheFolder.Path, "ui_p", $".{hash}.partial");

    public async Task InitializeAsync()
    {
        served = await ServedFolder.StartAsync(serverLog);
        served.Folder.Write(PackagePath, package);
    }

    public async Task DisposeAsync()
    {
        await served.DisposeAsync();
        cacheFolder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_cut_or_killed_download_fetches_only_the_rest_and_the_whole_must_still_match(bool killed)
    {
        long kept;
        if (killed)
        {
            // Stopped from outside mid-transfer, as when the player is killed; a new cache object is the next start.
            Server.BytesPerSecond = Size;
            // At Size bytes per second the transfer lasts about a second, and the wait below ends
            // after roughly a quarter of it, which leaves ample time to stop it midway.
            var running = PackageRequest.Get(Url, "ui_p", hash).Send();
            // Received bytes reach the disk a moment later, through the writer's queue: wait for some on the disk.
            Wait.Until(() => running.ReceivedBytes > Size / 4 && File.Exists(Partial) && new FileInfo(Partial).Length > 0, "part of the package on the disk");
            // The old request must be over before the partial file is measured and a second cache
            // object takes over the folder.
            running.Dispose();
            await running.WhenDone;
            // Zero lifts the speed limit again.
            Server.BytesPerSecond = 0;
            host.Context.Services.Set(new PackageCache(cacheFolder.Path));
        }
        else
        {
            Server.Faults.Set(FaultKind.DropHalfway, times: 1);
            using var cut = await Finish(PackageRequest.Get(Url, "ui_p", hash));
            Assert.Equal(TransferErrors.ConnectionClosed, cut.Error);
        }

        // Measured before the resume, which turns the partial file into the entry. With 400 of
        // 1000 bytes kept, the next request should report 400 resumed, 600 transferred and 1000
        // received, and the server should log bytes 400-999/1000.
        kept = new FileInfo(Partial).Length;
        Assert.InRange(kept, 1, Size - 1);

        using var resumed = await Finish(PackageRequest.Get(Url, "ui_p", hash));

        Assert.Equal(RequestResult.Success, resumed.Result);
        Assert.Equal((kept, package.Length - kept, (long)package.Length), (resumed.ResumedBytes, resumed.TransferredBytes, resumed.ReceivedBytes));
        Assert.Equal(package, File.ReadAllBytes(Entry));
        Assert.Contains($"GET /{PackagePath} -> 206 (bytes {kept}-{package.Length - 1}/{package.Length})", serverLog.ToString());
        // The finished entry is the one file left, so the partial download and its validator are
        // both gone.
        Assert.Equal(["ui_p/" + hash], Directory.EnumerateFiles(cacheFolder.Path, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(cacheFolder.Path, f)));
    }

    public static TheoryData<string> WholeAgain => ["server ignores ranges", "file changed under the same name", "partial bytes damaged"];

    [Theory]
    [MemberData(nameof(WholeAgain))]
    public async Task A_resume_the_server_cannot_or_should_not_honour_falls_back_to_the_whole_file(string why)
    {
        // The fault applies to one request, so the next one meets only what the switch sets up.
        Server.Faults.Set(FaultKind.DropHalfway, times: 1);
        (await Finish(PackageRequest.Get(Url, "ui_p", hash))).Dispose();
        var partial = Partial;
        switch (why)
        {
            case "server ignores ranges":
                Server.Faults.Set(FaultKind.IgnoreRange);
                break;
            case "file changed under the same name":
                // The bytes stay the same and just the write time moves, which is enough for the
                // server's file to count as changed and be sent whole.
                File.SetLastWriteTimeUtc(Path.Combine(served.Folder.Path, PackagePath), DateTime.UtcNow.AddMinutes(1));
                break;
            default:
                var bytes = File.ReadAllBytes(partial);
                // Byte 10 lies in the part already kept and the length does not change, so the
                // next request asks for the same range as it would have with good bytes.
                bytes[10] ^= 0xFF;
                File.WriteAllBytes(partial, bytes);
                break;
        }

        using var again = await Finish(PackageRequest.Get(Url, "ui_p", hash));

        if (why == "partial bytes damaged")
        {
            // The server honours the range, so the damage shows only in the hash: the attempt fails and starts clean.
            Assert.Equal(RequestResult.DataProcessingError, again.Result);
            // The bad partial file has to go with the failed attempt; otherwise each retry would
            // resume from the same damaged bytes and fail again. The third request then resumes 0
            // bytes and transfers them all.
            Assert.False(File.Exists(partial));
            using var third = await Finish(PackageRequest.Get(Url, "ui_p", hash));
            Assert.Equal((0L, (long)package.Length), (third.ResumedBytes, third.TransferredBytes));
        }
        else
        {
            Assert.Equal(RequestResult.Success, again.Result);
            Assert.Equal((0L, (long)package.Length), (again.ResumedBytes, again.TransferredBytes));
            Assert.Contains($"GET /{PackagePath} -> 200 ({package.Length} bytes)", serverLog.ToString());
        }

        Assert.Equal(package, File.ReadAllBytes(Entry));
    }

    [Fact]
    public async Task Partial_downloads_of_other_hashes_go_when_the_package_is_next_loaded()
    {
        var folder = Path.Combine(cacheFolder.Path, "ui_p");
        Directory.CreateDirectory(folder);
        // Named like a real partial download of this package, but for the hash of three other
        // bytes, so the request below cannot resume from it and should clear it away with its
        // validator.
        var stale = Path.Combine(folder, $".{Hash128.Compute([1, 2, 3])}.partial");
        File.WriteAllBytes(stale, [1, 2]);
        File.WriteAllText(stale + ".validator", "\"old\"");

        using var request = await Finish(PackageRequest.Get(Url, "ui_p", hash));

        Assert.Equal(RequestResult.Success, request.Result);
        Assert.Equal([hash.ToString()], Directory.EnumerateFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(FaultKind.Stall)]
    [InlineData(FaultKind.StallHalfway)]
    public async Task A_transfer_that_receives_nothing_for_the_stall_time_fails_as_a_network_error(FaultKind fault)
    {
        // The limit is read from the host's settings, so it must be shortened before the request
        // is sent.
        WebSettings.Of(host.Context).StallTimeout = TimeSpan.FromMilliseconds(300);
        // Stall and StallHalfway together show that the limit applies both before the first byte
        // and after part of the package has arrived.
        Server.Faults.Set(fault, times: 1);

        using var stalled = await Finish(PackageRequest.Get(Url, "ui_p", hash));

        // On a busy machine the client can give up before the server has even taken the stalled request (the
        // stall time covers the connect); the fault it left must not stall the next request instead, nor may a
        // pause of the loaded machine: the next request runs under the default limit.
        Server.Faults.Clear();
        WebSettings.Of(host.Context).StallTimeout = WebSettings.DefaultStallTimeout;
        // A plain request uses neither the cache nor a partial file, so its success depends on the
        // server alone.
        using var plain = await Finish(PackageRequest.Get(Url));

        Assert.Equal((RequestResult.ConnectionError, TransferErrors.Stalled), (stalled.Result, stalled.Error));
        Assert.True(stalled.IsNetworkError);
        Assert.Equal(RequestResult.Success, plain.Result);
    }

    [Fact]
    public async Task A_cached_entry_with_a_flipped_byte_is_dropped_logged_and_fetched_again()
    {
        (await Finish(PackageRequest.Get(Url, "ui_p", hash))).Dispose();
        // Waits until the entry is on the disk and stamped, so that work still pending from the
        // first request cannot touch the file after the test has damaged it.
        await PackageCache.Of(host.Context).WhenDurable();
        var bytes = File.ReadAllBytes(Entry);
        // One changed bit at the very end leaves the length alone. Writing the file back gives it
        // a new write time, and the lost stamp makes the cache hash it again.
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(Entry, bytes);
        using var log = LogRecorder.Attach();

        using var again = await Finish(PackageRequest.Get(Url, "ui_p", hash));

        Assert.False(again.ServedFromCache);
        // The second request to the server is the replacement download; the warning must be logged
        // once, and the entry must hold the good bytes again.
        Assert.Equal(2, Server.RequestCount("/" + PackagePath));
        Assert.Equal(package, File.ReadAllBytes(Entry));
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith($"The cached package 'ui_p' ({hash}) is damaged (does not match its hash: expected {hash}, received ", warning);
    }

    private static async Task<PackageRequest> Finish(PackageRequest request)
    {
        // Returns failed requests as well as successful ones, without throwing; the caller
        // disposes them.
        await request.Send().WhenDone;
        return request;
    }
}
