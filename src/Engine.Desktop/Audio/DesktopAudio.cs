using Engine.Audio;
using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Audio;

/// <summary>
/// Gives an engine the sound device, or, without one, leaves it on its silent sink after one warning.
/// Which device that is, the sound library decides by itself: its own configuration (a file named by
/// ALSOFT_CONF, for one) can send the output elsewhere, a wave file for instance.
/// </summary>
internal static class DesktopAudio
{
    public const string NoDeviceWarning = "No audio device is available; sound is silent.";

    // The sound library is process-wide and, once its start has failed, it reports a second start as
    // a success while staying broken; so a failure is remembered for the life of the process.
    private static bool startFailed;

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

    public static SoundEffectSink? Install(EngineContext engine) => Install(engine, StartSoundLibrary);

    private static void StartSoundLibrary()
    {
        if (startFailed)
        {
            throw new NoAudioHardwareException("the sound library failed to start earlier in this process");
        }

        try
        {
            AlsaMessages.Quiet(SoundEffect.Initialize);
        }
        catch
        {
            startFailed = true;
            throw;
        }
    }
}
