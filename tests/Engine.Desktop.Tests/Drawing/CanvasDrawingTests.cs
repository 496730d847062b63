/*
 * Draws three canvases into one 200 by 100 frame and reads single pixels back to check stacking
 * and clipping. The test builds a camera, a canvas seen through it and two overlays, steps the
 * host, and only then captures the frame on the shared display. Overlay and Box just build scene
 * objects. Box corners and frame pixels both count up from the bottom left, so the coordinates in
 * the assertions compare directly with those given to Box.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests.Drawing;

[Collection(DisplayCollection.Name)]
public sealed class CanvasDrawingTests(VirtualDisplay display)
{
    private const int Width = 200;
    private const int Height = 100;

    private static readonly Color32 Black = new(0, 0, 0);
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Magenta = new(255, 0, 255);

    [SkippableFact]
    public void Camera_canvases_go_under_overlays_overlays_stack_by_sorting_order_and_a_viewport_clips_its_content()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var throughCamera = new SceneObject("camera canvas").AddComponent<Canvas>();
        throughCamera.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        throughCamera.WorldCamera = camera;
        throughCamera.PlaneDistance = 5;
        Box(throughCamera, Green, 0, 0, 40, 100);

        // The upper overlay is created first on purpose: red over blue at (75, 40) then has to
        // come from the sorting order and not from the later canvas being drawn on top.
        var upper = Overlay(sortingOrder: 2);
        var lower = Overlay(sortingOrder: 1);
        Box(upper, Red, 50, 25, 100, 50);
        Box(lower, Blue, 0, 0, 100, 50);
        var viewport = Box(upper, null, 160, 60, 30, 30);
        viewport.SceneObject.AddComponent<RectMask>();
        // Content larger than its viewport, placed in the viewport's own rectangle.
        Box(viewport, Magenta, -20, -20, 70, 70);
        host.Step();

        var frame = TestWindow.CaptureOnce(display, host, Width, Height);

        Assert.Equal(Green, frame.Pixel(20, 75));
        Assert.Equal(Blue, frame.Pixel(20, 25));
        Assert.Equal(Red, frame.Pixel(75, 40));
        Assert.Equal(Blue, frame.Pixel(75, 10));
        Assert.Equal(Red, frame.Pixel(120, 50));
        Assert.Equal(Magenta, frame.Pixel(175, 75));
        // Both black samples lie inside the magenta content, which spans 140 to 210 by 40 to 110,
        // but outside the viewport at 160 to 190 by 60 to 90. Without clipping they would be
        // magenta.
        Assert.Equal(Black, frame.Pixel(150, 95));
        Assert.Equal(Black, frame.Pixel(195, 45));
    }

    private static Canvas Overlay(int sortingOrder)
    {
        var canvas = new SceneObject("overlay").AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A box placed by its lower-left corner in its parent's rectangle, with a plain image unless no colour is given.</summary>
    private static RectTransform Box(Component parent, Color32? color, float x, float y, float width, float height)
    {
        var rect = new SceneObject("box").AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, worldPositionStays: false);
        // With both anchors and the pivot at zero, the anchored position is the offset from the
        // parent's lower-left corner and the size delta is the full size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        if (color is { } c)
        {
            rect.SceneObject.AddComponent<Image>().Color = c;
        }

        return rect;
    }
}
