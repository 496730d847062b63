/*
 * Turns float samples into the bytes of a complete WAV file in memory, a 44-byte header followed
 * by little-endian samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Demo.ContentBuilder.Sound;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    public const int SampleRate = 22050;

    public static byte[] Encode(float[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps a loud sample from overflowing the cast, which drops the
            // fraction: 0.5 becomes 16383, and 2.0 becomes 32767.
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        }

        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        writer.Write(36 + data.Length);
        writer.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        writer.Write(16);
        writer.Write((short)1); // PCM
        writer.Write((short)1); // mono
        writer.Write(SampleRate);
        // Bytes per second: 22050 samples of 2 bytes make 44100.
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        return output.ToArray();
    }
}
