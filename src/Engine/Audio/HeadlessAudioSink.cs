using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice is playing until its clip's length has passed on the engine's
/// real-time clock (which a virtual clock drives in tests), like a device that ignores the time scale.
/// </summary>
internal sealed class HeadlessAudioSink : IAudioSink
{
    private readonly Clock clock;

    public HeadlessAudioSink(Clock clock)
    {
        this.clock = clock;
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new Voice(clock, clip.Length, loop);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly Clock clock;
        private readonly double end;
        private bool stopped;

        public Voice(Clock clock, float length, bool loop)
        {
            this.clock = clock;
            end = clock.RealTimeExact + length;
            Loop = loop;
        }

        public bool IsPlaying => !stopped && (Loop || clock.RealTimeExact < end);

        public float Volume
        {
            set
            {
                // Nothing is heard headless.
            }
        }

        public bool Loop { private get; set; }

        public void Stop() => stopped = true;
    }
}
