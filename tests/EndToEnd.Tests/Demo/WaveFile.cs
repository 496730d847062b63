using System.Buffers.Binary;
using System.Text;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// A wave file as a sound device's recorder writes it: the RIFF header, a "fmt " chunk (plain or
/// extensible; 16-bit integer or 32-bit float samples) and the "data" chunk, other chunks skipped.
/// A file whose writer never got to close it still reads: the sizes it left unset are taken as
/// "to the end of the file".
/// </summary>
internal sealed class WaveFile
{
    private const ushort IntegerFormat = 1;
    private const ushort FloatFormat = 3;
    private const ushort ExtensibleFormat = 0xFFFE;

    private readonly int channels;
    private readonly int sampleRate;
    private readonly int dataOffset;
    private readonly int blockAlign;
    private readonly float[] samples;

    private WaveFile(int channels, int sampleRate, int dataOffset, int blockAlign, float[] samples)
    {
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.dataOffset = dataOffset;
        this.blockAlign = blockAlign;
        this.samples = samples;
    }

    public double Seconds => samples.Length / channels / (double)sampleRate;

    public static WaveFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Tag(bytes, 0) != "RIFF" || Tag(bytes, 8) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a RIFF wave file");
        }

        ReadOnlySpan<byte> format = default;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = Tag(bytes, at);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = at + 8;
            var unset = size == 0 || size > bytes.Length - body;
            if (id == "fmt " && !unset)
            {
                format = bytes.AsSpan(body, (int)size);
            }
            else if (id == "data")
            {
                if (format.IsEmpty)
                {
                    throw new InvalidDataException($"{path} has its data before its format");
                }

                return Decode(format, body, bytes.AsSpan(body, unset ? bytes.Length - body : (int)size));
            }
            else if (unset)
            {
                break;
            }

            at = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>
    /// The place in the recording, in seconds, that a file of <paramref name="fileLength"/> bytes had
    /// reached: sampling the length of the growing file at a moment ties that moment to the samples.
    /// </summary>
    public double SecondsAt(long fileLength) => (fileLength - dataOffset) / blockAlign / (double)sampleRate;

    /// <summary>The peak and the root mean square of every channel's samples between two places, in full-scale units.</summary>
    public (double Peak, double Rms) Level(double fromSeconds, double toSeconds)
    {
        if (fromSeconds < 0 || toSeconds <= fromSeconds || toSeconds > Seconds)
        {
            throw new ArgumentOutOfRangeException(nameof(toSeconds), $"{fromSeconds:0.000} s to {toSeconds:0.000} s is not within the recording's {Seconds:0.000} s");
        }

        var span = samples.AsSpan((int)(fromSeconds * sampleRate) * channels, (int)((toSeconds - fromSeconds) * sampleRate) * channels);
        double peak = 0, squares = 0;
        foreach (var sample in span)
        {
            peak = Math.Max(peak, Math.Abs(sample));
            squares += (double)sample * sample;
        }

        return (peak, Math.Sqrt(squares / Math.Max(1, span.Length)));
    }

    private static WaveFile Decode(ReadOnlySpan<byte> format, int dataOffset, ReadOnlySpan<byte> data)
    {
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        if (tag == ExtensibleFormat)
        {
            // The sub-format's GUID begins with the plain format tag it stands for.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
        }

        var frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (tag, bits) switch
            {
                (IntegerFormat, 16) => BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f,
                (FloatFormat, 32) => BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]),
                _ => throw new InvalidDataException($"samples of format {tag} with {bits} bits are not read here"),
            };
        }

        return new WaveFile(channels, sampleRate, dataOffset, blockAlign, samples);
    }

    private static string Tag(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);
}
