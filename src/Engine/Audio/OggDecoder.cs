/*
 * Decodes a complete Ogg Vorbis stream into the interleaved samples of one AudioClip, with reader
 * failures turned into InvalidDataException so that callers see one error type for unreadable
 * data.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Reads Ogg Vorbis data into float samples.</summary>
internal static class OggDecoder
{
    public static bool Recognizes(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static AudioClip Decode(byte[] data, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            // TotalSamples counts per channel, so the capacity multiplies it by the channels; a
            // total too big for an int overflows here and ends as InvalidDataException through the
            // catch below.
            var samples = new List<float>(checked((int)Math.Max(0, reader.TotalSamples * channels)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }

            return new AudioClip(name, samples.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"the sound '{name}' is not readable Ogg Vorbis data: {e.Message}", e);
        }
    }
}
