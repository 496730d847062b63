using System.Buffers.Binary;
using StbImageSharp;

namespace EndToEnd.Tests.Demo;

/// <summary>A picture of the screen, row 0 at the top: from a screenshot file, or from a virtual X screen's frame buffer.</summary>
internal sealed class ScreenImage
{
    /// <summary>Colour steps below which two captures count as showing the same (dithering, blending).</summary>
    private const int ChangeTolerance = 24;

    private readonly byte[] rgb;

    private ScreenImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static ScreenImage FromPng(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new ScreenImage(image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// Reads an X window dump, the form a virtual X screen keeps its frame buffer in: a header of
    /// 32-bit big-endian fields, the colour table, then the pixels (32 bits each here).
    /// </summary>
    public static ScreenImage FromWindowDump(byte[] dump)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4));
        var headerSize = (int)Field(0);
        var width = (int)Field(4);
        var height = (int)Field(5);
        var littleEndian = Field(7) == 0;
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var colours = (int)Field(19);
        if (bitsPerPixel != 32)
        {
            throw new InvalidDataException($"the screen has {bitsPerPixel} bits per pixel; 32 are read here");
        }

        var pixels = headerSize + colours * 12;
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = dump.AsSpan(pixels + y * bytesPerLine + x * 4, 4);
                var value = littleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
                var i = (y * width + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
            }
        }

        return new ScreenImage(width, height, rgb);
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public bool IsNear(int x, int y, (byte R, byte G, byte B) colour, int tolerance)
    {
        var (r, g, b) = this[x, y];
        return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
    }

    /// <summary>The share of the points of a grid over a rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int left, int top, int width, int height, Func<(byte R, byte G, byte B), bool> test, int step = 8)
    {
        int hits = 0, points = 0;
        for (var y = top; y < top + height; y += step)
        {
            for (var x = left; x < left + width; x += step)
            {
                points++;
                hits += test(this[x, y]) ? 1 : 0;
            }
        }

        return hits / (double)points;
    }

    /// <summary>The share of the points of a grid over a rectangle whose colour differs from <paramref name="earlier"/> by more than a little on some channel.</summary>
    public double ShareChanged(ScreenImage earlier, int left, int top, int width, int height, int step = 4) =>
        ShareChanged(earlier, 0, left, top, width, height, step);

    /// <summary>
    /// How far the rectangle's content has slid to the left since <paramref name="earlier"/> (up to
    /// <paramref name="most"/> pixels): the shift under which the two pictures differ least, and that difference.
    /// </summary>
    public (int Shift, double Mismatch) LeftwardShift(ScreenImage earlier, int left, int top, int width, int height, int most)
    {
        var best = (Shift: 0, Mismatch: double.MaxValue);
        for (var shift = 0; shift <= most && left + width + shift <= Width; shift += 2)
        {
            var mismatch = ShareChanged(earlier, shift, left, top, width, height, step: 4);
            if (mismatch < best.Mismatch)
            {
                best = (shift, mismatch);
            }
        }

        return best;
    }

    private double ShareChanged(ScreenImage earlier, int shift, int left, int top, int width, int height, int step)
    {
        int changed = 0, points = 0;
        for (var y = top; y < top + height; y += step)
        {
            for (var x = left; x < left + width; x += step)
            {
                var (r, g, b) = this[x, y];
                var (r0, g0, b0) = earlier[x + shift, y];
                points++;
                changed += Math.Max(Math.Abs(r - r0), Math.Max(Math.Abs(g - g0), Math.Abs(b - b0))) > ChangeTolerance ? 1 : 0;
            }
        }

        return changed / (double)points;
    }

    /// <summary>
    /// The columns and rows of a rectangle darker, by more than <paramref name="darker"/> steps of
    /// brightness, than the pixels two to either side of them along at least <paramref name="share"/>
    /// of their length: the straight lines a seam between tiles leaves (one or two pixels wide), which a
    /// picture's own short strokes and outlines do not.
    /// </summary>
    public List<string> DarkLines(int left, int top, int width, int height, int darker, double share)
    {
        var lines = new List<string>();
        for (var x = left + 2; x < left + width - 2; x++)
        {
            var dark = Count(top, height, y => IsDarkBetween(Brightness(x, y), Brightness(x - 2, y), Brightness(x + 2, y), darker));
            if (dark >= share * height)
            {
                lines.Add($"column {x} ({dark} of {height} pixels)");
            }
        }

        for (var y = top + 2; y < top + height - 2; y++)
        {
            var dark = Count(left, width, x => IsDarkBetween(Brightness(x, y), Brightness(x, y - 2), Brightness(x, y + 2), darker));
            if (dark >= share * width)
            {
                lines.Add($"row {y} ({dark} of {width} pixels)");
            }
        }

        return lines;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgb.Length; i += 3)
        {
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        }

        return seen.Count;
    }

    private static int Count(int from, int length, Func<int, bool> test)
    {
        var count = 0;
        for (var i = from; i < from + length; i++)
        {
            count += test(i) ? 1 : 0;
        }

        return count;
    }

    private static bool IsDarkBetween(int middle, int before, int after, int darker) => middle + darker < Math.Min(before, after);

    private int Brightness(int x, int y)
    {
        var (r, g, b) = this[x, y];
        return (3 * r + 6 * g + b) / 10;
    }
}
