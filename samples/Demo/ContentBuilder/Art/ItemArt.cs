/*
 * Draws each bag item as a small picture from hard-coded shapes. DemoContent walks Kinds, passes
 * each name to Draw and stores the result in the items sheet under that same name, so the list and
 * the switch must agree. Shapes are laid on in order, later ones covering earlier ones: a dark
 * shape goes down first and smaller coloured ones on top, which leaves a dark rim.
 */
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Art;

/// <summary>The icons of the bag's items, 48 pixels square.</summary>
public static class ItemArt
{
    /// <summary>
    /// The coordinates in Draw are written for this size and do not scale with it.
    /// </summary>
    public const int Size = 48;

    public static readonly string[] Kinds = ["sword", "shield", "potion_red", "potion_blue", "gem", "scroll", "ring", "bow"];

    public static Bitmap Draw(string kind)
    {
        var b = new Bitmap(Size, Size);
        switch (kind)
        {
            case "sword":
                // A 7-wide dark stroke under a 4-wide blade leaves 1.5 pixels of outline on each
                // side.
                b.Line(12, 36, 36, 12, 7, Palette.Outline);
                b.Line(14, 34, 36, 12, 4, Palette.Blade);
                b.Line(10, 28, 20, 38, 4, Palette.Gold);
                b.Line(8, 40, 14, 34, 5, Palette.Leather);
                break;
            case "shield":
                b.FillPolygon(Palette.Outline, 8, 8, 40, 8, 40, 24, 24, 44, 8, 24);
                b.FillPolygon(Palette.Armour, 11, 11, 37, 11, 37, 23, 24, 40, 11, 23);
                b.FillRect(22, 11, 4, 28, Palette.Gold);
                break;
            case "potion_red":
            case "potion_blue":
                var liquid = kind == "potion_red" ? Palette.Attack : Palette.Water;
                b.FillCircle(24, 30, 13, Palette.Outline);
                b.FillCircle(24, 30, 11, liquid);
                // The neck goes on after the liquid, so it covers the top of the bulb.
                b.FillRect(19, 8, 10, 12, Palette.Outline);
                b.FillRect(21, 10, 6, 10, Palette.Steel);
                b.FillRect(19, 5, 10, 5, Palette.Leather);
                b.FillCircle(20, 26, 3, Rgba.Hex("#FFFFFF90"));
                break;
            case "gem":
                b.FillPolygon(Palette.Outline, 24, 4, 42, 18, 24, 44, 6, 18);
                b.FillPolygon(Rgba.Hex("#26C6DA"), 24, 8, 38, 18, 24, 39, 10, 18);
                b.FillPolygon(Rgba.Hex("#B2EBF2"), 24, 8, 31, 18, 24, 22, 17, 18);
                break;
            case "scroll":
                b.FillRoundRect(10, 10, 28, 28, 4, Palette.Outline);
                b.FillRect(12, 12, 24, 24, Rgba.Hex("#F5E6C4"));
                // Gives lines at y 17, 22, 27 and 32. The two rods drawn afterwards cover the
                // paper's top and bottom edges.
                for (var y = 17; y < 33; y += 5)
                {
                    b.Line(15, y, 33, y, 1.5f, Rgba.Hex("#8D6E63"));
                }

                b.FillRoundRect(8, 8, 32, 6, 3, Palette.Leather);
                b.FillRoundRect(8, 34, 32, 6, 3, Palette.Leather);
                break;
            case "ring":
                b.FillRing(24, 28, 13, 8, Palette.Outline);
                b.FillRing(24, 28, 11.5f, 9.5f, Palette.Gold);
                b.FillCircle(24, 14, 6, Palette.Outline);
                b.FillCircle(24, 14, 4.5f, Rgba.Hex("#E040FB"));
                break;
            case "bow":
                // An arc of the circle round (6, 24), 30 to 35 pixels out. The test receives
                // picture coordinates, not box ones, and does not look at y by itself, so the top
                // and bottom of the box cut off the arc's ends.
                b.FillShape(6, 4, 44, 44, (x, y) =>
                {
                    var d = MathF.Sqrt((x - 6) * (x - 6) + (y - 24) * (y - 24));
                    return d is > 30 and < 35 && x > 12;
                }, Palette.Leather);
                b.Line(22, 6, 22, 42, 1.5f, Palette.Steel);
                break;
            default:
                // A name added to Kinds without a case above ends here.
                throw new ArgumentException($"no item is called '{kind}'", nameof(kind));
        }

        return b;
    }
}
