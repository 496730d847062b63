/*
 * Checks that static facades such as Application answer for the engine created last. xUnit builds
 * a new instance of the class for each test, so each starts with its own EngineHost. The tests set
 * values through the host or through the statics and read them back from the other side. Creating
 * another host switches the statics to it, so checks on the first host's values come before that.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Platform;

public class ApplicationTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void Facts_are_per_engine_and_settable()
    {
        var state = host.Application;
        state.Version = "1.4.2";
        state.Platform = RuntimePlatform.Android;
        state.DataPath = "/data/app/base.apk";
        state.PersistentDataPath = "/data/user/files";
        var device = host.Context.Services.Get<DeviceFacts>();
        device.GraphicsVendorId = 0x8086;
        device.GraphicsMemorySize = 8000;

        Assert.Equal(("1.4.2", RuntimePlatform.Android), (Application.Version, Application.Platform));
        Assert.Equal(Path.Combine("/data/app/base.apk", "StreamingAssets"), Application.StreamingAssetsPath);
        Assert.Equal("/data/user/files", Application.PersistentDataPath);
        Assert.Equal("jar:file:///data/app/base.apk!/assets/", FileLayer.ArchiveAssetsRoot);
        Assert.Equal((0x8086, 8000, Environment.ProcessorCount), (DeviceInfo.GraphicsVendorId, DeviceInfo.GraphicsMemorySize, DeviceInfo.ProcessorCount));
        Assert.True(DeviceInfo.SystemMemorySize > 0);

        // From here the statics answer for the new host, which knows nothing of 1.4.2.
        var other = new EngineHost();
        Assert.NotEqual("1.4.2", Application.Version);
        Assert.NotSame(host.Application, other.Application);
    }

    [Fact]
    public void Focus_changes_are_raised_once_per_change()
    {
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;

        host.NotifyFocus(false);
        // Repeats the current state, so it must add nothing to the list.
        host.NotifyFocus(false);
        host.NotifyFocus(true);

        Assert.Equal([false, true], seen);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void The_target_frame_rate_is_unset_until_the_game_sets_one_and_any_negative_value_unsets_it()
    {
        Assert.Equal(Application.UnsetFrameRate, Application.TargetFrameRate);

        Application.TargetFrameRate = 30;
        Assert.Equal(30, host.Application.TargetFrameRate);
        // Zero is kept as a set value; only negatives such as -7 read back as UnsetFrameRate.
        Application.TargetFrameRate = 0;
        Assert.Equal(0, Application.TargetFrameRate);
        Application.TargetFrameRate = -7;
        Assert.Equal(Application.UnsetFrameRate, Application.TargetFrameRate);

        Application.TargetFrameRate = 45;
        _ = new EngineHost();
        Assert.Equal(Application.UnsetFrameRate, Application.TargetFrameRate);
    }
}
