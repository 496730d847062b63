using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Drawing;

/// <summary>
/// A map of 64-pixel tiles from a sheet with transparent padding between its sprites, laid edge to
/// edge as the sample lays its map, seen by cameras resting at fractions of a pixel, zoomed and in odd
/// window sizes: every pixel of the frame is one of the tiles' own colours, none darkened by the
/// padding or the background showing through at an edge.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TileSeamTests(VirtualDisplay display)
{
    private const int TilePixels = 64;
    private const int Padding = 2;
    private const int Columns = 10;
    private const int Rows = 8;

    private static readonly Color32[] TileColors = [new(70, 150, 60), new(180, 140, 90)];

    public static TheoryData<float, float, float, int, int> Views => new()
    {
        // camera x, y, orthographic size, window width, height
        { 0.1234f, 0.0567f, 0.9f, 320, 180 },  // one texel a pixel, the camera between pixels
        { -0.3333f, 0.2111f, 1.1f, 320, 180 }, // zoomed out: 81.8 pixels a unit
        { 0.05f, -0.77f, 0.7f, 320, 180 },     // zoomed in: 128.6 pixels a unit
        { 0.4321f, 0.1f, 0.9f, 333, 197 },     // an odd window, as a resize leaves it
    };

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void No_tile_edge_shows_darker_than_the_tiles_beside_it(float x, float y, float size, int width, int height)
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.BackgroundColor = Engine.Core.Color.Black;
        camera.Transform.Position = new Vector3(x, y, -10);
        LayMap(Sheet());
        host.Step();

        var frame = TestWindow.CaptureOnce(display, host, width, height);

        var stray = new List<string>();
        for (var py = 0; py < frame.Height; py++)
        {
            for (var px = 0; px < frame.Width; px++)
            {
                var pixel = frame.Pixel(px, py);
                if (Array.IndexOf(TileColors, pixel) < 0 && stray.Count < 5)
                {
                    stray.Add($"({px}, {py}) is {pixel}");
                }
            }
        }

        Assert.True(stray.Count == 0, "pixels that are no tile's colour: " + string.Join("; ", stray));
    }

    /// <summary>The tiles side by side in one texture, each ringed by transparent padding.</summary>
    private static Sprite[] Sheet()
    {
        var stride = TilePixels + Padding;
        var texture = new Texture2D(Padding + TileColors.Length * stride, TilePixels + 2 * Padding);
        var sprites = new Sprite[TileColors.Length];
        for (var t = 0; t < TileColors.Length; t++)
        {
            var left = Padding + t * stride;
            for (var py = 0; py < TilePixels; py++)
            {
                for (var px = 0; px < TilePixels; px++)
                {
                    texture.SetPixel(left + px, Padding + py, TileColors[t]);
                }
            }

            sprites[t] = new Sprite(texture, new Rect(left, Padding, TilePixels, TilePixels), Sprite.CenterPivot);
        }

        texture.Apply();
        return sprites;
    }

    /// <summary>A sprite display on every cell's centre, the tiles in a checkerboard, the map's middle on the origin.</summary>
    private static void LayMap(Sprite[] tiles)
    {
        var cell = TilePixels / Sprite.DefaultPixelsPerUnit;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var display = new SceneObject($"tile_{column}_{row}").AddComponent<SpriteRenderer>();
                display.Sprite = tiles[(column + row) % tiles.Length];
                display.Transform.Position = new Vector3((column + 0.5f - Columns / 2f) * cell, (row + 0.5f - Rows / 2f) * cell, 0);
            }
        }
    }
}
