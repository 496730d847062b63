/*
 * Checks that a failed device opening, simulated by a factory that throws, leaves the engine's
 * silent sink in place and playback still ending on the engine's clock.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Desktop.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Tests.Audio;

[Collection(DisplayCollection.Name)]
public sealed class DesktopAudioTests
{
    [Fact]
    public void Without_a_device_the_engine_keeps_its_silent_sink_after_one_warning_and_sounds_still_keep_time()
    {
        var host = new EngineHost();
        var silent = AudioSystem.Of(host.Context).Sink;
        using var log = LogRecorder.Attach();

        var installed = DesktopAudio.Install(host.Context, () => throw new NoAudioHardwareException("no device"));

        Assert.Null(installed);
        Assert.Same(silent, AudioSystem.Of(host.Context).Sink);
        Assert.Equal([DesktopAudio.NoDeviceWarning], log.Texts(LogLevel.Warning));
        var player = new SceneObject("speaker").AddComponent<SoundPlayer>();
        // 4410 samples at 44100 Hz last 0.1 s: the first step, to 0.05 s, is still inside the
        // clip, and the second, to 0.15 s, is past its end.
        player.Clip = new AudioClip("beep", new float[4410], channels: 1, frequency: 44100);
        player.Play();
        host.Step(0.05f);
        Assert.True(player.IsPlaying);
        host.Step(0.1f);
        Assert.False(player.IsPlaying);
        Assert.Single(log.Entries);
    }
}
