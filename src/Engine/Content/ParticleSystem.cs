using Engine.Core;

namespace Engine.Content;

/// <summary>
/// A particle effect's playback: it plays for <see cref="Duration"/> seconds of game time, again and
/// again when looping. Headless it emits nothing; a backend draws the particles. With
/// <see cref="PlayOnStart"/> it plays whenever it becomes enabled and active, and it stops when disabled.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [Serialized]
    private float duration = 5f;

    [Serialized]
    private bool loop = true;

    [Serialized]
    private bool playOnStart = true;

    public float Duration
    {
        get => duration;
        set => duration = Math.Max(0f, value);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool PlayOnStart
    {
        get => playOnStart;
        set => playOnStart = value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current pass; a finished one-shot stays at its duration, a stopped system is at 0.</summary>
    public float PlayTime { get; private set; }

    /// <summary>Starts from the beginning; a system already playing goes on.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        PlayTime = 0f;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlayTime = 0f;
    }

    protected override void OnEnable()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        PlayTime += OwnerContext.Clock.DeltaTime;
        if (PlayTime < duration)
        {
            return;
        }

        if (loop && duration > 0f)
        {
            PlayTime %= duration;
            return;
        }

        PlayTime = duration;
        IsPlaying = false;
    }
}
