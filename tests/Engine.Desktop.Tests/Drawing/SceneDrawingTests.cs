/*
 * Renders one 400 by 200 frame holding a sprite, a gauge and a two-character label, then checks it
 * in two ways. Flat shapes are sampled at single pixels with exact colours, while glyphs are
 * judged by counting pixels in a region, because their shape depends on the installed font. Box
 * places interface elements by their lower-left corner, and Region does the counting. Frame rows
 * count upwards, so the positions passed to Box can be reused for both kinds of check.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Fonts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests.Drawing;

/// <summary>A small scene as a player sees it: a world sprite, a half-filled interface image and Chinese text with colour markup.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SceneDrawingTests(VirtualDisplay display)
{
    private const int Width = 400;
    private const int Height = 200;

    private static readonly Color32 Background = new(0, 0, 0);
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0);

    [SkippableFact]
    public void Sprite_half_filled_image_and_chinese_text_land_on_their_pixels()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 1f; // 100 pixels per unit on a 200-pixel screen
        camera.BackgroundColor = Engine.Core.Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        // The 40-pixel texture covers 40 screen pixels at this scale, so the sprite spans x 30 to
        // 70 around its centre at 200 - 150 = 50, and the sample at x 80 must show background.
        sprite.Sprite = new Sprite(Textures.Solid(Green, 40, 40));
        sprite.Transform.Position = new Vector3(-1.5f, 0, 0);

        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // The left half of the texture is red, the right half blue; half filled, only the red half shows, unsqueezed.
        var gauge = Box<Image>(canvas, x: 150, y: 120, width: 200, height: 40);
        gauge.Sprite = new Sprite(Textures.Halves(Red, Blue, 20, 4));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        // The gauge spans x 150 to 350 and its visible half ends at 250, so 170 and 230 are red
        // while 300 shows the background.
        gauge.FillAmount = 0.5f;
        var label = Box<Text>(canvas, x: 150, y: 20, width: 240, height: 80);
        // Only the first character is inside the tag. The second must go back to the label's
        // default colour, hence the checks for no white in the first region and no red in the
        // second.
        label.Content = "<color=#ff0000>中</color>文";
        label.FontSize = 60;
        host.Step();

        // The same library draws the text and measures it below, so the regions cut out by the
        // advance line up with the glyphs in the frame.
        using var fonts = TestWindow.SystemFontLibrary();
        var frame = TestWindow.CaptureOnce(display, host, Width, Height, fonts);

        Assert.Equal(Green, frame.Pixel(Width / 2 - 150, Height / 2));
        Assert.Equal(Background, frame.Pixel(Width / 2 - 150 + 30, Height / 2));
        Assert.Equal(Red, frame.Pixel(150 + 20, 140));
        Assert.Equal(Red, frame.Pixel(150 + 80, 140)); // a squeezed whole image would be blue here
        Assert.Equal(Background, frame.Pixel(150 + 150, 140));

        var advance = new FontMetrics(fonts).GetAdvance(new System.Text.Rune('中'), 60);
        Assert.InRange(advance, 40, 80);
        var first = Region(frame, 150, 20, (int)advance, 80);
        var second = Region(frame, 150 + (int)advance, 20, (int)advance, 80);
        Assert.True(first.Red > 100 && first.White == 0, $"the first glyph has {first.Red} red and {first.White} white pixels");
        Assert.True(second.White > 100 && second.Red == 0, $"the second glyph has {second.Red} red and {second.White} white pixels");
        // The middle stroke of 中 runs down its centre.
        Assert.True(first.CentreColumnLit, "no stroke down the middle of the first glyph");
        // Nothing may follow the second glyph. Truncating two advances loses less than 2 pixels,
        // which the gap of 4 absorbs. Even an advance of 80 ends this region at 150 + 160 + 4 + 60
        // = 374, still inside the frame.
        Assert.Equal(0, Region(frame, 150 + 2 * (int)advance + 4, 20, 60, 80).Lit);
    }

    private static T Box<T>(Canvas canvas, float x, float y, float width, float height)
        where T : Graphic
    {
        var rect = new SceneObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect.SceneObject.AddComponent<T>();
    }

    private static (int Red, int White, int Lit, bool CentreColumnLit) Region(RenderedFrame frame, int x, int y, int width, int height)
    {
        // Thresholds stand in for exact colours because smoothed glyph edges blend with the
        // background: an edge pixel of (100, 0, 0) counts as lit but as neither red nor white.
        int red = 0, white = 0, lit = 0;
        var centre = false;
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width; px++)
            {
                var p = frame.Pixel(px, py);
                var isRed = p.R > 200 && p.G < 60 && p.B < 60;
                var isWhite = p.R > 200 && p.G > 200 && p.B > 200;
                red += isRed ? 1 : 0;
                white += isWhite ? 1 : 0;
                lit += p.R > 40 || p.G > 40 || p.B > 40 ? 1 : 0;
                // Accepts a strong pixel up to 3 pixels from the centre on both axes, a 7 by 7
                // square, so a slightly shifted stroke still counts.
                centre |= (isRed || isWhite) && Math.Abs(px - (x + width / 2)) <= 3 && Math.Abs(py - (y + height / 2)) <= 3;
            }
        }

        return (red, white, lit, centre);
    }
}
