/*
 * Checks how a CanvasScaler turns a screen size, the 1280×720 reference and a match weight into a
 * scale, and that layout, pointer hits and taps follow it. Scaler adds the component to the
 * scene's own canvas, and the screen size may be set before or after that. Canvas units times the
 * scale give screen pixels, which is how the expected positions are worked out. The hit tests step
 * the scene once after building it, then TopAt asks the event system what lies under a screen
 * point.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// For scales only; positions and sizes go through AssertNear, which allows 0.01.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static readonly Vector2 Reference = new(1280, 720);

    private readonly UIScene scene = new();

    /// <summary>
    /// The expected value is (width / 1280)^(1 - match) × (height / 720)^match. For 720×1280 the
    /// ratios are 0.5625 and 1.7778; their product is 1, so halfway gives 1. A zero side would make
    /// the product 0, hence the separate rule of scale 1.
    /// </summary>
    public static TheoryData<string, Vector2, float, float> ScaleCases => new()
    {
        // name, screen, match, expected scale for the 1280×720 reference
        { "the reference itself", new(1280, 720), 0.5f, 1f },
        { "twice the reference, by width", new(2560, 1440), 0f, 2f },
        { "twice the reference, by height", new(2560, 1440), 1f, 2f },
        { "narrower, by width", new(900, 600), 0f, 900f / 1280 },
        { "narrower, by height", new(900, 600), 1f, 600f / 720 },
        { "narrower, halfway: the geometric mean", new(900, 600), 0.5f, MathF.Sqrt(900f / 1280 * 600f / 720) },
        { "portrait, halfway: the two ratios cancel", new(720, 1280), 0.5f, 1f },
        { "portrait, a quarter of the way", new(720, 1280), 0.25f, MathF.Pow(720f / 1280, 0.75f) * MathF.Pow(1280f / 720, 0.25f) },
        { "a screen without width keeps scale 1", new(0, 600), 0.5f, 1f },
        { "a screen without height keeps scale 1", new(900, 0), 0.5f, 1f },
    };

    public static TheoryData<string, Vector2, bool> ScaledHitCases => new()
    {
        // On a canvas drawn at scale 2, a box at (100, 100) sized 100×100 in canvas units covers screen (200..400, 200..400).
        // name, screen point, hit
        { "inside the scaled box", new(300, 300), true },
        { "just inside its far corner", new(399, 399), true },
        { "inside the unscaled box only", new(150, 150), false },
        { "beyond the scaled box", new(410, 300), false },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void The_scale_is_the_match_weighted_geometric_mean_of_the_width_and_height_ratios(string name, Vector2 screen, float match, float expected)
    {
        var scaler = Scaler(match);

        Assert.True(MathF.Abs(expected - scaler.ScaleFactor(screen)) < Tolerance, $"{name}: {scaler.ScaleFactor(screen)} instead of {expected}");
    }

    [Fact]
    public void The_canvas_rectangle_is_the_screen_over_the_scale_and_anchored_children_follow_its_edges()
    {
        scene.UI.ScreenSize = new Vector2(900, 600);
        var scaler = Scaler(match: 1);
        var corner = scene.Rect("top right", null, 0, 0, 100, 50);
        // With anchors and pivot at (1, 1) the box hangs by its top right corner, so the offset of
        // -10 places it ten canvas units inside the canvas edges.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-10, -10);
        // Match 1 uses the height alone: 600 / 720 = 0.8333, which makes the canvas 1080×720
        // units.
        var scale = 600f / 720;

        Assert.Equal(scale, scene.Canvas.ScaleFactor, Tolerance);
        AssertNear(new Vector2(900 / scale, 720), scene.Canvas.RectTransform.Rect.Size);
        var corners = corner.GetWorldCorners();
        // The box's lower left corner is 10 + 100 units from the right edge and 10 + 50 from the
        // top, so on screen it is at about (808.3, 550).
        AssertNear(new Vector2(900 - 110 * scale, 600 - 60 * scale), new Vector2(corners[0].X, corners[0].Y));
        AssertNear(new Vector2(900 - 10 * scale, 600 - 10 * scale), new Vector2(corners[2].X, corners[2].Y));

        // Without the scaler the canvas returns to one unit per pixel at once, with no step in
        // between.
        scaler.Enabled = false;
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        AssertNear(new Vector2(900, 600), scene.Canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void A_new_screen_size_refits_the_scaled_canvas()
    {
        Scaler(match: 0.5f);

        // Set after the scaler is in place, so the canvas has to react to the change itself: 2560
        // / 2 and 1440 / 2 bring it back to the reference size.
        scene.UI.ScreenSize = new Vector2(2560, 1440);

        Assert.Equal(2f, scene.Canvas.ScaleFactor, Tolerance);
        AssertNear(Reference, scene.Canvas.RectTransform.Rect.Size);
    }

    [Theory]
    [MemberData(nameof(ScaledHitCases))]
    public void Pointer_hits_on_an_overlay_go_through_the_scaled_rectangles(string name, Vector2 point, bool hit)
    {
        scene.UI.ScreenSize = Reference * 2;
        Scaler(match: 0);
        scene.Box("box", null, 100, 100, 100, 100);
        scene.Step();

        // The word in the message is the opposite of the expectation, since the assertion fails
        // only when the outcome was the other one.
        Assert.True(hit == (TopAt(point) == "box"), $"{name}: {(hit ? "missed" : "hit")} at {point}");
    }

    [Theory]
    [MemberData(nameof(ScaledHitCases))]
    public void Pointer_hits_on_a_camera_canvas_go_through_the_scaled_rectangles(string name, Vector2 point, bool hit)
    {
        scene.UI.ScreenSize = Reference * 2;
        scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // The projector gets the same 2560×1440 as the screen, so the screen points of the overlay
        // cases hold here too.
        scene.Canvas.WorldCamera = new OrthographicProjector(new Vector3(0, 0, -10), 100, Reference * 2);
        Scaler(match: 0);
        scene.Box("box", null, 100, 100, 100, 100);
        scene.Step();

        Assert.True(hit == (TopAt(point) == "box"), $"{name}: {(hit ? "missed" : "hit")} at {point}");
    }

    [Fact]
    public void A_tap_clicks_the_button_where_the_scaled_canvas_draws_it()
    {
        // Half the reference gives scale 0.5, so the button at (1000, 500) sized 200×100 covers
        // screen (500..600, 250..300). The first tap uses the unscaled position and must miss; the
        // second is the centre of the drawn button.
        scene.UI.ScreenSize = new Vector2(640, 360);
        Scaler(match: 0.5f);
        var button = scene.Box("button", null, 1000, 500, 200, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        scene.Tap(new Vector2(1000, 500));
        scene.Tap(new Vector2(550, 275));

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(1280f, 0f)]
    [InlineData(-1f, 720f)]
    public void A_reference_resolution_without_area_is_refused(float width, float height)
    {
        var scaler = Scaler(match: 0);

        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ReferenceResolution = new Vector2(width, height));
        // The refused value must not be stored: the setter throws and the earlier reference stays.
        Assert.Equal(Reference, scaler.ReferenceResolution);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with every number, so a test for "below 0
    /// or above 1" would let it pass.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void A_match_outside_zero_to_one_is_refused(float match)
    {
        var scaler = Scaler(match: 0.5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MatchWidthOrHeight = match);
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_scaler_on_a_nested_canvas_leaves_it_at_its_root_scale()
    {
        scene.UI.ScreenSize = Reference * 2;
        // Both screen ratios are 2, so a scaler that took effect here would give 2 for any match;
        // 1 shows that it is ignored on a nested canvas.
        var nested = scene.Rect("nested", null, 0, 0, 100, 100).SceneObject.AddComponent<Canvas>();
        var scaler = nested.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scene.Step();

        Assert.Equal(1f, nested.ScaleFactor);
        AssertNear(new Vector2(100, 100), nested.RectTransform.Rect.Size);
    }

    /// <summary>
    /// Adds a new component on each call, so a test calls it once.
    /// </summary>
    private CanvasScaler Scaler(float match)
    {
        var scaler = scene.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = match;
        return scaler;
    }

    /// <summary>
    /// Relies on RaycastAll putting the topmost hit first. With no hit, FirstOrDefault gives a
    /// default result without a scene object, and the name is null.
    /// </summary>
    private string? TopAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        scene.EventSystem.RaycastAll(new PointerEventData(scene.EventSystem) { Position = point }, results);
        return results.FirstOrDefault().SceneObject?.Name;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{actual} instead of {expected}");
}
