namespace Engine.Audio;

/// <summary>Where sound goes: the backend's audio device, or the headless stand-in.</summary>
public interface IAudioSink
{
    /// <summary>Starts playing a clip from its beginning.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, float volume);
}
