namespace Demo.ContentBuilder.Sound;

/// <summary>The sample's sounds, synthesised: a button click and a sword swing.</summary>
public static class SoundArt
{
    /// <summary>A short falling blip.</summary>
    public static float[] Click()
    {
        var samples = new float[WavWriter.SampleRate * 45 / 1000];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)WavWriter.SampleRate;
            var envelope = MathF.Exp(-t * 90);
            samples[i] = 0.5f * envelope * MathF.Sin(2 * MathF.PI * (1400 - 6000 * t) * t);
        }

        return samples;
    }

    /// <summary>Filtered noise that rises and falls: the air a blade cuts.</summary>
    public static float[] Swing()
    {
        var samples = new float[WavWriter.SampleRate * 180 / 1000];
        var random = new Random(7);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)samples.Length;
            var noise = (float)random.NextDouble() * 2 - 1;
            low += (noise - low) * (0.08f + 0.3f * t);
            samples[i] = 0.7f * MathF.Sin(MathF.PI * t) * low;
        }

        return samples;
    }
}
