/*
 * Turns RIFF WAVE bytes into an AudioClip of interleaved float samples. Decode walks the chunks
 * behind the 12-byte header, keeps the format chunk's fields in locals and skips ids it does not
 * know. The first data chunk ends the walk: ToFloats checks the encoding and converts its bytes,
 * so the format chunk has to come earlier in the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads RIFF WAVE data: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, plain or extensible.</summary>
internal static class WavDecoder
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;

    public static bool Recognizes(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        if (!Recognizes(data))
        {
            throw Fail(name, "it has no RIFF WAVE header");
        }

        int format = 0, channels = 0, frequency = 0, bits = 0, blockAlign = 0;
        var position = 12;
        // A chunk header takes 8 bytes, a 4-byte id and a little-endian size; a shorter tail ends
        // the walk.
        while (position + 8 <= data.Length)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(position + 4, 4));
            var body = data[(position + 8)..];

            // Streamed files may announce more than they hold; take what is there.
            body = body[..(int)Math.Min(size, (uint)body.Length)];
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                {
                    throw Fail(name, "its format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // An extensible header holds the real format code in the first two bytes of its
                // sub-format field at offset 24, hence the 26 bytes. A shorter one keeps 0xFFFE,
                // which ToFloats refuses.
                if (format == ExtensibleFormat && body.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw Fail(name, "its sound data comes before its format");
                }

                return new AudioClip(name, ToFloats(body, format, bits, channels, blockAlign, name), channels, frequency);
            }

            // Chunks are padded to an even length that their size leaves out: a 5-byte body moves
            // the position by 8 + 5 + 1 = 14.
            position += 8 + body.Length + (body.Length & 1);
        }

        throw Fail(name, "it holds no sound data");
    }

    private static float[] ToFloats(ReadOnlySpan<byte> body, int format, int bits, int channels, int blockAlign, string name)
    {
        var bytesPerSample = bits / 8;
        var valid = (format, bits) is (PcmFormat, 8 or 16 or 24 or 32) or (FloatFormat, 32 or 64);
        // Samples must be tightly packed, so 16-bit stereo needs a blockAlign of 2 * 2 = 4. With
        // channels above 0 this also keeps the division below from dividing by zero.
        if (!valid || blockAlign != bytesPerSample * channels)
        {
            throw Fail(name, $"its encoding (format {format}, {bits} bits, {channels} channels) is not supported");
        }

        // Rounding down drops an incomplete last frame: 10 bytes at a blockAlign of 4 give 2
        // frames.
        var frames = body.Length / blockAlign;
        var result = new float[frames * channels];
        for (var i = 0; i < result.Length; i++)
        {
            var sample = body.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned with silence at 128, the wider sizes are signed; dividing by
            // half the range gives -1 up to just under 1. For 24 bits, shifting up and back by 8
            // copies the sign bit: 0xFFFFFF becomes -1, not 16777215. Float samples are not
            // clamped.
            result[i] = (format, bits) switch
            {
                (PcmFormat, 8) => (sample[0] - 128) / 128f,
                (PcmFormat, 16) => BinaryPrimitives.ReadInt16LittleEndian(sample) / 32768f,
                (PcmFormat, 24) => ((sample[0] | (sample[1] << 8) | (sample[2] << 16)) << 8 >> 8) / 8388608f,
                (PcmFormat, _) => BinaryPrimitives.ReadInt32LittleEndian(sample) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(sample),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(sample),
            };
        }

        return result;
    }

    private static InvalidDataException Fail(string name, string reason) => new($"the sound '{name}' is not a readable WAV file: {reason}");
}
