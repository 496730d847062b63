using Engine.Audio;
using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Audio;

/// <summary>Gives an engine the sound device, or, without one, leaves it on its silent sink after one warning.</summary>
internal static class DesktopAudio
{
    public const string NoDeviceWarning = "No audio device is available; sound is silent.";

    /// <summary>The installed device sink, or null when <paramref name="openDevice"/> found no device.</summary>
    public static SoundEffectSink? Install(EngineContext engine, Action openDevice)
    {
        try
        {
            openDevice();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException)
        {
            Logger.Warning(NoDeviceWarning);
            return null;
        }

        var sink = new SoundEffectSink(engine.Clock);
        AudioSystem.Of(engine).Sink = sink;
        return sink;
    }

    public static SoundEffectSink? Install(EngineContext engine) => Install(engine, SoundEffect.Initialize);
}
