namespace Engine.Audio;

/// <summary>One clip being played by a sink.</summary>
public interface IAudioVoice
{
    /// <summary>True until the clip has played through (never, while looping) or the voice is stopped.</summary>
    bool IsPlaying { get; }

    /// <summary>Loudness 0..1.</summary>
    float Volume { set; }

    bool Loop { set; }

    void Stop();
}
