/*
 * Draws the ground tiles of the map. DemoContent goes through Kinds and adds each tile to a sheet
 * under its name, which is also the name Draw switches on. Draw seeds one Random from the tile's
 * name and hands it on to Grass and Speckle, so a tile's scatter depends only on its name and on
 * the order of the random draws. Adding, removing or reordering a draw shifts the details that
 * come after it in that tile.
 */
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Art;

/// <summary>The map's ground tiles, 64 pixels square, each with its own seeded scatter of detail.</summary>
public static class TileArt
{
    /// <summary>
    /// Only Speckle reads this for its range; the other positions are fixed numbers that assume 64.
    /// </summary>
    public const int Size = 64;

    /// <summary>Tile names as the map layout spells them, one letter each.</summary>
    public static readonly (char Letter, string Name)[] Kinds =
    [
        ('g', "grass"), ('f', "flowers"), ('p', "path"), ('w', "water"), ('t', "tree"), ('r', "rock"),
    ];

    public static Bitmap Draw(string name)
    {
        var b = new Bitmap(Size, Size);
        // Folds the letters into a seed that is the same on every run, which string.GetHashCode
        // does not promise. For "grass" the first step is 17 * 31 + 103 = 630. Long names may
        // overflow, which just wraps round.
        var random = new Random(name.Aggregate(17, (seed, c) => seed * 31 + c));
        switch (name)
        {
            case "grass":
                Grass(b, random);
                break;
            case "flowers":
                Grass(b, random);
                for (var i = 0; i < 7; i++)
                {
                    // Next leaves out its upper bound, so centres fall in 6 to 57. Petals reach
                    // 2.6 + 1.8 = 4.4 pixels out, so a flower stays inside the tile.
                    var (x, y) = (random.Next(6, 58), random.Next(6, 58));
                    var petal = i % 2 == 0 ? Rgba.Hex("#FFF8E1") : Rgba.Hex("#FFD54F");
                    for (var k = 0; k < 5; k++)
                    {
                        // Five petals, 72 degrees apart.
                        var a = k * 2 * MathF.PI / 5;
                        b.FillCircle(x + MathF.Cos(a) * 2.6f, y + MathF.Sin(a) * 2.6f, 1.8f, petal);
                    }

                    b.FillCircle(x, y, 1.4f, Rgba.Hex("#F57C00"));
                }

                break;
            case "path":
                b.Fill(Palette.Dirt);
                Speckle(b, random, Palette.DirtDark, 40, 1.2f, 2.8f);
                Speckle(b, random, Rgba.Hex("#C9A578"), 18, 1f, 2f);
                break;
            case "water":
                b.Fill(Palette.Water);
                for (var i = 0; i < 5; i++)
                {
                    // A ripple is 10 pixels wide, so starting at 49 at most keeps it inside the
                    // tile.
                    var (x, y) = (random.Next(6, 50), random.Next(8, 58));
                    b.Line(x, y, x + 5, y - 2, 2, Palette.WaterLight);
                    b.Line(x + 5, y - 2, x + 10, y, 2, Palette.WaterLight);
                }

                break;
            case "tree":
                Grass(b, random);
                // The order matters: shadow on the grass, trunk on the shadow, crown on the trunk.
                // The crown ends at y 48 and the trunk at 54, so 6 pixels of trunk show.
                b.FillEllipse(34, 54, 20, 6, Palette.Shadow);
                b.FillRect(29, 36, 8, 18, Palette.Bark);
                b.FillCircle(32, 26, 22, Palette.Outline);
                b.FillCircle(32, 26, 20, Palette.Leaf);
                b.FillCircle(25, 19, 9, Palette.LeafLight);
                b.FillCircle(40, 24, 6, Palette.LeafLight);
                break;
            case "rock":
                Grass(b, random);
                b.FillEllipse(33, 50, 22, 7, Palette.Shadow);
                b.FillPolygon(Palette.Outline, 10, 48, 16, 22, 32, 12, 50, 20, 56, 46, 34, 54);
                b.FillPolygon(Palette.Rock, 13, 46, 18, 24, 32, 15, 48, 22, 53, 44, 34, 51);
                b.FillPolygon(Palette.RockLight, 20, 26, 32, 18, 40, 22, 30, 30);
                break;
            default:
                throw new ArgumentException($"no tile is called '{name}'", nameof(name));
        }

        return b;
    }

    private static void Grass(Bitmap b, Random random)
    {
        b.Fill(Palette.Grass);
        for (var i = 0; i < 26; i++)
        {
            // Four draws per blade: x, y, lean and height. The lean is -2 to 2 and the height 3 to
            // 5 pixels upwards; a tip above the tile is clipped by Bitmap.
            var (x, y) = (random.Next(2, 62), random.Next(4, 62));
            // Every third blade is light: 9 of the 26.
            var shade = i % 3 == 0 ? Palette.GrassLight : Palette.GrassDark;
            b.Line(x, y, x + random.Next(-2, 3), y - random.Next(3, 6), 1.6f, shade);
        }
    }

    private static void Speckle(Bitmap b, Random random, Rgba colour, int count, float minRadius, float maxRadius)
    {
        for (var i = 0; i < count; i++)
        {
            // Centres may lie on the border, where the part outside is clipped. The radius runs
            // from minRadius up to just under maxRadius.
            b.FillCircle(random.Next(0, Size), random.Next(0, Size), minRadius + (float)random.NextDouble() * (maxRadius - minRadius), colour);
        }
    }
}
