using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object. With <see cref="PlayOnStart"/> it starts whenever it becomes enabled
/// and active; it stops when disabled, deactivated or destroyed, and when its clip is changed.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    [Serialized]
    private AudioClip? clip;

    [Serialized]
    private bool playOnStart = true;

    [Serialized]
    private bool loop;

    [Serialized]
    private float volume = 1f;

    private IAudioVoice? voice;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value != clip)
            {
                Stop();
                clip = value;
            }
        }
    }

    public bool PlayOnStart
    {
        get => playOnStart;
        set => playOnStart = value;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null)
            {
                voice.Loop = value;
            }
        }
    }

    /// <summary>Loudness 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null)
            {
                voice.Volume = volume;
            }
        }
    }

    public bool IsPlaying => voice is { IsPlaying: true };

    /// <summary>Plays the clip from its beginning (restarting it if it was playing); nothing without a clip or while disabled.</summary>
    public void Play()
    {
        Stop();
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        voice = AudioSystem.Of(OwnerContext).Sink.Play(clip, loop, volume);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected override void OnEnable()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}
