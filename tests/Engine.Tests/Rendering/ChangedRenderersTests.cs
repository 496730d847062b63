/*
 * Compares what the render world draws after an incremental pass with what it draws after testing
 * every renderer. The constructor builds a scene with two cameras and eight named sprites and runs
 * one frame, so each test starts from a settled state. A test then changes something, steps the
 * host and takes a text snapshot with Drawn. FullPass moves the cameras and puts them back to
 * force complete passes, then takes the same snapshot for comparison. Because FullPass steps the
 * host itself, the incremental result has to be read first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The visibility pass tests again only what changed while the cameras stand still. Each input that
/// changes what a camera sees, its order or a sprite's place must show in the very next frame, and
/// exactly as a pass that tests everything would have it; a frame where nothing changed tests nothing.
/// </summary>
public class ChangedRenderersTests
{
    private readonly EngineHost host = new();
    private readonly Camera camera;
    private readonly Camera side;
    /// <summary>
    /// At 100 pixels to the unit this sprite is 1 unit square around its object, and the next one
    /// is 6 units wide. The third has its pivot at a corner, so it reaches from its object 1 unit
    /// to the right until it is flipped.
    /// </summary>
    private readonly Sprite square = new(new Texture2D(100, 100));
    private readonly Sprite wide = new(new Texture2D(600, 100));
    private readonly Sprite offCentre = new(new Texture2D(100, 100), new Rect(0, 0, 100, 100), Vector2.Zero);
    private readonly Dictionary<string, SpriteRenderer> sprites = new();

    public ChangedRenderersTests()
    {
        // The main view spans x ±8.889 and y ±5 and leaves out layer 8; the side camera looks at x 100
        // and sees layer 8 only.
        camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.CullingMask = ~(1 << 8);
        side = new SceneObject("side").AddComponent<Camera>();
        side.Transform.Position = new Vector3(100, 0, -10);
        side.CullingMask = 1 << 8;
        // Places the side camera after the main one in the draw order, until a case raises the
        // main camera's depth to 2.
        side.Depth = 1;

        Add("a", new Vector3(-2, 0, 0), order: 0);
        Add("b", new Vector3(0, 0, 0), order: 1);
        Add("c", new Vector3(2, 0, 0), order: 2);
        // Covers x 10.5 to 11.5, beyond the view's edge at 8.889. With the 6 unit sprite it covers
        // 8 to 14 and reaches in.
        Add("far", new Vector3(11, 0, 0), order: 0);
        // Stands in front of the side camera but not on layer 8, so it is drawn only once that
        // camera's mask takes in its layer.
        Add("beside", new Vector3(100, 0, 0), order: 0);
        Add("on layer 8", new Vector3(101, 0, 0), order: 0).SceneObject.Layer = 8;
        // Covers x 9.3 to 10.3, just out of view; flipped around its pivot it covers 8.3 to 9.3
        // and shows.
        Add("edge", new Vector3(9.3f, 0, 0), order: 0).Sprite = offCentre;
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        // Parenting keeps the world position, so the local position becomes zero. Taking the child
        // to the root at its local place therefore moves it from y 3 to y 0.
        Add("child", new Vector3(0, 3, 0), order: 0).Transform.SetParent(parent.Transform);
        // The first pass has to see everything as new. Running it here means the tests count only
        // their own changes.
        host.Step();
    }

    /// <summary>
    /// The data is static while each case runs on a fresh test instance, so every action receives
    /// that instance and reaches its private scene through it. Each action must alter the Drawn
    /// snapshot, or the test fails. For example, a screen of 200 by 720 leaves a half width of 5 ×
    /// 200 / 720 = 1.39, which drops "a" and "c" at x -2 and 2.
    /// </summary>
    public static TheoryData<string, Action<ChangedRenderersTests>> Inputs => new()
    {
        { "move within view", t => t.sprites["b"].Transform.Position = new Vector3(1, 1, 0) },
        { "move out of view", t => t.sprites["b"].Transform.Position = new Vector3(20, 0, 0) },
        { "move into view", t => t.sprites["far"].Transform.Position = new Vector3(0, -2, 0) },
        { "turn", t => t.sprites["a"].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) },
        { "scale", t => t.sprites["a"].Transform.LocalScale = new Vector3(3, 1, 1) },
        { "parent moves out of view", t => t.sprites["child"].Transform.Parent!.Position = new Vector3(40, 0, 0) },
        { "reparent under a far object", t => t.sprites["child"].Transform.SetParent(t.sprites["far"].Transform, worldPositionStays: false) },
        { "reparent to the root at its local place", t => t.sprites["child"].Transform.SetParent(null, worldPositionStays: false) },
        { "disable", t => t.sprites["a"].Enabled = false },
        { "deactivate the object", t => t.sprites["c"].SceneObject.SetActive(false) },
        { "deactivate the parent", t => t.sprites["child"].Transform.Parent!.SceneObject.SetActive(false) },
        { "sprite removed", t => t.sprites["a"].Sprite = null },
        { "wider sprite reaches into view", t => t.sprites["far"].Sprite = t.wide },
        { "flip an off-centre sprite into view", t => t.sprites["edge"].FlipX = true },
        { "sorting order", t => t.sprites["c"].SortingOrder = -1 },
        { "nearer along z", t => t.sprites["a"].Transform.Position = new Vector3(-2, 0, -5) },
        { "layer the main camera leaves out", t => t.sprites["b"].SceneObject.Layer = 8 },
        { "destroyed", t => EngineObject.Destroy(t.sprites["b"].SceneObject) },
        { "new sprite", t => t.Add("new", new Vector3(1, 0, 0), order: 1) },
        { "camera moves", t => t.camera.Transform.Position = new Vector3(25, 0, -10) },
        { "camera zooms out", t => t.camera.OrthographicSize = 30 },
        { "camera turns away", t => t.camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) },
        { "screen narrowed", t => t.host.Context.Services.Get<ScreenSettings>().SetSize(200, 720) },
        { "culling mask", t => t.camera.CullingMask = 0 },
        { "camera disabled", t => t.camera.Enabled = false },
        { "camera destroyed", t => EngineObject.DestroyImmediate(t.camera.SceneObject) },
        { "camera depth puts it last", t => t.camera.Depth = 2 },
        { "side camera sees every layer", t => t.side.CullingMask = -1 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_change_shows_in_the_next_frame_as_a_full_pass_has_it(string input, Action<ChangedRenderersTests> change)
    {
        var before = Drawn();

        change(this);
        host.Step();
        var next = Drawn();

        // Guards the case itself: a change with no visible effect would match the full pass even
        // if the incremental pass had missed it.
        Assert.False(before.SequenceEqual(next), $"{input}: nothing drawn changed");
        Assert.Equal(FullPass(), next);
    }

    [Fact]
    public void A_still_frame_tests_no_renderer_and_draws_what_it_drew()
    {
        var before = Drawn();
        var world = RenderWorld.Of(host.Context);

        host.Steps(3);

        // The counter covers the last pass alone, so this speaks for the third still frame.
        Assert.Equal(0, world.TestedInLastPass);
        Assert.Equal(before, Drawn());
    }

    [Fact]
    public void Only_the_changed_renderers_are_tested_while_the_cameras_stand_still()
    {
        var world = RenderWorld.Of(host.Context);
        // Expected count is 2: "a" counts once although it moves twice, the colour of "b" affects
        // neither visibility nor order nor corners, and the parent's move brings in "child".
        sprites["a"].Transform.Position = new Vector3(-3, 0, 0);
        sprites["a"].Transform.Position = new Vector3(-4, 0, 0);
        sprites["b"].Color = Color.Red;
        sprites["child"].Transform.Parent!.Position = new Vector3(0, 2, 0);

        host.Step();
        Assert.Equal(2, world.TestedInLastPass);

        // A moved camera may see anything differently, so all eight renderers are tested,
        // including those out of view or on a layer it leaves out.
        camera.Transform.Position = new Vector3(0, 0.5f, -10);
        host.Step();
        Assert.Equal(sprites.Count, world.TestedInLastPass);
    }

    [Fact]
    public void Many_changes_over_many_frames_keep_the_order_a_full_pass_gives()
    {
        // The fixed seed repeats the same run each time. Small whole-number ranges (z from -2 to
        // 1, order from 0 to 2) make ties frequent, which exercises the rule that orders equal
        // renderers.
        var random = new Random(7);
        for (var i = 0; i < 30; i++)
        {
            Add($"extra {i}", new Vector3(random.Next(-12, 12), random.Next(-6, 6), random.Next(-2, 2)), random.Next(0, 3));
        }

        host.Step();
        var all = sprites.Values.ToArray();
        for (var frame = 0; frame < 40; frame++)
        {
            // The same renderer can be picked more than once in a frame, so changes can pile up on
            // it or cancel out, as when Enabled is toggled twice.
            for (var k = 0; k < 4; k++)
            {
                var renderer = all[random.Next(all.Length)];
                switch (random.Next(4))
                {
                    case 0:
                        renderer.Transform.Position = new Vector3(random.Next(-12, 12), random.Next(-6, 6), random.Next(-2, 2));
                        break;
                    case 1:
                        renderer.SortingOrder = random.Next(0, 3);
                        break;
                    case 2:
                        renderer.Enabled = !renderer.Enabled;
                        break;
                    default:
                        // Anything other than the square becomes the square, so the off-centre
                        // sprite of "edge" is replaced at its first swap and does not come back.
                        renderer.Sprite = renderer.Sprite == square ? wide : square;
                        break;
                }
            }

            host.Step();
            // Has to be read before FullPass, which runs two more frames and leaves its own result
            // in the render world.
            var drawn = Drawn();
            Assert.Equal(FullPass(), drawn);
        }
    }

    /// <summary>
    /// Registers the renderer by name so that cases can find it and Drawn can list it; a name used
    /// again would replace the earlier entry. Callers that need another sprite or layer set it on
    /// the returned renderer before the next step.
    /// </summary>
    private SpriteRenderer Add(string name, Vector3 position, int order)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = square;
        renderer.SortingOrder = order;
        renderer.Transform.Position = position;
        sprites[name] = renderer;
        return renderer;
    }

    /// <summary>What the frame draws: each enabled camera by depth, and its renderers in drawing order with their drawn corners.</summary>
    private List<string> Drawn() => RenderWorld.Of(host.Context).DrawOrder
        .Select(c => $"{c.Name}: " + string.Join(", ", c.VisibleRenderers.Select(r => $"{r.Name} {Corners((SpriteRenderer)r)}")))
        .Append("visible: " + string.Join(", ", sprites.Values.Where(r => !r.IsDestroyed && r.IsVisible).Select(r => r.Name).Order()))
        .ToList();

    /// <summary>
    /// Rounding to two decimals keeps the snapshots comparable as text, so a change must move a
    /// corner by about 0.01 to be noticed.
    /// </summary>
    private static string Corners(SpriteRenderer renderer) => string.Join(" ", renderer.PassCorners.ToArray().Select(p => $"({p.X:F2},{p.Y:F2},{p.Z:F2})"));

    /// <summary>What a pass that tests everything makes of the scene as it is: the cameras nudged for one frame and put back, so every renderer is tested twice.</summary>
    private List<string> FullPass()
    {
        var cameras = RenderWorld.Of(host.Context).Cameras;
        foreach (var c in cameras)
        {
            c.Transform.Position += Vector3.UnitX;
        }

        // The frame with the cameras 1 unit aside discards what was kept for the old view. Moving
        // them back changes every camera again, so the second frame is also a full pass, now from
        // the true positions.
        host.Step();
        foreach (var c in cameras)
        {
            c.Transform.Position -= Vector3.UnitX;
        }

        host.Step();
        return Drawn();
    }
}
