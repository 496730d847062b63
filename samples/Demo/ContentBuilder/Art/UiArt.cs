/*
 * Draws the pictures of the interface, each method returning a new Bitmap that DemoContent saves
 * as a PNG. The attack, bag and gear buttons start from RoundButton, which paints the disc, gloss
 * and rim, and then add their symbol on top. Symbols are mostly given as fractions of the size,
 * while rims and borders have fixed pixel widths, so a very different size changes the
 * proportions.
 */
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Art;

/// <summary>
/// The interface pictures: panels drawn at the sizes they are shown (the interface has no sliced
/// images, so a stretched panel would bend its corners), round buttons with their symbols, the
/// joystick, the gold coin.
/// </summary>
public static class UiArt
{
    public static Bitmap Panel(int width, int height, Rgba? fill = null)
    {
        var b = new Bitmap(width, height);
        b.FillRoundRect(0, 0, width, height, 14, Palette.PanelEdge);
        // The inset of 3 and the radius of 14 - 3 = 11 keep the border equally wide round the
        // corners. The fill is blended over the edge colour, so a fill with alpha takes on some of
        // it.
        b.FillRoundRect(3, 3, width - 6, height - 6, 11, fill ?? Palette.PanelDark);
        return b;
    }

    public static Bitmap Button(int width, int height, Rgba colour, Rgba light)
    {
        var b = new Bitmap(width, height);
        // Half the height as radius makes the ends semicircles, and a square size such as 44 by 44
        // a full circle.
        b.FillRoundRect(0, 0, width, height, height / 2f, Palette.Outline);
        b.FillRoundRect(2, 2, width - 4, height - 4, height / 2f - 2, colour);
        // The gloss covers the upper half only. At height 46 it is 19 high and asks for a radius
        // of 11.5, which FillRoundRect cuts to 9.5.
        b.FillRoundRect(6, 4, width - 12, height / 2f - 4, height / 4f, light.WithAlpha(120));
        return b;
    }

    public static Bitmap White(int size)
    {
        var b = new Bitmap(size, size);
        b.Fill(Palette.White);
        return b;
    }

    public static Bitmap AttackButton(int size)
    {
        var b = RoundButton(size, Palette.Attack, Palette.AttackLight);
        var c = size / 2f;
        var r = size * 0.3f;
        // The sword runs from lower left to upper right, at size 150 from (30, 120) to (120, 30).
        // The dark stroke goes first, then blade, guard and grip, each covering part of what is
        // below.
        b.Line(c - r, c + r, c + r, c - r, size * 0.09f, Palette.Outline);
        b.Line(c - r * 0.8f, c + r * 0.8f, c + r, c - r, size * 0.06f, Palette.Blade);
        b.Line(c - r * 0.55f, c + r * 0.05f, c - r * 0.05f, c + r * 0.55f, size * 0.06f, Palette.Gold);
        b.Line(c - r, c + r, c - r * 0.6f, c + r * 0.6f, size * 0.07f, Palette.Leather);
        return b;
    }

    public static Bitmap BagButton(int size)
    {
        var b = RoundButton(size, Palette.Button, Palette.ButtonLight);
        var c = size / 2f;
        b.FillRoundRect(c - size * 0.22f, c - size * 0.12f, size * 0.44f, size * 0.36f, size * 0.08f, Palette.Leather);
        // The ring is centred on the top edge of the bag in the bag's own colour, so its lower
        // half merges with the body and the upper half reads as the handle.
        b.FillRing(c, c - size * 0.12f, size * 0.12f, size * 0.07f, Palette.Leather);
        b.FillRect(c - size * 0.04f, c, size * 0.08f, size * 0.08f, Palette.Gold);
        return b;
    }

    public static Bitmap GearButton(int size)
    {
        var b = RoundButton(size, Palette.Button, Palette.ButtonLight);
        var c = size / 2f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // Eight thick spokes from the centre. The hub drawn next hides their inner part and
            // leaves the ends as teeth.
            b.Line(c, c, c + MathF.Cos(a) * size * 0.27f, c + MathF.Sin(a) * size * 0.27f, size * 0.1f, Palette.Steel);
        }

        b.FillCircle(c, c, size * 0.19f, Palette.Steel);
        // The hole is painted in the button's face colour, not cut out.
        b.FillCircle(c, c, size * 0.08f, Palette.Button);
        return b;
    }

    public static Bitmap JoystickBase(int size)
    {
        var b = new Bitmap(size, size);
        var c = size / 2f;
        b.FillCircle(c, c, c, Rgba.Hex("#00000040"));
        b.FillRing(c, c, c, c - 5, Rgba.Hex("#FFFFFF99"));
        for (var i = 0; i < 4; i++)
        {
            // With y pointing down, the four steps are right, down, left and up.
            var a = i * MathF.PI / 2;
            var (x, y) = (c + MathF.Cos(a) * c * 0.78f, c + MathF.Sin(a) * c * 0.78f);
            // A triangle with its tip 8 pixels outwards and the other corners 2.2 radians (about
            // 126 degrees) to either side. The 8 does not scale with the size.
            b.FillPolygon(Rgba.Hex("#FFFFFF80"),
                x + MathF.Cos(a) * 8, y + MathF.Sin(a) * 8,
                x + MathF.Cos(a + 2.2f) * 8, y + MathF.Sin(a + 2.2f) * 8,
                x + MathF.Cos(a - 2.2f) * 8, y + MathF.Sin(a - 2.2f) * 8);
        }

        return b;
    }

    public static Bitmap JoystickKnob(int size)
    {
        var b = new Bitmap(size, size);
        var c = size / 2f;
        b.FillCircle(c, c, c, Rgba.Hex("#FFFFFFB0"));
        b.FillCircle(c, c, c - 6, Rgba.Hex("#E0E6EEE0"));
        b.FillCircle(c - c * 0.25f, c - c * 0.25f, c * 0.3f, Rgba.Hex("#FFFFFF90"));
        return b;
    }

    public static Bitmap Coin(int size)
    {
        var b = new Bitmap(size, size);
        var c = size / 2f;
        b.FillCircle(c, c, c, Palette.GoldDark);
        b.FillCircle(c, c, c - 2, Palette.Gold);
        // An embossed circle, about 9.3 to 7.2 pixels from the centre at size 30.
        b.FillRing(c, c, c * 0.62f, c * 0.48f, Palette.GoldDark);
        b.FillCircle(c - c * 0.3f, c - c * 0.35f, c * 0.18f, Rgba.Hex("#FFF3B0"));
        return b;
    }

    /// <summary>A small red dot that tells of something new.</summary>
    public static Bitmap Badge(int size)
    {
        var b = new Bitmap(size, size);
        b.FillCircle(size / 2f, size / 2f, size / 2f, Palette.White);
        b.FillCircle(size / 2f, size / 2f, size / 2f - 2, Palette.Attack);
        return b;
    }

    /// <summary>A downward arrow for the hint above the attack button.</summary>
    public static Bitmap HintArrow(int size)
    {
        var b = new Bitmap(size, size);
        b.FillPolygon(Palette.Outline, 2, size * 0.35f, size - 2, size * 0.35f, size / 2f, size - 1);
        b.FillPolygon(Palette.Gold, 7, size * 0.4f, size - 7, size * 0.4f, size / 2f, size - 7);
        b.FillRect(size * 0.35f, 1, size * 0.3f, size * 0.42f, Palette.Outline);
        // The gold shaft reaches 2 pixels lower than its dark one, to 19.8 against 17.8 at size
        // 40, so it joins the gold head with no dark line between them.
        b.FillRect(size * 0.35f + 3, 3, size * 0.3f - 6, size * 0.42f, Palette.Gold);
        return b;
    }

    private static Bitmap RoundButton(int size, Rgba colour, Rgba light)
    {
        var b = new Bitmap(size, size);
        var c = size / 2f;
        b.FillCircle(c, c, c, Palette.Outline);
        b.FillCircle(c, c, c - 3, colour);
        b.FillEllipse(c, c - c * 0.4f, c * 0.6f, c * 0.3f, light.WithAlpha(110));
        // Drawn last, over the outer 3 pixels of the face. At size 76 the dark edge spans radii 38
        // to 35 and this rim 35 to 32.
        b.FillRing(c, c, c - 3, c - 6, Palette.PanelEdge);
        return b;
    }
}
