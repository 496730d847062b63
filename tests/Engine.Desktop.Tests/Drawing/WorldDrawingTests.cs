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
        AddSprite(Blue, new Vector3(-0.8f, 0, 5), sortingOrder: 1, WorldLayer);
        AddSprite(Green, new Vector3(0.8f, 0, 5), sortingOrder: 0, WorldLayer);
        AddSprite(Yellow, new Vector3(1f, 0, 0), sortingOrder: 0, WorldLayer);
        // Drawn after the first camera; at 2 units with a 90 degree view a 0.4-unit sprite is 18 pixels wide.
        AddCamera(orthographic: false, depth: 1, new Vector3(0, 0.5f, -2), PerspectiveLayer);
        AddSprite(White, new Vector3(0, 0.5f, 0), sortingOrder: 0, PerspectiveLayer);
        host.Step();

        var frame = RenderedFrame.Capture(display, host, Width, Height);

        var middle = Height / 2;
        Assert.Equal(Red, frame.Pixel(Width / 2 - 115, middle));
        Assert.Equal(Blue, frame.Pixel(Width / 2 - 90, middle)); // higher order on top although farther
        Assert.Equal(Green, frame.Pixel(Width / 2 + 65, middle));
        Assert.Equal(Yellow, frame.Pixel(Width / 2 + 90, middle)); // same order: the nearer one on top
        Assert.Equal(Black, frame.Pixel(Width / 2, middle - 30));
        Assert.Equal(White, frame.Pixel(Width / 2 + 5, middle + 5));
        Assert.Equal(Black, frame.Pixel(Width / 2 + 14, middle));
    }

    private static void AddCamera(bool orthographic, float depth, Vector3 position, int layer)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 0.9f;
        camera.FieldOfView = 90f;
        camera.Depth = depth;
        camera.BackgroundColor = Engine.Core.Color.Black;
        camera.CullingMask = 1 << layer;
        camera.Transform.Position = position;
    }

    private static void AddSprite(Color32 color, Vector3 position, int sortingOrder, int layer)
    {
        var sprite = new SceneObject("sprite") { Layer = layer }.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Textures.Solid(color, 40, 40));
        sprite.SortingOrder = sortingOrder;
        sprite.Transform.Position = position;
    }
}
