using Engine.Core;

namespace Engine.Audio;

/// <summary>One engine's audio output. It starts headless; a backend with a device installs its own sink.</summary>
public sealed class AudioSystem
{
    private IAudioSink sink;

    private AudioSystem(EngineContext context)
    {
        sink = new HeadlessAudioSink(context.Clock);
    }

    public IAudioSink Sink
    {
        get => sink;
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static AudioSystem Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new AudioSystem(c));
}
