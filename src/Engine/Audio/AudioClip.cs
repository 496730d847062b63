using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A decoded sound: interleaved float samples (-1..1), a channel count and a sample rate. WAV and
/// Ogg Vorbis data are decoded once when the clip is made.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] samples;

    public AudioClip(string name, float[] interleavedSamples, int channels, int frequency)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (channels <= 0 || frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"a clip needs channels and a sample rate, not {channels} and {frequency}");
        }

        if (interleavedSamples.Length % channels != 0)
        {
            throw new ArgumentException($"{interleavedSamples.Length} samples do not split into {channels} channels", nameof(interleavedSamples));
        }

        samples = interleavedSamples;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleCount => samples.Length / Channels;

    /// <summary>Seconds of sound.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>All samples, channel by channel within each sample frame.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Decodes WAV or Ogg Vorbis data, told apart by their first bytes.</summary>
    public static AudioClip Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WavDecoder.Recognizes(data))
        {
            return WavDecoder.Decode(data, name);
        }

        if (OggDecoder.Recognizes(data))
        {
            return OggDecoder.Decode(data, name);
        }

        throw new InvalidDataException($"the sound '{name}' is neither WAV nor Ogg Vorbis data");
    }
}
