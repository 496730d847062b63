/*
 * Checks the download line that HotUpdate.Convert builds from a speed and from static
 * AssetBundleUpdate fields, and the label that a running HotUpdate component fills with it.
 * Launcher state is reset around each test, because a size left by one would switch the wording in
 * the next.
 */
using Engine.Core;
using Engine.UI;
using ILRuntimeAdapter;
using Testing.Launcher;

namespace Update.Tests;

[Collection(LauncherState.Name)]
public sealed class HotUpdateSpeedTests : IDisposable
{
    public HotUpdateSpeedTests() => LauncherState.Reset();

    public void Dispose() => LauncherState.Reset();

    /// <summary>
    /// The unit changes at 1024 and 1,048,576, and the division drops the fraction: 1,048,575 gives
    /// 1023k. Negative speeds stay in bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "解压中... (不消耗流量)速率:0b/s")]
    [InlineData(1023L, "解压中... (不消耗流量)速率:1023b/s")]
    [InlineData(1024L, "解压中... (不消耗流量)速率:1k/s")]
    [InlineData(2048L, "解压中... (不消耗流量)速率:2k/s")]
    [InlineData(1048575L, "解压中... (不消耗流量)速率:1023k/s")]
    [InlineData(1048576L, "解压中... (不消耗流量)速率:1m/s")]
    [InlineData(-5L, "解压中... (不消耗流量)速率:-5b/s")]
    public void Before_any_package_came_from_the_server_the_line_says_unpacking(long speed, string expected)
    {
        Assert.Equal(expected, HotUpdate.Convert(speed));
    }

    [Fact]
    public void Once_a_package_comes_from_the_server_the_line_shows_its_bytes_and_size_then_the_speed()
    {
        // These two fields move Convert from the unpacking text to the download text.
        AssetBundleUpdate.downloadSize = 2500;
        AssetBundleUpdate.curDataSize = 5_000_000;

        // Five bytes above 3 * 1,048,576 still shows as 3.
        Assert.Equal($"下载速度 ({UtilsExtend.NumShow(2500L)}/{UtilsExtend.NumShow(5_000_000L)} )  3 m/s", HotUpdate.Convert(3 * 1048576 + 5));
    }

    [Fact]
    public void The_speed_label_is_left_alone_while_no_speed_is_known_then_shown_and_filled()
    {
        // The object tree with its named children is complete before HotUpdate is added, and the
        // speed label starts hidden.
        var host = new EngineHost();
        Const.UseUpdateBase(host.Context, "127.0.0.1:1/download/none/");
        var root = new SceneObject("boot");
        var bar = Child(root, "pgsDownloader");
        Child(bar, "val").AddComponent<Image>();
        Child(bar, "txtProgress").AddComponent<Text>();
        var speed = Child(bar, "txtSpeed").AddComponent<Text>();
        speed.SceneObject.SetActive(false);
        root.AddComponent<HotUpdate>();

        host.Steps(3);
        Assert.False(speed.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, speed.Content);

        // A known speed is enough: one frame later the label is active and filled.
        AssetBundleUpdate.downloadSpeed = 2048;
        host.Step();

        Assert.True(speed.SceneObject.ActiveSelf);
        Assert.Equal("解压中... (不消耗流量)速率:2k/s", speed.Content);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
