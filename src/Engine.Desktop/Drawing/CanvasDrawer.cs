using Engine.Desktop.Fonts;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using IScreenProjector = Engine.Rendering.IScreenProjector;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws the canvases' items in the toolkit's order (camera canvases, then overlays, each by sorting
/// order). Items are taken to window pixels first: an overlay's world space is screen space, a camera
/// canvas goes through its camera. A scroll view's clip rectangle becomes the scissor rectangle.
/// </summary>
internal sealed class CanvasDrawer(FontLibrary fonts)
{
    private readonly Vector3[] pixels = new Vector3[4];

    public void Draw(UISystem ui, QuadBatch batch, GpuTextures textures, int width, int height)
    {
        // Indexed loops: walking the read-only lists with foreach would put an enumerator on the heap each frame.
        var drawBatches = ui.CollectDrawBatches();
        for (var b = 0; b < drawBatches.Count; b++)
        {
            var drawBatch = drawBatches[b];
            var items = drawBatch.Items;
            var open = false;
            Rectangle? scissor = null;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var clip = item.Clip is { } rect ? Scissor(rect, item.BottomLeft.Z, drawBatch.Camera, width, height) : (Rectangle?)null;
                if (clip is { Width: 0 } or { Height: 0 })
                {
                    continue;
                }

                if (!open || clip != scissor)
                {
                    if (open)
                    {
                        batch.End();
                    }

                    batch.Begin(Matrix.Identity, clip);
                    open = true;
                    scissor = clip;
                }

                ToPixels(item, drawBatch.Camera, height);
                if (item.IsText)
                {
                    DrawText(item, batch);
                }
                else
                {
                    DrawQuad(item, batch, textures);
                }
            }

            if (open)
            {
                batch.End();
            }
        }
    }

    private void DrawQuad(in UIDrawItem item, QuadBatch batch, GpuTextures textures)
    {
        Texture2D texture;
        if (item.Sprite is null)
        {
            texture = textures.White;
        }
        else if (item.Sprite.Texture.IsDestroyed)
        {
            return;
        }
        else
        {
            texture = textures.Get(item.Sprite.Texture);
        }

        var quad = new TexturedQuad(pixels[0], pixels[3], pixels[2], pixels[1], item.UvMin, item.UvMax);
        batch.Draw(texture, quad, item.Color.ToXna());
    }

    /// <summary>A run drawn from its box's top-left corner, scaled and turned with the box as it lands on the screen.</summary>
    private void DrawText(in UIDrawItem item, QuadBatch batch)
    {
        var worldHeight = (item.TopLeft - item.BottomLeft).Length();
        var pixelsPerUnit = worldHeight > 0 ? (pixels[1] - pixels[0]).Length() / worldHeight : 1f;
        if (fonts.Get(item.FontSize * pixelsPerUnit) is not { } sized)
        {
            return;
        }

        var (font, scaleFactor) = sized;
        var scale = new Microsoft.Xna.Framework.Vector2(scaleFactor);
        var topEdge = pixels[2] - pixels[1];
        var rotation = MathF.Atan2(topEdge.Y, topEdge.X);
        var position = new Microsoft.Xna.Framework.Vector2(pixels[1].X, pixels[1].Y);
        var color = item.Color.ToXna();
        font.DrawText(batch, item.Text, position, color, rotation, Microsoft.Xna.Framework.Vector2.Zero, scale);
        if ((item.Style & FontStyle.Bold) != 0)
        {
            // Faces come in one weight here: bold is the run drawn again a little to the right.
            var offset = MathF.Max(1f, font.FontSize * scaleFactor / 24f);
            var along = new Microsoft.Xna.Framework.Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * offset;
            font.DrawText(batch, item.Text, position + along, color, rotation, Microsoft.Xna.Framework.Vector2.Zero, scale);
        }
    }

    /// <summary>The item's corners (bottom-left, top-left, top-right, bottom-right) in window pixels, y down.</summary>
    private void ToPixels(in UIDrawItem item, IScreenProjector? camera, int height)
    {
        pixels[0] = ToPixel(item.BottomLeft, camera, height);
        pixels[1] = ToPixel(item.TopLeft, camera, height);
        pixels[2] = ToPixel(item.TopRight, camera, height);
        pixels[3] = ToPixel(item.BottomRight, camera, height);
    }

    private static Vector3 ToPixel(Vector3 world, IScreenProjector? camera, int height)
    {
        var screen = ScreenConversions.WorldToScreenPoint(camera, world);
        return new Vector3(screen.X, height - screen.Y, 0);
    }

    /// <summary>The window-pixel rectangle a world-space clip rectangle (on the plane at depth <paramref name="z"/>) covers, kept inside the window.</summary>
    private static Rectangle Scissor(LayoutRect clip, float z, IScreenProjector? camera, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector3>)[new(clip.XMin, clip.YMin, z), new(clip.XMax, clip.YMin, z), new(clip.XMin, clip.YMax, z), new(clip.XMax, clip.YMax, z)])
        {
            var p = ToPixel(corner, camera, height);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        var left = Math.Clamp((int)MathF.Round(min.X), 0, width);
        var top = Math.Clamp((int)MathF.Round(min.Y), 0, height);
        var right = Math.Clamp((int)MathF.Round(max.X), 0, width);
        var bottom = Math.Clamp((int)MathF.Round(max.Y), 0, height);
        return new Rectangle(left, top, right - left, bottom - top);
    }
}
