using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop.Drawing;

/// <summary>Draws what every camera sees, cameras by depth, each camera's renderers in its drawing order.</summary>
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
            batch.Begin(CameraTransform.WorldToPixels(camera, width, height));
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
