/*
 * Converts a clip's float samples in three steps: From mixes the channels down if needed,
 * resamples if the rate is out of range, then packs each sample into two bytes. Mixing comes
 * first, so Resample already works on the output channel count.
 */
using Engine.Audio;

namespace Engine.Desktop.Audio;

/// <summary>
/// A clip's samples as the sound device takes them: 16-bit little-endian PCM, mono or stereo (more
/// channels are mixed down to mono), at a rate the device supports (others are resampled to the
/// nearest supported rate).
/// </summary>
internal readonly record struct Pcm(byte[] Bytes, int Channels, int Frequency)
{
    public const int MinFrequency = 8000;
    public const int MaxFrequency = 48000;

    public static Pcm From(AudioClip clip)
    {
        var channels = clip.Channels <= 2 ? clip.Channels : 1;
        var frames = Frames(clip.Samples, clip.Channels, channels);
        var frequency = Math.Clamp(clip.Frequency, MinFrequency, MaxFrequency);
        if (frequency != clip.Frequency)
        {
            frames = Resample(frames, channels, clip.Frequency, frequency);
        }

        var bytes = new byte[frames.Length * 2];
        for (var i = 0; i < frames.Length; i++)
        {
            // Clamping keeps loud samples from wrapping round in the cast. A sample of 0.5 gives
            // 16383.5, rounded to 16384 and stored as bytes 0x00, 0x40.
            var value = (short)MathF.Round(Math.Clamp(frames[i], -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
        }

        return new Pcm(bytes, channels, frequency);
    }

    private static float[] Frames(ReadOnlySpan<float> samples, int from, int to)
    {
        if (from == to)
        {
            return samples.ToArray();
        }

        // Integer division drops an incomplete last frame.
        var mixed = new float[samples.Length / from];
        for (var frame = 0; frame < mixed.Length; frame++)
        {
            var sum = 0f;
            for (var c = 0; c < from; c++)
            {
                sum += samples[frame * from + c];
            }

            mixed[frame] = sum / from;
        }

        return mixed;
    }

    /// <summary>Linear interpolation between neighbouring frames, channel by channel.</summary>
    private static float[] Resample(float[] samples, int channels, int from, int to)
    {
        var frames = samples.Length / channels;
        // The product is taken as long because at 48000 Hz it would overflow an int beyond 44739
        // frames.
        var outFrames = (int)((long)frames * to / from);
        var result = new float[outFrames * channels];
        for (var frame = 0; frame < outFrames; frame++)
        {
            var at = (double)frame * from / to;
            // Going from 4000 to 8000 Hz, output frame 3 sits at 1.5 and blends input frames 1 and
            // 2 equally. With 100 input frames, output frame 199 sits at 99.5, where both indexes
            // are held at 99 and the last frame repeats.
            var first = Math.Min((int)at, frames - 1);
            var second = Math.Min(first + 1, frames - 1);
            var t = (float)(at - first);
            for (var c = 0; c < channels; c++)
            {
                result[frame * channels + c] = samples[first * channels + c] * (1 - t) + samples[second * channels + c] * t;
            }
        }

        return result;
    }
}
