/*
 * Checks the conversion of float clips to 16-bit PCM bytes: scaling, mixing down and resampling,
 * each on clips small enough to work out by hand.
 */
using Engine.Audio;
using Engine.Desktop.Audio;

namespace Engine.Desktop.Tests.Audio;

public sealed class PcmTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one runs with a fresh current context.
    /// </summary>
    public PcmTests() => new Engine.Core.EngineContext().MakeCurrent();

    [Fact]
    public void Samples_become_16_bit_little_endian_clamped_to_full_scale()
    {
        var pcm = Pcm.From(new AudioClip("c", [0f, 1f, -1f, 0.5f, 2f, -3f], channels: 2, frequency: 22050));

        Assert.Equal((2, 22050), (pcm.Channels, pcm.Frequency));
        // Full scale is 32767 both ways, so -1 gives -32767; 0.5 gives 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, Shorts(pcm.Bytes));
    }

    [Fact]
    public void More_than_two_channels_are_mixed_down_to_mono()
    {
        var pcm = Pcm.From(new AudioClip("c", [0.3f, 0.3f, 0.6f, -0.6f, 0f, 0f], channels: 3, frequency: 44100));

        Assert.Equal(1, pcm.Channels);
        // Each frame is averaged: 1.2 / 3 = 0.4 gives 13107, and -0.6 / 3 = -0.2 gives -6553.
        Assert.Equal(new short[] { 13107, -6553 }, Shorts(pcm.Bytes));
    }

    [Theory]
    [InlineData(4000, 8000, 8)]
    [InlineData(96000, 48000, 2)]
    public void Rates_the_device_cannot_play_are_resampled_to_the_nearest_it_can(int rate, int expectedRate, int expectedFrames)
    {
        var pcm = Pcm.From(new AudioClip("c", [0f, 0.25f, 0.5f, 0.75f], channels: 1, frequency: rate));

        Assert.Equal(expectedRate, pcm.Frequency);
        var samples = Shorts(pcm.Bytes);
        // The duration is kept: 4 frames at 4000 Hz become 8 at 8000 Hz.
        Assert.Equal(expectedFrames, samples.Length);
        Assert.Equal(0, samples[0]);
        // Interpolated between the original samples, never past them.
        Assert.All(samples, s => Assert.InRange(s, 0, (short)(0.75f * short.MaxValue + 1)));
        Assert.Equal(samples.Order(), samples);
    }

    /// <summary>
    /// The low byte comes first; the cast to short restores the sign.
    /// </summary>
    private static short[] Shorts(byte[] bytes) =>
        Enumerable.Range(0, bytes.Length / 2).Select(i => (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8))).ToArray();
}
