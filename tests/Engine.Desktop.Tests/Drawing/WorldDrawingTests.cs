/*
 * Checks how world sprites reach the screen: their order, projection, orientation and the life of
 * their textures on the GPU. Each test builds a scene with AddCamera and AddSprite and samples
 * pixels around the centre of a 320 by 180 frame, whose rows count upwards. The first two step the
 * host and capture a single frame. The texture test instead keeps one window open on the window
 * thread, because it follows the same renderer's texture count through several captures.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Drawing;

[Collection(DisplayCollection.Name)]
public sealed class WorldDrawingTests(VirtualDisplay display)
{
    private const int Width = 320;
    private const int Height = 180;
    private const int WorldLayer = 0;
    private const int PerspectiveLayer = 8;

    private static readonly Color32 Black = new(0, 0, 0);
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Yellow = new(255, 255, 0);
    private static readonly Color32 White = new(255, 255, 255);

    [SkippableFact]
    public void Cameras_draw_their_sprites_by_sorting_order_then_distance_and_perspective_shrinks_with_distance()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        // Orthographic size 0.9 on a 180-pixel screen: one world unit is 100 pixels, the origin at the centre.
        AddCamera(orthographic: true, depth: 0, new Vector3(0, 0, -10), WorldLayer);
        AddSprite(Red, new Vector3(-1, 0, 0), sortingOrder: 0, WorldLayer);
        // Red covers 120 to 80 pixels left of the centre and blue 100 to 60, so the sample at 90
        // falls in their overlap and the one at 115 on red alone.
        AddSprite(Blue, new Vector3(-0.8f, 0, 5), sortingOrder: 1, WorldLayer);
        // Green covers 60 to 100 pixels right of the centre and yellow 80 to 120; 65 is green
        // alone and 90 is the overlap.
        AddSprite(Green, new Vector3(0.8f, 0, 5), sortingOrder: 0, WorldLayer);
        AddSprite(Yellow, new Vector3(1f, 0, 0), sortingOrder: 0, WorldLayer);
        // Drawn after the first camera; at 2 units with a 90 degree view a 0.4-unit sprite is 18 pixels wide.
        AddCamera(orthographic: false, depth: 1, new Vector3(0, 0.5f, -2), PerspectiveLayer);
        // The sprite is at the camera's own height, so it lands on the screen centre, where the
        // first camera has drawn nothing.
        AddSprite(White, new Vector3(0, 0.5f, 0), sortingOrder: 0, PerspectiveLayer);
        host.Step();

        var frame = TestWindow.CaptureOnce(display, host, Width, Height);

        var middle = Height / 2;
        Assert.Equal(Red, frame.Pixel(Width / 2 - 115, middle));
        Assert.Equal(Blue, frame.Pixel(Width / 2 - 90, middle)); // higher order on top although farther
        Assert.Equal(Green, frame.Pixel(Width / 2 + 65, middle));
        Assert.Equal(Yellow, frame.Pixel(Width / 2 + 90, middle)); // same order: the nearer one on top
        Assert.Equal(Black, frame.Pixel(Width / 2, middle - 30));
        Assert.Equal(White, frame.Pixel(Width / 2 + 5, middle + 5));
        // An unshrunk 40-pixel sprite would reach 20 pixels from the centre and cover this point;
        // the 18-pixel one stops at 9.
        Assert.Equal(Black, frame.Pixel(Width / 2 + 14, middle));
    }

    [SkippableFact]
    public void Flipped_turned_and_tilted_sprites_show_their_texture_the_right_way_round()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        AddCamera(orthographic: true, depth: 0, new Vector3(0, 0, -10), WorldLayer);
        var halves = new Sprite(Textures.Halves(Red, Blue, 40, 40));
        var flipped = AddSprite(halves, new Vector3(-1, 0, 0));
        flipped.FlipX = true;
        AddSprite(halves, new Vector3(0, 0, 0)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Turned 60 degrees about the vertical axis an orthographic camera sees it half as wide.
        AddSprite(halves, new Vector3(1, 0, 0)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
        host.Step();

        var frame = TestWindow.CaptureOnce(display, host, Width, Height);

        var (x, y) = (Width / 2, Height / 2);
        Assert.Equal((Blue, Red), (frame.Pixel(x - 110, y), frame.Pixel(x - 90, y)));
        // The quarter turn is counter-clockwise and carries the red left half to the bottom, which
        // is the lower row number.
        Assert.Equal((Red, Blue), (frame.Pixel(x, y - 10), frame.Pixel(x, y + 10)));
        Assert.Equal((Red, Blue), (frame.Pixel(x + 95, y), frame.Pixel(x + 105, y)));
        // Unturned, the sprite would span 80 to 120 and cover both points. The cosine of 60
        // degrees halves its 40 pixels, leaving 90 to 110.
        Assert.Equal((Black, Black), (frame.Pixel(x + 85, y), frame.Pixel(x + 115, y)));
    }

    [SkippableFact]
    public void A_texture_goes_to_the_gpu_again_only_when_applied_and_its_copy_is_freed_when_it_is_destroyed()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        AddCamera(orthographic: true, depth: 0, new Vector3(0, 0, -10), WorldLayer);
        var texture = Textures.Solid(Red, 40, 40);
        AddSprite(new Sprite(texture), Vector3.Zero);
        var (x, y) = (Width / 2, Height / 2);

        display.OnWindowThread(() =>
        {
            using var window = new TestWindow(host, Width, Height);
            Assert.Equal(Red, window.Capture().Pixel(x, y));

            // Changing the pixels alone must not show: the next capture still expects red, and
            // blue is due only after Apply. The count of 1 afterwards shows that the new upload
            // replaced the old copy and did not add a second.
            Textures.Fill(texture, Blue);
            Assert.Equal(Red, window.Capture().Pixel(x, y));
            texture.Apply();
            Assert.Equal(Blue, window.Capture().Pixel(x, y));
            Assert.Equal(1, window.Game.Renderer.Textures.Count);

            EngineObject.Destroy(texture);
            // The checks come a frame after the destruction, so they do not require the GPU copy
            // to go at the very moment Destroy is called.
            window.Frame();
            Assert.Equal(Black, window.Capture().Pixel(x, y));
            Assert.Equal(0, window.Game.Renderer.Textures.Count);
            return true;
        });
    }

    private static void AddCamera(bool orthographic, float depth, Vector3 position, int layer)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        // Both projection settings are assigned whichever one applies. Orthographic: 180 / (2 *
        // 0.9) = 100 pixels per unit. Perspective at distance 2: the view is 2 * 2 * tan 45° = 4
        // units high, so 45 pixels per unit.
        camera.OrthographicSize = 0.9f;
        camera.FieldOfView = 90f;
        camera.Depth = depth;
        camera.BackgroundColor = Engine.Core.Color.Black;
        // Layer 0 gives mask 1 and layer 8 gives 256; the masks share no bit, so neither camera
        // draws the other's sprites.
        camera.CullingMask = 1 << layer;
        camera.Transform.Position = position;
    }

    private static SpriteRenderer AddSprite(Color32 color, Vector3 position, int sortingOrder, int layer)
    {
        var sprite = AddSprite(new Sprite(Textures.Solid(color, 40, 40)), position, layer);
        sprite.SortingOrder = sortingOrder;
        return sprite;
    }

    private static SpriteRenderer AddSprite(Sprite image, Vector3 position, int layer = WorldLayer)
    {
        var sprite = new SceneObject("sprite") { Layer = layer }.AddComponent<SpriteRenderer>();
        sprite.Sprite = image;
        sprite.Transform.Position = position;
        return sprite;
    }
}
