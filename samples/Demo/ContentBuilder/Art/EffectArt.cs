/*
 * Draws one frame of a four-armed star on a new bitmap, from the back forward: glow, arms, white
 * centre.
 */
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Art;

/// <summary>Flip-books of small effects: a twinkling star.</summary>
public static class EffectArt
{
    public const int SparkleFrames = 8;

    public static Bitmap Sparkle(int frame, int size = 40)
    {
        var b = new Bitmap(size, size);
        var c = size / 2f;
        var t = frame / (float)SparkleFrames;
        // Rises from 0 to 1 at frame 4 and falls again; at size 40 the arms then reach 4 + 15 = 19
        // pixels.
        var grow = MathF.Sin(t * MathF.PI);
        var arm = 4 + grow * (c - 5);
        // A quarter turn per cycle brings four equal arms back onto themselves, so the last frame
        // leads into the first without a jump.
        var turn = t * MathF.PI / 2;
        var glow = Rgba.Hex("#FFF59D").WithAlpha((byte)(60 + 120 * grow));
        b.FillCircle(c, c, 3 + grow * 7, glow);
        for (var i = 0; i < 4; i++)
        {
            var a = turn + i * MathF.PI / 2;
            b.FillPolygon(Rgba.Hex("#FFFDE7"),
                c + MathF.Cos(a) * arm, c + MathF.Sin(a) * arm,
                c + MathF.Cos(a + 0.5f) * 3, c + MathF.Sin(a + 0.5f) * 3,
                c + MathF.Cos(a - 0.5f) * 3, c + MathF.Sin(a - 0.5f) * 3);
        }

        b.FillCircle(c, c, 2.5f, Palette.White);
        return b;
    }
}
