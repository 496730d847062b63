/*
 * Builds one sprite and one interface image, then captures a real window after each of a list of
 * changes and probes single pixels. The scene and the list are made first; the changes are
 * delegates, applied one by one on the window thread between captures. They build on each other,
 * so their order matters: a later entry expects the colours and places that earlier ones left
 * behind. Two captures before any change establish that the unchanged scene repeats itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests.Drawing;

/// <summary>
/// In a real window, a scene that stands still draws the same frame again, and each change to a
/// sprite, the camera or the interface shows in the very next frame drawn.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ChangedSceneDrawingTests(VirtualDisplay display)
{
    private const int Width = 400;
    private const int Height = 200;

    private static readonly Color32 Background = new(0, 0, 0);
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    [SkippableFact]
    public void A_still_scene_draws_the_same_and_each_change_shows_in_the_next_frame()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();

        // 100 pixels a unit; the window's centre is the world's origin.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Half the view's height in units: 200 pixels over 2 units gives the 100 pixels a unit
        // that the probed places rely on.
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = Engine.Core.Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        // White, so the renderer's tint alone decides the colour a probe reads.
        sprite.Sprite = new Sprite(Textures.Solid(White, 40, 40));
        sprite.Color = new Engine.Core.Color(0, 1, 0);
        // 1.5 units left of the centre is pixel 200 - 150 = 50, probed at (50, 100).
        sprite.Transform.Position = new Vector3(-1.5f, 0, 0);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var panel = new SceneObject("panel").AddComponent<RectTransform>();
        panel.SetParent(canvas.Transform, worldPositionStays: false);
        (panel.AnchorMin, panel.AnchorMax, panel.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.SizeDelta = new Vector2(60, 60);
        // With anchors and pivot at zero this is the panel's lower left corner, so it covers x 250
        // to 310 and y 50 to 110. Probes count y up from the bottom too, which makes (280, 80) its
        // middle.
        panel.AnchoredPosition = new Vector2(250, 50);
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = new Engine.Core.Color(1, 0, 0);
        host.Step();

        // Each change, then what the next frame shows at one pixel, and at another the place it left.
        var changes = new (string Change, Action Apply, (int X, int Y) At, Color32 Shows, (int X, int Y) Left)[]
        {
            ("sprite moved", () => sprite.Transform.Position = new Vector3(0, 0, 0), (200, 100), Green, (50, 100)),
            ("sprite recoloured", () => sprite.Color = new Engine.Core.Color(0, 0, 1), (200, 100), Blue, (50, 100)),
            ("sprite hidden", () => sprite.Enabled = false, (200, 100), Background, (50, 100)),
            ("sprite shown again", () => sprite.Enabled = true, (200, 100), Blue, (50, 100)),
            ("camera moved", () => camera.Transform.Position = new Vector3(1, 0, -10), (100, 100), Blue, (200, 100)),
            ("image recoloured", () => image.Color = new Engine.Core.Color(0, 1, 0), (280, 80), Green, (20, 20)),
            ("image moved", () => panel.AnchoredPosition = new Vector2(20, 120), (50, 150), Green, (280, 80)),
            ("image resized", () => panel.SizeDelta = new Vector2(120, 60), (130, 150), Green, (280, 80)),
            ("image hidden", () => image.Enabled = false, (50, 150), Background, (280, 80)),
        };

        display.OnWindowThread(() =>
        {
            using var window = new TestWindow(host, Width, Height);
            // Nothing is applied between these two captures, so a difference at any probed place
            // comes from the drawing itself.
            var first = window.Capture();
            var again = window.Capture();
            foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(50, 100), (200, 100), (280, 80), (20, 20)])
            {
                Assert.Equal(first.Pixel(x, y), again.Pixel(x, y));
            }

            // Two equally wrong frames would pass the loop above, so the starting colours are
            // checked as well.
            Assert.Equal(Green, again.Pixel(50, 100));
            Assert.Equal(Red, again.Pixel(280, 80));
            foreach (var (change, apply, at, shows, left) in changes)
            {
                apply();
                var next = window.Capture();
                // The message names the change, since every entry fails at this same assertion.
                Assert.True(next.Pixel(at.X, at.Y) == shows, $"{change}: {next.Pixel(at.X, at.Y)} at {at}, not {shows}");
                Assert.True(next.Pixel(left.X, left.Y) == Background, $"{change}: {next.Pixel(left.X, left.Y)} left at {left}");
            }

            return 0;
        });
    }
}
