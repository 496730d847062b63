/*
 * Holds a picture in memory and draws smooth-edged shapes into it. The shape methods reduce to a
 * bounding box and an inside test handed to FillShape, which counts the samples hit in each pixel
 * and passes the share to Blend. Blend mixes the colour with what is there, so the order of calls
 * decides what ends up on top. Fill, Paste and the indexer's setter overwrite instead of blending.
 * Colours are stored with straight alpha, not multiplied into the channels.
 */
namespace Demo.ContentBuilder.Imaging;

/// <summary>
/// A picture being drawn: RGBA pixels, row 0 at the top as in an image file. Shapes are given by an
/// inside test and drawn with 4×4 samples per pixel, so their edges come out smooth; colours are
/// laid over what is there (source over).
/// </summary>
public sealed class Bitmap
{
    private const int Samples = 4;
    /// <summary>
    /// Row by row from the top: pixel (x, y) sits at y * Width + x.
    /// </summary>
    private readonly Rgba[] pixels;

    public Bitmap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Does not check x against the width: in a picture 48 wide, (48, 0) lands on (0, 1). Callers
    /// keep both in range, as Blend and Paste do.
    /// </summary>
    public Rgba this[int x, int y]
    {
        get => pixels[y * Width + x];
        set => pixels[y * Width + x] = value;
    }

    public void Fill(Rgba color) => Array.Fill(pixels, color);

    /// <summary>Blends <paramref name="color"/> over one pixel with the given coverage (0 to 1); outside the picture nothing happens.</summary>
    public void Blend(int x, int y, Rgba color, float coverage = 1f)
    {
        // As uint a negative number becomes huge, so one comparison covers both ends of the range.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f)
        {
            return;
        }

        // Coverage scales the colour's own alpha, so a half-covered edge pixel counts as half
        // transparent.
        var alpha = color.A / 255f * Math.Min(coverage, 1f);
        var under = this[x, y];
        var underAlpha = under.A / 255f;
        var outAlpha = alpha + underAlpha * (1f - alpha);
        // Both the colour and the pixel are fully clear; going on would divide by zero.
        if (outAlpha <= 0f)
        {
            return;
        }

        // Dividing by outAlpha takes the weights back out, which straight alpha needs. Opaque
        // white at coverage 0.5 on a clear pixel gives 255 * 0.5 / 0.5 = 255 with alpha 128, not a
        // grey. Black at 0.5 on opaque white gives 127.5, rounded to 128.
        byte Channel(byte top, byte bottom) =>
            (byte)Math.Clamp(MathF.Round((top * alpha + bottom * underAlpha * (1f - alpha)) / outAlpha), 0, 255);

        this[x, y] = new Rgba(Channel(color.R, under.R), Channel(color.G, under.G), Channel(color.B, under.B), (byte)MathF.Round(outAlpha * 255f));
    }

    /// <summary>Fills the points for which <paramref name="inside"/> holds, within the box (pixel units, y down).</summary>
    public void FillShape(float left, float top, float right, float bottom, Func<float, float, bool> inside, Rgba color)
    {
        // The box is widened to whole pixels and cut to the picture, so shapes may hang over the
        // edge or miss it altogether. Because of the widening, the inside test must itself reject
        // points beyond the shape.
        var x0 = Math.Max(0, (int)MathF.Floor(left));
        var y0 = Math.Max(0, (int)MathF.Floor(top));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples lie at 0.125, 0.375, 0.625 and 0.875 of the pixel in both
                        // directions. Eight hits of 16 give a coverage of 0.5.
                        if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))
                        {
                            hits++;
                        }
                    }
                }

                Blend(x, y, color, hits / (float)(Samples * Samples));
            }
        }
    }

    /// <summary>
    /// Left and top edges belong to the rectangle, right and bottom ones do not, so neighbours that
    /// share an edge never claim the same sample.
    /// </summary>
    public void FillRect(float x, float y, float width, float height, Rgba color) =>
        FillShape(x, y, x + width, y + height, (px, py) => px >= x && px < x + width && py >= y && py < y + height, color);

    public void FillRoundRect(float x, float y, float width, float height, float radius, Rgba color)
    {
        // A larger radius would make the corner zones overlap.
        var r = Math.Min(radius, Math.Min(width, height) / 2f);
        FillShape(x, y, x + width, y + height, (px, py) =>
        {
            // How far the point lies outside the inner rectangle, 0 when within it. With a 20 by
            // 20 square at (0, 0) and radius 4, point (1, 1) gives 3 and 3: 18 exceeds 16, so it
            // is cut off. Point (1, 10) gives 3 and 0 and stays.
            var dx = Math.Max(Math.Max(x + r - px, px - (x + width - r)), 0f);
            var dy = Math.Max(Math.Max(y + r - py, py - (y + height - r)), 0f);
            return px >= x && px <= x + width && py >= y && py <= y + height && dx * dx + dy * dy <= r * r;
        }, color);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba color) =>
        FillShape(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
        {
            // Scaled by the radii, the ellipse becomes a circle of radius 1. With a zero radius
            // the test fails and nothing is drawn.
            var nx = (px - cx) / rx;
            var ny = (py - cy) / ry;
            return nx * nx + ny * ny <= 1f;
        }, color);

    public void FillCircle(float cx, float cy, float r, Rgba color) => FillEllipse(cx, cy, r, r, color);

    /// <summary>A ring between two radii.</summary>
    public void FillRing(float cx, float cy, float outer, float inner, Rgba color) =>
        FillShape(cx - outer, cy - outer, cx + outer, cy + outer, (px, py) =>
        {
            // Squared distances save a square root. Outer comes before inner; swapped, no point
            // would pass.
            var d = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d <= outer * outer && d >= inner * inner;
        }, color);

    /// <summary>A thick line with round ends (a capsule).</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba color)
    {
        var r = thickness / 2f;
        var dx = x1 - x0;
        var dy = y1 - y0;
        var lengthSquared = dx * dx + dy * dy;
        FillShape(Math.Min(x0, x1) - r, Math.Min(y0, y1) - r, Math.Max(x0, x1) + r, Math.Max(y0, y1) + r, (px, py) =>
        {
            // The nearest point on the line, as a fraction of its length. Clamping makes the ends
            // round: for (0, 0) to (10, 0) with thickness 4, point (11, 1) has t 1.1, cut to 1,
            // and lies within 2 of the end. A line of no length becomes a dot.
            var t = lengthSquared == 0 ? 0 : Math.Clamp(((px - x0) * dx + (py - y0) * dy) / lengthSquared, 0f, 1f);
            var ex = px - (x0 + t * dx);
            var ey = py - (y0 + t * dy);
            return ex * ex + ey * ey <= r * r;
        }, color);
    }

    /// <summary>A filled polygon (even-odd rule), points as x, y pairs.</summary>
    public void FillPolygon(Rgba color, params float[] points)
    {
        if (points.Length < 6 || points.Length % 2 != 0)
        {
            throw new ArgumentException("a polygon needs at least three x, y pairs", nameof(points));
        }

        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < points.Length; i += 2)
        {
            left = Math.Min(left, points[i]);
            right = Math.Max(right, points[i]);
            top = Math.Min(top, points[i + 1]);
            bottom = Math.Max(bottom, points[i + 1]);
        }

        FillShape(left, top, right, bottom, (px, py) => InsidePolygon(points, px, py), color);
    }

    /// <summary>Copies <paramref name="source"/> in with its top-left corner at (x, y).</summary>
    public void Paste(Bitmap source, int x, int y)
    {
        for (var sy = 0; sy < source.Height; sy++)
        {
            for (var sx = 0; sx < source.Width; sx++)
            {
                if ((uint)(x + sx) < (uint)Width && (uint)(y + sy) < (uint)Height)
                {
                    // A plain copy: clear source pixels also replace what was there.
                    this[x + sx, y + sy] = source[sx, sy];
                }
            }
        }
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully transparent; null for an empty picture.</summary>
    public (int X, int Y, int Width, int Height)? OpaqueBounds()
    {
        // Impossible starting values, so the first visible pixel sets all four; right still at -1
        // means none was found.
        int left = Width, top = Height, right = -1, bottom = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (this[x, y].A != 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        // The edges are inclusive, hence the + 1: columns 3 to 5 are 3 wide.
        return right < 0 ? null : (left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>
    /// Copies whole row pieces without clipping, so the rectangle must lie inside the picture. One
    /// too wide would run on into the next row or past the end.
    /// </summary>
    public Bitmap Crop(int x, int y, int width, int height)
    {
        var result = new Bitmap(width, height);
        for (var row = 0; row < height; row++)
        {
            Array.Copy(pixels, (y + row) * Width + x, result.pixels, row * width, width);
        }

        return result;
    }

    /// <summary>
    /// A view of the live pixels, not a copy.
    /// </summary>
    internal ReadOnlySpan<Rgba> Row(int y) => pixels.AsSpan(y * Width, Width);

    private static bool InsidePolygon(float[] p, float x, float y)
    {
        var inside = false;
        // Starting j at the last point includes the edge that closes the polygon.
        for (int i = 0, j = p.Length - 2; i < p.Length; j = i, i += 2)
        {
            var (xi, yi, xj, yj) = (p[i], p[i + 1], p[j], p[j + 1]);
            // Counts the edges to the right of the point; an odd number means inside. The strict
            // test on both ends counts a shared corner once and skips level edges, which would
            // divide by zero. In a square from (0, 0) to (4, 4), point (1, 1) has only the edge at
            // x 4 to its right.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
