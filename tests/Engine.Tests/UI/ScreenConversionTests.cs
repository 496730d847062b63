/*
 * Checks the conversions between screen points, world points and a rectangle's own coordinates.
 * The tests place rectangles on a UIScene canvas, then pass a screen point with either a projector
 * or null for an overlay canvas. Both the returned flag and the converted point matter: a
 * conversion can succeed for a point outside the rectangle, while containment is a separate
 * question.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public class ScreenConversionTests
{
    /// <summary>
    /// xunit builds a new instance for each test case, so changing the canvas's render mode or
    /// camera in one test does not reach another.
    /// </summary>
    private readonly UIScene scene = new();

    /// <summary>
    /// The panel spans x 100 to 300 and y 50 to 150, and local points count from its lower-left
    /// pivot. The lower-left corner is inside but x = 300 is not, and points outside still convert,
    /// giving -1 or 200.
    /// </summary>
    [Theory]
    [InlineData(150, 80, 50, 30, true)]
    [InlineData(100, 50, 0, 0, true)]
    [InlineData(99, 80, -1, 30, false)]
    [InlineData(300, 80, 200, 30, false)]
    public void Overlay_points_convert_as_screen_pixels(float sx, float sy, float lx, float ly, bool inside)
    {
        var panel = scene.Rect("panel", null, 100, 50, 200, 100);

        Assert.True(ScreenConversions.ScreenPointToLocalPointInRectangle(panel, new Vector2(sx, sy), null, out var local));
        Assert.Equal(new Vector2(lx, ly), local);
        Assert.Equal(inside, ScreenConversions.RectangleContainsScreenPoint(panel, new Vector2(sx, sy), null));
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_and_converts_through_the_camera()
    {
        var camera = new OrthographicProjector(new Vector3(5, 0, -10), pixelsPerUnit: 100, UISystem.DefaultScreenSize);
        scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        scene.Canvas.PlaneDistance = 10;
        scene.Canvas.WorldCamera = camera;
        var panel = scene.Rect("panel", null, 100, 50, 200, 100);

        // The plane lies 10 in front of the camera, so z is -10 + 10 = 0, and at 100 pixels per
        // unit one canvas pixel is 0.01 world units.
        AssertNear(new Vector3(5, 0, 0), scene.Canvas.Transform.Position);
        AssertNear(new Vector3(0.01f), scene.Canvas.Transform.LossyScale);
        Assert.True(ScreenConversions.ScreenPointToLocalPointInRectangle(panel, new Vector2(150, 80), camera, out var local));
        AssertNear(new Vector2(50, 30), local);
        Assert.True(ScreenConversions.RectangleContainsScreenPoint(panel, new Vector2(150, 80), camera));
        // Without the camera the point is taken as world coordinates, and (150, 80) is far from a
        // panel only 2 by 1 units in size.
        Assert.False(ScreenConversions.RectangleContainsScreenPoint(panel, new Vector2(150, 80), null));
        AssertNear(new Vector2(100, 50), ScreenConversions.WorldToScreenPoint(camera, panel.GetWorldCorners()[0]));

        // The canvas follows its camera at the start of the next frame.
        camera.Position = new Vector3(0, 0, -10);
        scene.Step();
        AssertNear(new Vector3(0, 0, 0), scene.Canvas.Transform.Position);
    }

    [Fact]
    public void A_turned_rectangle_converts_in_its_own_axes()
    {
        var bar = scene.Rect("bar", null, 600, 300, 100, 20);
        bar.Pivot = Vector2.Zero;
        bar.LocalRotation = MathEx.Euler(0, 0, 90);

        // Turned a quarter to the left about its lower-left corner, the bar now runs up the screen from (600, 300).
        Assert.True(ScreenConversions.ScreenPointToLocalPointInRectangle(bar, new Vector2(590, 350), null, out var local));
        // The point is (-10, 50) from the pivot; undoing the quarter turn gives 50 along the bar
        // and 10 across it.
        AssertNear(new Vector2(50, 10), local);
        Assert.True(ScreenConversions.RectangleContainsScreenPoint(bar, new Vector2(590, 350), null));
        // This point would lie inside the bar if it had not been turned.
        Assert.False(ScreenConversions.RectangleContainsScreenPoint(bar, new Vector2(650, 305), null));
    }

    [Fact]
    public void A_rectangle_seen_edge_on_or_behind_the_camera_is_not_hit()
    {
        var camera = new OrthographicProjector(new Vector3(0, 0, 10), pixelsPerUnit: 1, UISystem.DefaultScreenSize);
        var panel = scene.Rect("panel", null, 0, 0, 1280, 720);
        // The camera stands at z = 10 looking towards positive z, so the panel at z = 0 is behind
        // it.
        Assert.False(ScreenConversions.ScreenPointToWorldPointInRectangle(panel, new Vector2(640, 360), camera, out _));

        // A quarter turn about y makes the panel's plane parallel to the view ray, so they have no
        // single meeting point.
        panel.LocalRotation = MathEx.Euler(0, 90, 0);
        Assert.False(ScreenConversions.ScreenPointToWorldPointInRectangle(panel, new Vector2(640, 360), null, out _));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looser than the world-space check, since these are pixel-sized values that may have passed
    /// through a 0.01 scale.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
