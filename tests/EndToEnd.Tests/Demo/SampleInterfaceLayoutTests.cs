using System.Numerics;
using EndToEnd.Tests.Support;
using Engine.Rendering;
using Engine.UI;
using Testing.Launcher;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The sample's interface on screens of several sizes and shapes: its canvas scales with the screen,
/// and the parts a player looks at or presses (and the hero they steer) stay on the screen, clear of
/// each other.
/// </summary>
[Collection(LauncherState.Name)]
public sealed class SampleInterfaceLayoutTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>
{
    /// <summary>The parts by name, each the union of the interface objects it is made of.</summary>
    private static readonly (string Name, string[] Paths)[] Parts =
    [
        ("hero panel", ["Hud/HeroPanel"]),
        ("chat panel", ["Hud/ChatPanel"]),
        ("joystick area", ["Hud/StickArea"]),
        ("fixed joystick", ["Hud/FixedStick"]),
        ("frame counter", ["Hud/FpsLabel", "Hud/Fps"]),
        ("bag button", ["Hud/BagButton"]),
        ("settings button", ["Hud/SettingsButton"]),
        ("attack button", ["Hud/AttackButton"]),
    ];

    /// <summary>The fixed joystick takes the floating one's place; it is the one part that may lie on another.</summary>
    private static readonly (string, string) Alternatives = ("joystick area", "fixed joystick");

    [Theory]
    [InlineData(900, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public async Task The_key_parts_scale_with_the_screen_stay_on_it_and_do_not_overlap(int width, int height)
    {
        await using var world = await LauncherWorld.CreateAsync(BuildFacts.DevModuleKey);
        using var scene = SampleScene.Start(world, content);

        scene.Resize(width, height);
        scene.Run.Host.Steps(30);

        var scale = MathF.Sqrt(width / 1280f * (height / 720f));
        Assert.Equal(150 * scale, ScreenRect(scene, "Hud/AttackButton").Width, 0.01f);

        var screen = new LayoutRect(0, 0, width, height);
        var rects = Parts.Select(p => (p.Name, Rect: p.Paths.Select(path => ScreenRect(scene, path)).Aggregate(Union)))
            .Append((Name: "hero", Rect: HeroRect(scene)))
            .ToArray();
        var offScreen = rects.Where(r => screen.Intersect(r.Rect) != r.Rect).Select(r => $"{r.Name} {r.Rect}");
        Assert.True(!offScreen.Any(), $"at {width}x{height} off the screen: {string.Join("; ", offScreen)}");

        var overlaps =
            from a in rects.Select((r, i) => (r.Name, r.Rect, Index: i))
            from b in rects.Skip(a.Index + 1)
            where (a.Name, b.Name) != Alternatives && Overlap(a.Rect, b.Rect)
            select $"{a.Name} {a.Rect} and {b.Name} {b.Rect}";
        Assert.True(!overlaps.Any(), $"at {width}x{height} these overlap: {string.Join("; ", overlaps)}");
    }

    private static LayoutRect ScreenRect(SampleScene scene, string path)
    {
        // The sample's canvas is an overlay: world space is screen pixels.
        var corners = ((RectTransform)scene.Ui(path).Transform).GetWorldCorners();
        return LayoutRect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>Where the main camera shows the hero's sprite, in screen pixels.</summary>
    private static LayoutRect HeroRect(SampleScene scene)
    {
        var sprite = scene.Hero.Transform.Find("Body/Sprite")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var camera = Camera.Main!;
        var a = camera.WorldToScreenPoint(sprite.Bounds.Min);
        var b = camera.WorldToScreenPoint(sprite.Bounds.Max);
        var rect = LayoutRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        Assert.True(rect.Width > 0 && rect.Height > 0, $"the hero's sprite has no size: {rect}");
        return rect;
    }

    private static LayoutRect Union(LayoutRect a, LayoutRect b) => LayoutRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static bool Overlap(LayoutRect a, LayoutRect b)
    {
        var common = a.Intersect(b);
        return common.Width > 0 && common.Height > 0;
    }
}
