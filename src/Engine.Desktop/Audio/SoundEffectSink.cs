using Engine.Audio;
using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays clips on the sound device. Each clip becomes one sound effect, made when it is first played
/// and released once the clip is destroyed; each play is an instance of it. When the device goes
/// away, the sink warns once and from then on plays silently, keeping time as the headless sink does.
/// </summary>
internal sealed class SoundEffectSink : IAudioSink, IDisposable
{
    public const string DeviceLostWarning = "The audio device stopped working; sound is silent from now on.";

    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundEffectInstance> playing = new();
    private readonly List<AudioClip> released = new();
    private readonly HeadlessAudioSink silent;
    private bool deviceLost;

    public SoundEffectSink(Clock clock)
    {
        silent = new HeadlessAudioSink(clock);
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ReleaseFinished();
        if (deviceLost || clip.SampleCount == 0)
        {
            // The device takes no empty sounds; an empty clip plays silently for its zero length.
            return silent.Play(clip, loop, volume);
        }

        try
        {
            var instance = EffectOf(clip).CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            playing.Add(instance);
            return new Voice(instance);
        }
        catch (InstancePlayLimitException)
        {
            // Every device voice is busy: this sound is dropped, as a mixer at its limit drops it.
            return silent.Play(clip, loop, volume);
        }
        catch (NoAudioHardwareException)
        {
            deviceLost = true;
            Logger.Warning(DeviceLostWarning);
            return silent.Play(clip, loop, volume);
        }
    }

    public void Dispose()
    {
        foreach (var instance in playing)
        {
            instance.Dispose();
        }

        foreach (var effect in effects.Values)
        {
            effect.Dispose();
        }

        playing.Clear();
        effects.Clear();
    }

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var effect))
        {
            var pcm = Pcm.From(clip);
            effect = new SoundEffect(pcm.Bytes, pcm.Frequency, pcm.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            effects.Add(clip, effect);
        }

        return effect;
    }

    private void ReleaseFinished()
    {
        playing.RemoveAll(instance =>
        {
            if (instance.IsDisposed || instance.State == SoundState.Stopped)
            {
                instance.Dispose();
                return true;
            }

            return false;
        });

        foreach (var clip in effects.Keys)
        {
            if (clip.IsDestroyed)
            {
                released.Add(clip);
            }
        }

        foreach (var clip in released)
        {
            effects.Remove(clip, out var effect);
            effect!.Dispose();
        }

        released.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State != SoundState.Stopped;

        public float Volume
        {
            set
            {
                if (!instance.IsDisposed)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public bool Loop
        {
            set
            {
                if (!instance.IsDisposed)
                {
                    instance.IsLooped = value;
                }
            }
        }

        public void Stop()
        {
            if (!instance.IsDisposed)
            {
                instance.Stop();
            }
        }
    }
}
