/*
 * Brings the launcher into one of five boot failures and checks that the dialog pairs the right
 * headline with the reason. Each theory row gets its own LauncherWorld: the test ships and
 * publishes releases, breaks one thing in a switch, then starts a PlayerRun and steps it until the
 * dialog opens. The breakage must be in place before the PlayerRun is built, since the boot pass
 * has to run into it. Placeholders in the expected reason are filled from the world's folders and
 * ports.
 */
using EndToEnd.Tests.Support;
using Engine.Packages;
using Engine.UI;
using ILRuntimeAdapter;
using Testing.Launcher;
using Tools.Release;
using Tools.UpdateServing;

namespace EndToEnd.Tests;

/// <summary>The failure dialog's headline fits the failure: the network's only for the network, another for a refused release, an incomplete installation and the disk.</summary>
[Collection(LauncherState.Name)]
public sealed class FailureHeadlineTests : IAsyncLifetime
{
    private LauncherWorld world = null!;

    public enum Failure
    {
        NoServer,
        ServerError,
        ForeignKey,
        NoShippedManifest,
        CacheFolderBlocked,
    }

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Theory]
    [InlineData(Failure.NoServer, "网络连接失败，请检查网络后重试。", "the update from 127.0.0.1:{closed}/download/test/1.0.0 failed: Cannot connect to destination host")]
    [InlineData(Failure.ServerError, "网络连接失败，请检查网络后重试。", "the update from {base}1.0.0 failed: HTTP/1.1 500 Internal Server Error")]
    [InlineData(Failure.ForeignKey, "游戏资源校验失败，请稍后重试。", "the update from {base}1.0.0 failed: The signature of the release manifest http://{base}1.0.0/Android/UpdateManifest.txt does not match it under the key ")]
    [InlineData(Failure.NoShippedManifest, "游戏安装不完整，请重新安装。", "The shipped release is incomplete: {shipped}/UpdateManifest.txt is missing (put a release there with: release ship <release-folder> <streaming-assets-folder>)")]
    [InlineData(Failure.CacheFolderBlocked, "存储空间不可用，请检查后重试。", "the update from {base}1.0.0 failed: The package cache folder {data}/PackageCache cannot be created: ")]
    public void The_dialog_headline_says_what_kind_of_failure_the_reason_explains(Failure failure, string headline, string reason)
    {
        var content = world.Content();
        world.Ship(content, 1);
        // CacheFolderBlocked has to reach the point where a package is downloaded and cached, so
        // it publishes a release 2 whose prefab_p differs from the shipped one. The other rows
        // fail before that and can publish the shipped content as release 1.
        world.Publish(failure == Failure.CacheFolderBlocked ? world.Content(folder => LauncherWorld.WriteFile(folder, "prefab_p/news.txt", "release 2")) : content, failure == Failure.CacheFolderBlocked ? 2 : 1);
        var closed = ClosedPort.Take();
        string? updateBase = null;
        switch (failure)
        {
            case Failure.NoServer:
                updateBase = $"127.0.0.1:{closed}/download/{LauncherWorld.ReleaseFolder}/";
                break;
            case Failure.ServerError:
                world.Server.Faults.Set(FaultKind.ServerError, LauncherWorld.RemotePath("UpdateManifest.txt"));
                break;
            case Failure.ForeignKey:
                var foreign = Path.Combine(world.Root, "foreign.key");
                ModuleKeys.Generate(foreign, null);
                using (var signer = ModuleSigner.FromPemFile(foreign))
                {
                    // Builds over the release just published, so the served manifest and signature
                    // agree with each other but come from a key this player does not trust.
                    new ReleaseBuilder(TextWriter.Null, signer).Build(content, world.RemoteRelease, 2);
                }

                break;
            case Failure.NoShippedManifest:
                File.Delete(Path.Combine(world.StreamingAssets, "UpdateManifest.txt"));
                break;
            case Failure.CacheFolderBlocked:
                // A plain file already holding the folder's name makes creating the directory
                // fail.
                LauncherWorld.WriteFile(world.Data, PackageCache.DefaultFolderName, "a file where the package cache folder goes");
                break;
        }

        using var run = new PlayerRun(world, updateBase: updateBase);
        run.RunUntil(() => run.Boot("Dialog").ActiveSelf, "the failure dialog");

        var expected = reason.Replace("{closed}", closed.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{base}", world.UpdateBase, StringComparison.Ordinal)
            .Replace("{shipped}", world.StreamingAssets, StringComparison.Ordinal)
            .Replace("{data}", world.Data, StringComparison.Ordinal);
        Assert.Equal(headline, run.Boot("Dialog/Box/txtMessage").GetComponent<Text>()!.Content);
        // Compared as a prefix because some reasons go on with text the row cannot know, such as
        // the key's fingerprint or the system's error message.
        Assert.StartsWith(expected, run.Boot("Dialog/Box/txtReason").GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.StartsWith(expected, BootFailure.Of(run.Host.Context).Reason, StringComparison.Ordinal);
    }
}
