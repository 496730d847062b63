/*
 * Runs package requests from Send to completion against a local server, with a fresh cache folder
 * for each test. Requests with a name and hash go through the PackageCache, and plain ones, made
 * from an address or file path alone, pass it by. Tests await WhenDone, mostly through Finish,
 * then compare the request's result with what the cache holds and what the server was asked. The
 * Loader component covers the other way to wait, a routine that yields the request and goes on in
 * a later host.Step.
 */
using System.Collections;
using System.Security.Cryptography;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Engine.Web;
using Testing.Files;
using Testing.Http;
using Tools.UpdateServing;

namespace Engine.Tests.Packages;

public sealed class PackageRequestTests : IAsyncLifetime
{
    private const string PackagePath = "Android/AssetBundles/ui_p";

    private readonly EngineHost host = new();
    private ServedFolder served = null!;
    private readonly ScratchFolder cacheFolder = new();
    private readonly PackageCache cache;
    private readonly byte[] package = TestPackages.Large("ui_p", 1 << 20);
    private readonly Hash128 hash;

    public PackageRequestTests()
    {
        // One cache object serves both sides: requests find it in the host's services, and the
        // tests question it through the field.
        cache = new PackageCache(cacheFolder.Path);
        host.Context.Services.Set(cache);
        // The key the release names, computed here without the helper the cache checks bytes with.
        hash = Hash128.FromBytes(MD5.HashData(package));
    }

    public async Task InitializeAsync()
    {
        served = await ServedFolder.StartAsync();
        // Served under the path the requests use; tests overwrite this file or set server faults
        // to spoil a transfer.
        served.Folder.Write(PackagePath, package);
    }

    public async Task DisposeAsync()
    {
        await served.DisposeAsync();
        cacheFolder.Dispose();
    }

    [Fact]
    public async Task A_cached_name_and_hash_is_served_without_any_transfer_whatever_the_url()
    {
        using var first = await Finish(PackageRequest.Get(served.Url(PackagePath), "ui_p", hash));
        Assert.Equal(RequestResult.Success, first.Result);
        Assert.False(first.ServedFromCache);
        Assert.Equal(package.Length, first.ReceivedBytes);
        Assert.Equal("ui_p", first.GetPackage()!.Name);
        Assert.True(cache.IsCached("ui_p", hash));

        // Nothing is served at this address, so success can only come from the cache, which looks
        // up name and hash. The server's total of one request confirms it.
        using var second = await Finish(PackageRequest.Get(served.Url("no/such/file"), new CachedPackage("ui_p", hash)));
        Assert.Null(second.Error);
        Assert.True(second.ServedFromCache);
        Assert.Equal(1, served.Server.TotalRequests);
        Assert.Single(second.GetPackage()!.LoadAllAssets<TextAsset>());
    }

    /// <summary>
    /// Each row holds the fault, the expected result and the start of the error text. The hash
    /// mismatch goes on with values that vary, so the texts are compared by their beginning.
    /// </summary>
    public static TheoryData<string, RequestResult, string> Failures => new()
    {
        { "drop", RequestResult.ConnectionError, TransferErrors.ConnectionClosed },
        { "corrupt", RequestResult.DataProcessingError, "The package 'ui_p' does not match its hash: expected " },
        { "404", RequestResult.ProtocolError, "HTTP/1.1 404 Not Found" },
        { "500", RequestResult.ProtocolError, "HTTP/1.1 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_transfer_is_a_failed_request_and_leaves_no_cache_entry(string fault, RequestResult result, string error)
    {
        switch (fault)
        {
            case "drop":
                served.Server.Faults.Set(FaultKind.DropHalfway);
                break;
            case "corrupt":
                var damaged = (byte[])package.Clone();
                // Inverting one byte near the end keeps the length, so the transfer itself
                // succeeds and the hash check has to catch it.
                damaged[^100] ^= 0xFF;
                served.Folder.Write(PackagePath, damaged);
                break;
            case "404":
                served.Server.Faults.Set(FaultKind.NotFound);
                break;
            default:
                served.Server.Faults.Set(FaultKind.ServerError);
                break;
        }

        using var request = await Finish(PackageRequest.Get(served.Url(PackagePath), "ui_p", hash));

        Assert.Equal(result, request.Result);
        Assert.StartsWith(error, request.Error);
        // This covers the corrupt case as well: a package that arrived but failed its hash must
        // still raise one of the two flags, for callers that look at nothing else.
        Assert.True(request.IsNetworkError || request.IsHttpError);
        Assert.Null(request.GetPackage());
        Assert.False(cache.IsCached("ui_p", hash));

        // Only a cut transfer keeps what arrived, as a partial download beside the entry it is to become.
        var left = Directory.EnumerateFiles(cache.Folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName);
        // The query above is lazy and reads the folder here, so this line must stay ahead of the
        // retry, which adds files. Order() is needed because a directory listing has no promised
        // order.
        Assert.Equal(fault == "drop" ? [$".{hash}.partial", $".{hash}.partial.validator"] : [], left.Order());

        // Nothing half-done stays behind to spoil the next attempt.
        served.Server.Faults.Clear();
        // Puts the good bytes back for the corrupt case; for the others it changes nothing but the
        // file's write time.
        served.Folder.Write(PackagePath, package);
        using var retry = await Finish(PackageRequest.Get(served.Url(PackagePath), "ui_p", hash));
        Assert.Equal(RequestResult.Success, retry.Result);
    }

    [Fact]
    public async Task A_plain_request_loads_from_a_url_or_a_file_and_leaves_the_cache_alone()
    {
        using var fromServer = await Finish(PackageRequest.Get(served.Url(PackagePath)));
        // A path on the disk works in place of an address, and the bytes read count as received
        // just like downloaded ones.
        using var fromFile = await Finish(PackageRequest.Get(Path.Combine(served.Folder.Path, PackagePath)));
        using var missing = await Finish(PackageRequest.Get(Path.Combine(served.Folder.Path, "Android/AssetBundles/none_p")));

        Assert.Equal("ui_p", fromServer.GetPackage()!.Name);
        Assert.Equal("ui_p", fromFile.GetPackage()!.Name);
        Assert.Equal(package.Length, fromFile.ReceivedBytes);
        // A missing local file is reported as a connection error, the same result a broken
        // transfer gives.
        Assert.Equal(RequestResult.ConnectionError, missing.Result);
        Assert.StartsWith("Cannot open file ", missing.Error);
        Assert.Empty(Directory.EnumerateFiles(cache.Folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_plain_request_for_something_that_is_not_a_package_fails_with_a_clear_error()
    {
        // The server delivers this page without any fault, so the failure arises when the bytes
        // are read as a package.
        served.Folder.Write("page.html", "<html>not here</html>");

        using var request = await Finish(PackageRequest.Get(served.Url("page.html")));

        Assert.Equal(RequestResult.DataProcessingError, request.Result);
        Assert.StartsWith($"The package at {served.Url("page.html")} is malformed: ", request.Error);
    }

    [Fact]
    public async Task Disposing_a_running_request_cancels_it()
    {
        // The stall keeps the request unfinished until Dispose is called; without it the download
        // might complete first.
        served.Server.Faults.Set(FaultKind.Stall);
        var request = PackageRequest.Get(served.Url(PackagePath), "ui_p", hash).Send();

        // WhenDone must still complete after Dispose, or anyone awaiting the request would hang.
        // Error and GetPackage stay readable as well.
        request.Dispose();
        await request.WhenDone;

        Assert.Equal(TransferErrors.Aborted, request.Error);
        Assert.Null(request.GetPackage());
    }

    [Fact]
    public async Task Routines_yield_requests_and_go_on_once_they_are_done()
    {
        var loader = new SceneObject("loader").AddComponent<Loader>();
        var request = PackageRequest.Get(served.Url(PackagePath), "ui_p", hash);
        loader.StartRoutine(loader.Load(request));
        host.Step();
        // Completion alone does not move the routine on: Loaded is still null after the await and
        // gets its value in the next Step.
        await request.WhenDone;

        Assert.Null(loader.Loaded);
        host.Step();
        Assert.Equal("ui_p", loader.Loaded);
    }

    [Fact]
    public async Task A_hit_on_a_verified_entry_is_done_when_sent_yet_a_routine_yielding_it_goes_on_at_its_next_frame()
    {
        using (var fill = await Finish(PackageRequest.Get(served.Url(PackagePath), "ui_p", hash)))
        {
            // Unloads the package the fill opened, so that the hits below load theirs from the
            // cache entry.
            fill.GetPackage()!.Unload(true);
        }

        // An entry is stamped verified once its bytes are on the disk. Before that a hit might
        // still need hashing and would not be done when sent.
        await cache.WhenDurable();

        using (var hit = PackageRequest.Get(served.Url("no/such/file"), "ui_p", hash).Send())
        {
            Assert.True(hit.IsDone);
            Assert.True(hit.WhenDone.IsCompleted);
            Assert.Equal(RequestResult.Success, hit.Result);
            Assert.True(hit.ServedFromCache);
            hit.GetPackage()!.Unload(true);
        }

        var loader = new SceneObject("loader").AddComponent<Loader>();
        var request = PackageRequest.Get(served.Url("no/such/file"), "ui_p", hash);
        loader.StartRoutine(loader.Load(request));
        // StartRoutine runs the routine up to its first yield, so the request has already been
        // sent and is done. Loaded stays null all the same, because yielding a finished request
        // also waits for the next frame.
        Assert.True(request.IsDone);
        Assert.Null(loader.Loaded);
        host.Step();
        Assert.Equal("ui_p", loader.Loaded);
        // The one request is the fill; both hits named an address that does not exist.
        Assert.Equal(1, served.Server.TotalRequests);
    }

    [Fact]
    public async Task The_cache_drops_other_versions_or_everything()
    {
        using var current = await Finish(PackageRequest.Get(served.Url(PackagePath), "ui_p", hash));
        var older = TestPackages.Large("ui_p", 4096, seed: 2);
        served.Folder.Write("old/ui_p", older);
        var olderHash = Hash128.FromBytes(MD5.HashData(older));
        // The older version arrives second and both stay cached. ClearOtherVersions therefore goes
        // by the hash it is given, not by which entry is newest.
        using var old = await Finish(PackageRequest.Get(served.Url("old/ui_p"), "ui_p", olderHash));
        Assert.True(cache.IsCached("ui_p", olderHash));

        Assert.True(cache.ClearOtherVersions("ui_p", hash));
        Assert.True(cache.IsCached("ui_p", hash));
        Assert.False(cache.IsCached("ui_p", olderHash));

        Assert.True(cache.ClearAll());
        Assert.False(cache.IsCached("ui_p", hash));
        Assert.Equal([cache.Folder], cache.CachePaths);
        // A package's name becomes a folder below the cache folder, so "../ui_p" would lead out of
        // it and is refused.
        Assert.Throws<ArgumentException>(() => cache.ClearOtherVersions("../ui_p", hash));
    }

    [Fact]
    public async Task A_version_the_cache_is_told_to_keep_survives_the_arrival_of_a_newer_one()
    {
        var older = TestPackages.Large("ui_p", 4096, seed: 2);
        served.Folder.Write("old/ui_p", older);
        var olderHash = Hash128.FromBytes(MD5.HashData(older));
        var oldest = TestPackages.Large("ui_p", 4096, seed: 3);
        served.Folder.Write("oldest/ui_p", oldest);
        var oldestHash = Hash128.FromBytes(MD5.HashData(oldest));
        using var kept = await Finish(PackageRequest.Get(served.Url("old/ui_p"), "ui_p", olderHash));
        using var other = await Finish(PackageRequest.Get(served.Url("oldest/ui_p"), "ui_p", oldestHash));
        using var current = await Finish(PackageRequest.Get(served.Url(PackagePath), "ui_p", hash));

        // Keep has to come before the clearing. Three versions are cached at this point; clearing
        // for the current hash spares that one and the kept one and drops the oldest.
        cache.Keep("ui_p", olderHash);
        Assert.True(cache.ClearOtherVersions("ui_p", hash));

        Assert.Equal((true, true, false), (cache.IsCached("ui_p", hash), cache.IsCached("ui_p", olderHash), cache.IsCached("ui_p", oldestHash)));
    }

    private static async Task<PackageRequest> Finish(PackageRequest request)
    {
        // Failures do not throw here; they are read from the request, which the caller disposes.
        await request.Send().WhenDone;
        return request;
    }

    private sealed class Loader : Behaviour
    {
        public string? Loaded { get; private set; }

        public IEnumerator Load(PackageRequest request)
        {
            yield return request.Send();
            // The name is read before Dispose, and stays null when the request failed and has no
            // package.
            Loaded = request.GetPackage()?.Name;
            request.Dispose();
        }
    }
}
