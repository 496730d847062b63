using Engine.Audio;
using Engine.Core;
using Engine.Desktop.Audio;

namespace Engine.Desktop.Tests.Audio;

/// <summary>Sounds played on the device (the sound library's silent output here) through the engine's sound players.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundEffectSinkTests
{
    [Fact]
    public void Sound_players_start_loop_and_stop_voices_on_the_device()
    {
        var host = new EngineHost();
        using var sink = DesktopAudio.Install(host.Context);
        Assert.NotNull(sink);
        Assert.Same(sink, AudioSystem.Of(host.Context).Sink);
        // A stereo clip at a rate the device cannot play, so conversion and resampling run too.
        var clip = new AudioClip("tone", Enumerable.Range(0, 96000 * 2).Select(i => MathF.Sin(i * 0.01f) * 0.5f).ToArray(), channels: 2, frequency: 96000);
        var first = new SceneObject("first").AddComponent<SoundPlayer>();
        var second = new SceneObject("second").AddComponent<SoundPlayer>();
        first.Clip = second.Clip = clip;

        first.Loop = true;
        first.Volume = 0.3f;
        first.Play();
        second.Play();
        host.Step();

        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);
        first.Loop = false;
        first.Stop();
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        second.Stop();
        Assert.False(second.IsPlaying);

        first.Clip = new AudioClip("empty", [], channels: 1, frequency: 44100);
        first.Play();
        Assert.False(first.IsPlaying);
    }
}
