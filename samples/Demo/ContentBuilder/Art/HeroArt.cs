using System.Globalization;
using System.Numerics;
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Art;

/// <summary>
/// Draws the hero, a small knight seen from above at an angle, frame by frame: standing, walking and
/// attacking, in the five directions from facing the viewer to facing away (south, south-east, east,
/// north-east, north). The game mirrors the east-side frames for the three western directions. Every
/// frame is cut to its opaque pixels and gets a placement: the offset of its top-left corner from
/// the hero's foot point, in pixels.
/// </summary>
public static class HeroArt
{
    public const int DrawnDirections = 5;

    public static readonly (string Name, int Frames)[] Actions = [("idle", 4), ("walk", 6), ("attack", 6)];

    private const int Canvas = 140;
    private const float FootX = 70;
    private const float FootY = 122;

    /// <summary>Screen angle (degrees, y down) the hero faces in each drawn direction.</summary>
    private static readonly float[] FacingDegrees = [90, 45, 0, -45, -90];

    /// <summary>Name of a frame: action, direction and frame number.</summary>
    public static string FrameName(string action, int direction, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{action}_{direction}_{frame}");

    /// <summary>Every frame, cut to size, with its placement (pixels right of and below the foot point).</summary>
    public static IEnumerable<(string Name, Bitmap Picture, Vector2 Placement)> Frames()
    {
        foreach (var (action, count) in Actions)
        {
            for (var direction = 0; direction < DrawnDirections; direction++)
            {
                for (var frame = 0; frame < count; frame++)
                {
                    var full = new Bitmap(Canvas, Canvas);
                    Draw(full, action, direction, frame / (float)count);
                    var (x, y, w, h) = full.OpaqueBounds() ?? throw new InvalidOperationException("an empty hero frame");
                    yield return (FrameName(action, direction, frame), full.Crop(x, y, w, h), new Vector2(x - FootX, y - FootY));
                }
            }
        }
    }

    /// <summary>A head-and-shoulders picture for the hero panel.</summary>
    public static Bitmap Portrait(int size)
    {
        var full = new Bitmap(Canvas, Canvas);
        Draw(full, "idle", 0, 0);
        var picture = new Bitmap(size, size);
        picture.FillCircle(size / 2f, size / 2f, size / 2f, Rgba.Hex("#2B3445"));
        var scale = Canvas * 0.55f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - size / 2f;
                var dy = y - size / 2f;
                if (dx * dx + dy * dy > size * size / 4f)
                {
                    continue;
                }

                var sx = (int)(FootX + dx * scale);
                var sy = (int)(62 + dy * scale);
                if (sx >= 0 && sy >= 0 && sx < Canvas && sy < Canvas)
                {
                    picture.Blend(x, y, full[sx, sy]);
                }
            }
        }

        picture.FillRing(size / 2f, size / 2f, size / 2f, size / 2f - 3, Palette.PanelEdge);
        return picture;
    }

    private static void Draw(Bitmap b, string action, int direction, float t)
    {
        var facing = FacingDegrees[direction] * MathF.PI / 180f;
        var fx = MathF.Cos(facing);          // towards screen right
        var toward = MathF.Sin(facing);      // towards the viewer (south)
        var away = toward < -0.2f;
        var phase = t * 2 * MathF.PI;

        float bob, stride, lunge = 0;
        switch (action)
        {
            case "walk":
                bob = MathF.Abs(MathF.Sin(phase)) * 3;
                stride = MathF.Sin(phase) * 7;
                break;
            case "attack":
                bob = 0;
                stride = 0;
                lunge = MathF.Sin(t * MathF.PI) * 6;
                break;
            default:
                bob = (1 - MathF.Cos(phase)) * 1.2f;
                stride = 0;
                break;
        }

        var cx = FootX + fx * lunge;
        var footY = FootY + toward * lunge * 0.5f;

        b.FillEllipse(cx, footY, 24, 8, Palette.Shadow);

        // Legs: a pair of boots that swing along the facing direction while walking.
        var hipSpread = 8 * (1 - 0.55f * MathF.Abs(fx));
        for (var side = -1; side <= 1; side += 2)
        {
            var swing = stride * side;
            var hx = cx + side * hipSpread;
            var kx = hx + fx * swing;
            var ky = footY - 3 + toward * swing * 0.4f;
            b.Line(hx, footY - 26 - bob, kx, ky - 4, 11, Palette.Outline);
            b.Line(hx, footY - 26 - bob, kx, ky - 4, 8, Palette.Leather);
            b.FillEllipse(kx + fx * 2, ky, 6.5f, 4.5f, Palette.Boots);
        }

        var bodyTop = footY - 58 - bob;
        var swordBehind = away;
        var sword = SwordPose(action, t, facing, cx, bodyTop, fx, toward);
        if (swordBehind)
        {
            DrawSword(b, sword);
        }

        // Cape: hangs behind; seen whole from the back, as a rim from the front.
        if (away)
        {
            b.FillPolygon(Palette.Outline, cx - 19, bodyTop + 2, cx + 19, bodyTop + 2, cx + 24, footY - 14 - bob, cx - 24, footY - 14 - bob);
            b.FillPolygon(Palette.Cape, cx - 17, bodyTop + 4, cx + 17, bodyTop + 4, cx + 22, footY - 16 - bob, cx - 22, footY - 16 - bob);
        }
        else
        {
            var capeShift = -fx * 8;
            b.FillPolygon(Palette.Cape, cx - 16 + capeShift, bodyTop + 4, cx + 16 + capeShift, bodyTop + 4, cx + 20 + capeShift, footY - 20 - bob, cx - 20 + capeShift, footY - 20 - bob);
        }

        // Body: armour with a lighter chest plate facing the viewer, and a belt.
        var bodyWidth = 34 - 8 * MathF.Abs(fx);
        b.FillRoundRect(cx - bodyWidth / 2 - 2, bodyTop - 2, bodyWidth + 4, 36, 10, Palette.Outline);
        b.FillRoundRect(cx - bodyWidth / 2, bodyTop, bodyWidth, 32, 9, Palette.Armour);
        if (!away)
        {
            b.FillRoundRect(cx - bodyWidth / 4 + fx * 5, bodyTop + 4, bodyWidth / 2, 16, 6, Palette.ArmourLight);
        }

        b.FillRect(cx - bodyWidth / 2, bodyTop + 22, bodyWidth, 5, Palette.Leather);
        b.FillRect(cx - 3 + fx * 6, bodyTop + 22, 6, 5, Palette.Gold);

        // Head: a steel helmet with a red plume; eyes look the way the hero faces.
        var headX = cx + fx * 3;
        var headY = bodyTop - 14;
        b.FillCircle(headX, headY, 17, Palette.Outline);
        b.FillCircle(headX, headY, 15, Palette.Skin);
        b.FillShape(headX - 16, headY - 16, headX + 16, headY + 2, (px, py) =>
        {
            var dx = px - headX;
            var dy = py - headY;
            var inHead = dx * dx + dy * dy <= 15.5f * 15.5f;
            var visor = away ? py < headY + 8 : py < headY - 3 + MathF.Abs(dx - fx * 9) * 0.12f;
            return inHead && visor;
        }, Palette.Steel);
        if (away)
        {
            b.FillShape(headX - 16, headY - 16, headX + 16, headY + 16, (px, py) =>
            {
                var dx = px - headX;
                var dy = py - headY;
                return dx * dx + dy * dy <= 15.5f * 15.5f;
            }, Palette.Steel);
        }

        b.Line(headX - fx * 4, headY - 15, headX - fx * 12, headY - 24, 6, Palette.Cape);

        if (!away)
        {
            var spread = 6 * (1 - 0.7f * MathF.Abs(fx));
            var eyeX = headX + fx * 7;
            var eyeY = headY + 3;
            if (MathF.Abs(fx) < 0.95f)
            {
                b.FillCircle(eyeX - spread, eyeY, 2.2f, Palette.Outline);
            }

            b.FillCircle(eyeX + spread, eyeY, 2.2f, Palette.Outline);
        }

        if (!swordBehind)
        {
            DrawSword(b, sword);
        }

        if (action == "attack" && t is > 0.2f and < 0.75f)
        {
            DrawSlash(b, cx, bodyTop + 12, facing, t);
        }
    }

    private readonly record struct Sword(float HandX, float HandY, float Angle);

    private static Sword SwordPose(string action, float t, float facing, float cx, float bodyTop, float fx, float toward)
    {
        var handX = cx + (MathF.Abs(fx) > 0.5f ? fx * 14 : 17);
        var handY = bodyTop + 20;
        if (action != "attack")
        {
            // Held low and forward, tip pointing the way the hero walks.
            return new Sword(handX, handY + (action == "walk" ? MathF.Sin(t * 2 * MathF.PI) * 2 : 0), facing * 0.5f + MathF.PI / 4);
        }

        // A wide swing across the facing direction: wind up, cut, follow through.
        var swing = t < 0.2f ? -2.0f : t < 0.6f ? -2.0f + (t - 0.2f) / 0.4f * 3.0f : 1.0f - (t - 0.6f) / 0.4f * 0.6f;
        return new Sword(cx + MathF.Cos(facing) * 10, bodyTop + 12 + toward * 6, facing + swing);
    }

    private static void DrawSword(Bitmap b, Sword s)
    {
        var dx = MathF.Cos(s.Angle);
        var dy = MathF.Sin(s.Angle);
        var tipX = s.HandX + dx * 40;
        var tipY = s.HandY + dy * 40;
        b.Line(s.HandX, s.HandY, tipX, tipY, 8, Palette.Outline);
        b.Line(s.HandX + dx * 8, s.HandY + dy * 8, tipX, tipY, 5, Palette.Blade);
        b.Line(s.HandX + dx * 7 - dy * 7, s.HandY + dy * 7 + dx * 7, s.HandX + dx * 7 + dy * 7, s.HandY + dy * 7 - dx * 7, 4, Palette.Gold);
        b.Line(s.HandX - dx * 3, s.HandY - dy * 3, s.HandX + dx * 6, s.HandY + dy * 6, 5, Palette.Leather);
        b.FillCircle(s.HandX, s.HandY, 4.5f, Palette.Skin);
    }

    /// <summary>A pale crescent in front of the hero while the blade cuts.</summary>
    private static void DrawSlash(Bitmap b, float cx, float cy, float facing, float t)
    {
        var strength = 1 - MathF.Abs(t - 0.45f) / 0.3f;
        var colour = Palette.White.WithAlpha((byte)(170 * Math.Clamp(strength, 0, 1)));
        b.FillShape(cx - 60, cy - 60, cx + 60, cy + 60, (px, py) =>
        {
            var dx = px - cx;
            var dy = py - cy;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var delta = MathF.Abs(Wrap(MathF.Atan2(dy, dx) - facing));
            return r is > 38 and < 52 && delta < 1.1f && r < 52 - delta * 8;
        }, colour);
    }

    private static float Wrap(float angle)
    {
        while (angle > MathF.PI)
        {
            angle -= 2 * MathF.PI;
        }

        while (angle < -MathF.PI)
        {
            angle += 2 * MathF.PI;
        }

        return angle;
    }
}
