/*
 * Checks how the launcher's boot recovers when a manifest or package request fails, through what
 * the player sees, what is logged and how often the server was asked. Each test ships a release
 * into the player's installation, usually publishes one on the local server, sets a fault or
 * damages a file, and steps a PlayerRun until the dialog or the main scene appears. Tapping OK
 * starts the next attempt, so a fault must be used up or cleared before the tap that is meant to
 * succeed. Request counts are the main evidence: they show both that a retry happened and that
 * none happened unasked.
 */
using System.Security.Cryptography;
using EndToEnd.Tests.Support;
using Engine.Core;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Launcher;
using Tools.Release;
using Tools.UpdateServing;

namespace EndToEnd.Tests;

/// <summary>Failed requests: the dialog, retries only after OK, quitting on Cancel, and cut transfers.</summary>
[Collection(LauncherState.Name)]
public sealed class FailureTests : IAsyncLifetime
{
    /// <summary>
    /// Enough frames for an automatic retry to show up as an extra request while the dialog waits.
    /// </summary>
    private const int FramesWithTheDialogOpen = 300;

    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    private static string ManifestPath => LauncherWorld.RemotePath("UpdateManifest.txt");

    [Fact]
    public void A_failed_request_shows_the_dialog_and_is_retried_only_after_OK_every_time()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        // The fault is used up after two answers, so the third request gets the real manifest and
        // the loop below sees exactly two dialogs.
        world.Server.Faults.Set(FaultKind.NotFound, ManifestPath, times: 2);
        using var run = new PlayerRun(world);
        var dialog = run.Boot("Dialog");

        for (var failures = 1; failures <= 2; failures++)
        {
            run.RunUntil(() => dialog.ActiveSelf, "the dialog");
            run.Host.Steps(FramesWithTheDialogOpen);
            Assert.True(dialog.ActiveSelf);
            // The count equals the round number even after the idle frames: 1 in the first round,
            // 2 in the second. A retry made without OK would raise it.
            Assert.Equal(failures, world.Server.RequestCount(ManifestPath));
            Assert.Empty(HUResources.Backup());
            Assert.Equal($"the update from {world.UpdateBase}{LauncherWorld.AppVersion} failed: HTTP/1.1 404 Not Found", BootFailure.Of(run.Host.Context).Reason);
            run.Tap(run.Boot("Dialog/Box/btnOk"));
            Assert.False(dialog.ActiveSelf);
            // Tapping OK clears the recorded reason along with hiding the dialog, so a reason read
            // in the next round belongs to that round.
            Assert.Null(BootFailure.Of(run.Host.Context).Reason);
        }

        run.RunUntilMain();
        Assert.Equal(3, world.Server.RequestCount(ManifestPath));
        // Each of the two failures logs one "-reason:" line at Info and the bare HTTP status at
        // Error; the successful third attempt adds neither.
        var reason = world.UpdateBase + LauncherWorld.AppVersion + "-reason:HTTP/1.1 404 Not Found";
        Assert.Equal([reason, reason], run.Log.Texts(LogLevel.Info).Where(line => line.Contains("-reason:", StringComparison.Ordinal)));
        Assert.Equal(["HTTP/1.1 404 Not Found", "HTTP/1.1 404 Not Found"], run.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Cancel_quits()
    {
        world.Ship(world.Content(), 1);
        // Set without a count, the fault holds for every manifest request, so the dialog is
        // certain to open although nothing was published.
        world.Server.Faults.Set(FaultKind.ServerError, ManifestPath);
        using var run = new PlayerRun(world);
        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the dialog");

        run.Tap(run.Boot("Dialog/Box/btnCancel"));

        Assert.True(run.Host.IsQuitting);
    }

    [Fact]
    public void A_manifest_that_is_not_a_manifest_fails_like_a_request_and_is_asked_for_again_after_OK()
    {
        var content = world.Content();
        world.Ship(content, 1);
        var manifest = world.Publish(content, 1);
        var served = Path.Combine(world.RemoteRelease, ReleaseLayout.PlatformFolder, ReleaseLayout.ManifestFile);
        // Only the manifest file is overwritten. The signature published beside it still names the
        // real text, which is why the refusal speaks of the signature.
        File.WriteAllText(served, "<html>maintenance</html>");
        using var run = new PlayerRun(world);

        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the dialog");
        var errors = run.Log.Texts(LogLevel.Error);
        // The order matters: the body that was received is logged first, then the reason it was
        // refused.
        Assert.Equal("<html>maintenance</html>", errors[0]);
        Assert.StartsWith($"The release manifest http://127.0.0.1:{world.Server.Port}{ManifestPath} is not the one its signature names", errors[1]);
        // Puts back the exact text that Publish returned, so it matches the untouched signature
        // again.
        File.WriteAllText(served, manifest);
        run.Tap(run.Boot("Dialog/Box/btnOk"));
        run.RunUntilMain();

        Assert.Equal(2, world.Server.RequestCount(ManifestPath));
    }

    [Fact]
    public void A_package_cut_off_halfway_leaves_no_cache_entry_and_loads_whole_after_OK()
    {
        world.Ship(world.Content(), 1);
        // The extra file gives release 2 a prefab_p that the shipped release does not hold, which
        // forces a download for the fault to cut.
        var remote = ILRuntimeAdapter.UpdateManifestJson.Parse(world.Publish(world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "新活动")), 2))!;
        var prefabs = remote.Items!["prefab_p"];
        world.Server.Faults.Set(FaultKind.DropHalfway, LauncherWorld.RemotePath("AssetBundles/prefab_p"), times: 1);
        using var run = new PlayerRun(world);
        var cached = Path.Combine(world.Data, PackageCache.DefaultFolderName, "prefab_p");

        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the dialog");
        // GetFiles throws when the folder is missing, so this also requires the package's cache
        // folder to exist by now. A finished entry is named by its hash, and no such name may
        // appear after a cut transfer.
        Assert.DoesNotContain(prefabs.Hash, Directory.GetFiles(cached).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(cached, "*.tmp"));
        run.Tap(run.Boot("Dialog/Box/btnOk"));
        run.RunUntilMain();

        var entry = Assert.Single(Directory.GetFiles(cached));
        Assert.Equal(prefabs.Hash, Path.GetFileName(entry));
        // The entry's name must be the lowercase MD5 of its bytes, which proves that the file is
        // whole and not merely named as if it were.
        Assert.Equal(prefabs.Hash, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(entry))));
        Assert.Equal(2, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/prefab_p")));
    }

    [Fact]
    public void The_shipped_pass_takes_a_package_it_lacks_from_the_server_without_a_word()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        File.Delete(Path.Combine(world.StreamingAssets, "AssetBundles", "prefab_p"));
        using var run = new PlayerRun(world);

        run.RunUntilMain();

        // Both sides are at release 1, so the launcher decides for the local release; the missing
        // package is fetched from the server within that pass.
        Assert.Equal(["Load From Local"], run.DecisionLines);
        Assert.Equal(1, world.Server.RequestCount(LauncherWorld.RemotePath("AssetBundles/prefab_p")));
        Assert.DoesNotContain(run.Log.Texts(LogLevel.Info), line => line.Contains("-reason:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_package_the_shipped_pass_lacks_and_the_server_cannot_give_says_the_shipped_release_is_incomplete_and_is_asked_for_again_only_after_OK()
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 1);
        var missing = Path.Combine(world.StreamingAssets, "AssetBundles", "prefab_p");
        File.Delete(missing);
        var served = LauncherWorld.RemotePath("AssetBundles/prefab_p");
        world.Server.Faults.Set(FaultKind.NotFound, served);
        using var run = new PlayerRun(world);
        var dialog = run.Boot("Dialog");
        var reason = $"The shipped release is incomplete: {missing} is missing (put a release there with: release ship <release-folder> <streaming-assets-folder>); the update server could not stand in for it: HTTP/1.1 404 Not Found";

        for (var asked = 1; asked <= 2; asked++)
        {
            run.RunUntil(() => dialog.ActiveSelf, "the dialog");
            run.Host.Steps(FramesWithTheDialogOpen);
            Assert.Equal(asked, world.Server.RequestCount(served));
            Assert.Equal(reason, BootFailure.Of(run.Host.Context).Reason);
            Assert.Equal("游戏安装不完整，请重新安装。", run.Boot("Dialog/Box/txtMessage").GetComponent<Engine.UI.Text>()!.Content);
            Assert.Contains(reason, run.Log.Texts(LogLevel.Error));
            // The fault is lifted just before the second OK. The first OK therefore leads to
            // another 404 and the second to a good answer, three requests in all.
            if (asked == 2)
            {
                world.Server.Faults.Clear();
            }

            run.Tap(run.Boot("Dialog/Box/btnOk"));
        }

        run.RunUntilMain();
        Assert.Equal(3, world.Server.RequestCount(served));
    }

    [Fact]
    public void A_package_that_stalls_halfway_shows_the_dialog_and_OK_fetches_only_the_rest()
    {
        world.Ship(world.Content(), 1);
        var remote = ILRuntimeAdapter.UpdateManifestJson.Parse(world.Publish(world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "新活动")), 2))!;
        var served = LauncherWorld.RemotePath("AssetBundles/prefab_p");
        world.Server.Faults.Set(FaultKind.StallHalfway, served, times: 1);
        using var run = new PlayerRun(world);
        // Shortens the wait before a silent transfer is given up, so the test does not sit through
        // the default timeout. It has to be set before the run is stepped.
        Engine.Web.WebSettings.Of(run.Host.Context).StallTimeout = TimeSpan.FromMilliseconds(300);

        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the dialog");
        Assert.Contains(Engine.Web.TransferErrors.Stalled, run.Log.Texts(LogLevel.Error));
        run.Tap(run.Boot("Dialog/Box/btnOk"));
        run.RunUntilMain();

        var size = remote.Items!["prefab_p"].Size;
        Assert.Equal(2, world.Server.RequestCount(served));
        // The second request must ask for the missing half only. With a size of 1001, integer
        // division gives 500: bytes 0-499 were kept and the log shows "bytes 500-1000/1001". The
        // whole log is the failure message.
        Assert.True(world.ServerLog.ToString().Contains($"GET {served} -> 206 (bytes {size / 2}-{size - 1}/{size})", StringComparison.Ordinal), world.ServerLog.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Hosts_listed_in_the_update_base_are_tried_in_order_on_a_network_error_before_the_dialog(int deadHosts)
    {
        var content = world.Content();
        world.Ship(content, 1);
        world.Publish(content, 2);
        var dead = string.Join(",", Enumerable.Range(0, deadHosts).Select(_ => "127.0.0.1:" + ClosedPort.Take()));
        // Hosts are separated by commas and the path is written once, after the last one. With two
        // dead hosts the list reads dead, dead, live, and the live server is reached only by
        // moving past both.
        using var run = new PlayerRun(world, updateBase: $"{dead},127.0.0.1:{world.Server.Port}/download/{LauncherWorld.ReleaseFolder}/");

        run.RunUntilMain();

        // No failure reached the launcher, so no dialog was shown.
        Assert.DoesNotContain(run.Log.Texts(LogLevel.Info), line => line.Contains("-reason:", StringComparison.Ordinal));
        // One connection error per dead host and nothing more, so each was tried once before the
        // next.
        Assert.Equal(Enumerable.Repeat(Engine.Web.TransferErrors.CannotConnect, deadHosts), run.Log.Texts(LogLevel.Error));
        Assert.Equal(1, world.Server.RequestCount(ManifestPath));
        Assert.Equal(["Load From Remote"], run.DecisionLines);
    }

    [Fact]
    public void When_every_listed_host_fails_the_dialog_shows_and_OK_starts_over_from_the_first()
    {
        world.Ship(world.Content(), 1);
        world.Publish(world.Content(), 1);
        // Stalls a single request: the first host fails once, the closed port fails behind it, and
        // after OK the first host can answer.
        world.Server.Faults.Set(FaultKind.Stall, ManifestPath, times: 1);
        using var run = new PlayerRun(world, updateBase: $"127.0.0.1:{world.Server.Port},127.0.0.1:{ClosedPort.Take()}/download/{LauncherWorld.ReleaseFolder}/");
        Engine.Web.WebSettings.Of(run.Host.Context).StallTimeout = TimeSpan.FromMilliseconds(300);

        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the dialog");
        Assert.Equal([Engine.Web.TransferErrors.Stalled, Engine.Web.TransferErrors.CannotConnect], run.Log.Texts(LogLevel.Error));
        run.Tap(run.Boot("Dialog/Box/btnOk"));
        run.RunUntilMain();

        // One stalled request and one after OK. The second could not have been counted here if the
        // retry had stayed with the last host.
        Assert.Equal(2, world.Server.RequestCount(ManifestPath));
    }
}
