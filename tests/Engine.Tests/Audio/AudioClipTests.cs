/*
 * Checks that AudioClip.Decode turns WAV and Ogg Vorbis bytes into interleaved float samples, and
 * that data it cannot read fails with a message naming the clip. SoundFiles supplies the encoded
 * input, so the expected values follow from the bytes passed to it.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    private readonly EngineHost host = new();

    /// <summary>
    /// Every row encodes the same two samples. Eight-bit samples are unsigned around 128, so 192
    /// gives (192 - 128) / 128 = 0.5 and 0 gives -1. Wider integers are signed and little-endian:
    /// 0x4000 / 32768 = 0.5 and 0x8000 is -1. Format 3 holds floats.
    /// </summary>
    public static TheoryData<int, int, byte[], bool> Encodings => new()
    {
        // format, bits, the samples 0.5 and -1 as bytes, extensible
        { 1, 8, [192, 0], false },
        { 1, 16, [0x00, 0x40, 0x00, 0x80], false },
        { 1, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0x80], false },
        { 1, 32, [0, 0, 0, 0x40, 0, 0, 0, 0x80], false },
        { 3, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-1f)], false },
        { 3, 64, [.. BitConverter.GetBytes(0.5), .. BitConverter.GetBytes(-1.0)], false },
        { 1, 16, [0x00, 0x40, 0x00, 0x80], true },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_samples_of_every_common_encoding_become_floats(int format, int bits, byte[] samples, bool extensible)
    {
        var clip = AudioClip.Decode(SoundFiles.Wav(format, 2, 22050, bits, samples, extensible), "pair");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // SampleCount is per channel: two values over two channels make one.
        Assert.Equal(1, clip.SampleCount);
        Assert.Equal([0.5f, -1f], clip.Samples.ToArray());
    }

    [Fact]
    public void A_clip_lasts_its_samples_over_its_rate()
    {
        // 8000 bytes at 2 bytes per mono sample are 4000 samples, and 4000 / 8000 Hz is 0.5 s.
        var clip = AudioClip.Decode(SoundFiles.Wav(1, 1, 8000, 16, new byte[2 * 4000]), "half second");
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal("half second", clip.Name);
    }

    [Fact]
    public void Ogg_vorbis_data_is_decoded()
    {
        var clip = AudioClip.Decode(SoundFiles.ToneOgg, "tone");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(0.2f, clip.Length, 2);
        var left = new List<float>();
        var right = new List<float>();
        // Left and right values alternate, so each pass takes one pair. Absolute values keep the
        // wave's two halves from cancelling out in the average.
        for (var i = 0; i < clip.Samples.Length; i += 2)
        {
            left.Add(MathF.Abs(clip.Samples[i]));
            right.Add(MathF.Abs(clip.Samples[i + 1]));
        }

        Assert.True(left.Max() > 0.2f);
        // The tone is on the left only; a lossy decoder need not give exact silence, so the right
        // is held to under a tenth of the left's average.
        Assert.True(right.Average() < left.Average() / 10);
    }

    /// <summary>
    /// The three inputs fail at different depths: no known signature, an Ogg signature with nothing
    /// usable after it, and a RIFF/WAVE header without any chunks.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, "neither WAV nor Ogg Vorbis")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0 }, "not readable Ogg Vorbis data")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "holds no sound data")]
    public void Unreadable_sound_data_fails_with_the_clip_name(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(data, "bad"));
        Assert.Contains("'bad'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Unsupported_wav_encodings_are_refused()
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(SoundFiles.Wav(2, 1, 8000, 4, new byte[8]), "adpcm"));
        // The message must give the format and bit depth from the header, so the refused encoding
        // can be identified.
        Assert.Contains("format 2, 4 bits", e.Message);
    }
}
