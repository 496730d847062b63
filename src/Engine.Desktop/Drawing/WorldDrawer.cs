using Engine.Core;
using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws what every camera sees, cameras by depth, each camera's renderers in its drawing order.
/// World sprites are read texel by texel (point sampling): most come out of sheets, where a linear
/// read at a sprite's edge blends in the neighbouring texels outside its rectangle (the sheet's
/// transparent padding, or the next sprite), and tiles laid edge to edge then show a dark line
/// wherever an edge falls between texel centres, which is everywhere once the view is scaled. A texel
/// read at a pixel's centre inside the quad always lies inside the rectangle.
/// </summary>
internal sealed class WorldDrawer
{
    private const int FetchAhead = 6;

    public void Draw(RenderWorld world, QuadBatch batch, GpuTextures textures, int width, int height)
    {
        // Indexed loops: walking the read-only lists with foreach would put an enumerator on the heap each frame.
        var cameras = world.DrawOrder;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            batch.Begin(CameraTransform.WorldToPixels(camera, width, height), sampling: SamplerState.PointClamp);
            var renderers = camera.VisibleRenderers;
            var count = renderers.Count;
            for (var r = 0; r < count; r++)
            {
                if (r + FetchAhead < count)
                {
                    MemoryAhead.Fetch(renderers[r + FetchAhead]);
                }

                var renderer = renderers[r];
                if (renderer is SpriteRenderer { Sprite: { } sprite } display && !sprite.Texture.IsDestroyed)
                {
                    DrawSprite(display, sprite, batch, textures);
                }
            }

            batch.End();
        }
    }

    private static void DrawSprite(SpriteRenderer display, Sprite sprite, QuadBatch batch, GpuTextures textures)
    {
        var corners = display.PassCorners;
        var quad = new TexturedQuad(corners[0], corners[1], corners[2], corners[3], sprite.UvMin, sprite.UvMax);
        batch.Draw(textures.Get(sprite.Texture), quad, display.Color.ToXna());
    }
}
