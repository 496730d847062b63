/*
 * Covers the UtilsExtend helpers that touch the device: toast, clipboard and the choice of a
 * branch by platform. The constructor starts a fresh host for each test, but registers no Java
 * classes, so the toast test has to register the player and toast itself before its call. It then
 * compares the recorded Java calls in two halves, before and after the step that runs the queued
 * work.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Java;
using Engine.Platform.Simulated;
using Engine.UI;

namespace MyScripts.Tests.utils;

public class AndroidHelperTests
{
    private readonly EngineHost host = new();

    public AndroidHelperTests() => host.Start();

    [Fact]
    public void ShowToast_makes_the_device_call_sequence_and_shows_a_short_toast_on_the_interface_thread()
    {
        var runtime = JavaRuntime.Of(host.Context);
        SimulatedPlayer.Register(runtime);
        SimulatedToast.Register(runtime);
        using var log = LogRecorder.Attach();

        UtilsExtend.ShowToast("背包已满", isLong: true);

        // The call only queues work with runOnUiThread; no toast object exists until the host
        // steps.
        Assert.Equal(
        [
            "engine.android.EnginePlayer.currentActivity",
            "android.app.Activity#getApplicationContext()",
            "android.app.Activity#runOnUiThread(System.Action)",
        ], runtime.Calls.Select(c => c.ToString()));
        Assert.Null(SceneObject.Find("Toast"));

        host.Step();

        // Skips the three calls checked above. The duration is read from LENGTH_SHORT and reaches
        // makeText as 0.
        Assert.Equal(
        [
            "new java.lang.String(\"背包已满\")",
            "android.widget.Toast.LENGTH_SHORT",
            "android.widget.Toast.makeText(<android.app.Application>, <java.lang.String>, 0)",
            "java.lang.String#toString()",
            "android.widget.Toast#show()",
        ], runtime.Calls.Skip(3).Select(c => c.ToString()));
        Assert.Equal(["Toast: 背包已满"], log.Texts(LogLevel.Info));
        var toast = SceneObject.Find("Toast");
        Assert.NotNull(toast);
        Assert.Equal("背包已满", toast.GetComponentInChildren<Text>()!.Content);

        // 110 frames are about 1.83 s and 15 more make about 2.08 s, so the toast must vanish at
        // around two seconds.
        host.Steps(110, 1f / 60);
        Assert.NotNull(SceneObject.Find("Toast"));
        host.Steps(15, 1f / 60);
        Assert.Null(SceneObject.Find("Toast"));
    }

    [Fact]
    public void ShowToast_fails_where_there_is_no_android_bridge()
    {
        // No player class is registered here, so the Java lookup throws, and the helper lets the
        // exception through to the caller.
        Assert.Throws<JavaException>(() => UtilsExtend.ShowToast("hi", isLong: false));
    }

    [Fact]
    public void CopyToClibord_goes_to_the_installed_clipboard_or_else_to_memory()
    {
        UtilsExtend.CopyToClibord("邀请码 ABC123");
        Assert.Equal("邀请码 ABC123", Clipboard.Current.Text);

        // Installed after the first copy, so it may only ever see the second text.
        var system = new RecordingClipboard();
        Clipboard.Current = system;
        UtilsExtend.CopyToClibord("second");

        Assert.Equal(["second"], system.Written);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "mobile")]
    [InlineData(RuntimePlatform.IPhonePlayer, "mobile")]
    [InlineData(RuntimePlatform.LinuxPlayer, "editor")]
    [InlineData(RuntimePlatform.WindowsPlayer, "editor")]
    [InlineData(RuntimePlatform.OSXPlayer, "editor")]
    public void SwitchPlatformFunction_runs_one_branch_by_platform(RuntimePlatform platform, string expected)
    {
        host.Application.Platform = platform;
        var ran = new List<string>();

        UtilsExtend.SwitchPlatformFunction(() => ran.Add("mobile"), () => ran.Add("editor"));
        // Null callbacks must be accepted on each platform; the list below still holds just the
        // one entry from the first call.
        UtilsExtend.SwitchPlatformFunction(null, null);

        Assert.Equal([expected], ran);
    }

    private sealed class RecordingClipboard : IClipboard
    {
        /// <summary>
        /// Keeps each write in order, so a test can tell one copy from several, which the last text
        /// alone would not show.
        /// </summary>
        public List<string> Written { get; } = new();

        public string Text
        {
            get => Written.LastOrDefault() ?? string.Empty;
            set => Written.Add(value);
        }
    }
}
