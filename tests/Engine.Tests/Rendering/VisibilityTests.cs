/*
 * Checks which sprite renderers a camera lists, in what order, and when a renderer hears that it
 * came into or went out of view. Tests place sprites with MakeSprite, change transforms, cameras,
 * layers or enabled flags, then step the host, because visibility is worked out during a frame and
 * not when a property is set. Results are read in two places: the journal filled by the callbacks
 * on the sprite's object, and the VisibleRenderers list of the camera. The constructor's camera
 * stands at z = -10 and looks along +z, so a larger z is farther away.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class VisibilityTests
{
    private readonly EngineHost host = new();
    private readonly Camera camera;
    /// <summary>
    /// The 100 pixel texture makes a sprite one unit wide, so it reaches 0.5 to either side of its
    /// position; the edge sums in the tests rest on this.
    /// </summary>
    private readonly Sprite sprite = new(new Texture2D(100, 100));

    public VisibilityTests()
    {
        camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    [Fact]
    public void A_sprite_moving_out_of_and_back_into_view_reports_each_change_once()
    {
        var (renderer, journal) = MakeSprite(Vector3.Zero);

        host.Step();
        Assert.Equal(["visible"], journal);
        Assert.True(renderer.IsVisible);

        renderer.Transform.Position = new Vector3(9.38f, 0, 0); // the view ends at 8.889; the sprite's left edge is at 8.88
        // The second step shows that an unchanged state is not reported again.
        host.Steps(2);
        Assert.Equal(["visible"], journal);

        // The left edge is now at 9.0, past the view's end at 8.889.
        renderer.Transform.Position = new Vector3(9.5f, 0, 0);
        host.Steps(2);
        Assert.Equal(["visible", "invisible"], journal);
        Assert.False(renderer.IsVisible);

        // The top edge is at -4.9, just inside the view's lower end at -5, so a sliver is enough
        // to count as visible.
        renderer.Transform.Position = new Vector3(0, -5.4f, 0);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], journal);
    }

    [Fact]
    public void Disabling_the_renderer_or_its_object_or_removing_the_sprite_hides_it()
    {
        var (renderer, journal) = MakeSprite(Vector3.Zero);
        host.Step();

        // Each change gets a step of its own, since visibility is compared from frame to frame;
        // the first report and five changes give six journal entries.
        renderer.Enabled = false;
        host.Step();
        renderer.Enabled = true;
        host.Step();
        // The recorder sits on this same object, so the report has to reach a behaviour whose
        // object was just switched off.
        renderer.SceneObject.SetActive(false);
        host.Step();
        renderer.SceneObject.SetActive(true);
        host.Step();
        renderer.Sprite = null;
        host.Step();

        Assert.Equal(["visible", "invisible", "visible", "invisible", "visible", "invisible"], journal);
    }

    [Fact]
    public void Any_camera_that_sees_its_layer_makes_a_renderer_visible()
    {
        // At x = 100 the sprite is far outside the first camera's view, so what is reported
        // depends on the second camera alone.
        var (renderer, journal) = MakeSprite(new Vector3(100, 0, 0));
        renderer.SceneObject.Layer = 8;
        var second = new SceneObject("side camera").AddComponent<Camera>();
        second.Transform.Position = new Vector3(100, 0, -10);
        // Layer 8 corresponds to bit 8 of the mask; this mask has every bit set but that one, so
        // the camera faces the sprite and still skips it.
        second.CullingMask = ~(1 << 8);
        host.Step();
        Assert.Empty(journal);

        second.CullingMask = 1 << 8;
        host.Step();
        Assert.Equal(["visible"], journal);
        Assert.Equal([renderer], second.VisibleRenderers);
        Assert.Empty(camera.VisibleRenderers);

        // No enabled camera sees the sprite any more, which counts as leaving the view although
        // nothing moved.
        second.Enabled = false;
        host.Step();
        Assert.Equal(["visible", "invisible"], journal);
    }

    [Fact]
    public void A_camera_turned_on_its_axis_sees_along_its_own_width_and_height()
    {
        // The view is 17.8 units wide and 10 high; turned a quarter, it is 10 wide and 17.8 high.
        var (beside, besideJournal) = MakeSprite(new Vector3(7, 0, 0));
        // The first sprite spans x 6.5 to 7.5, inside the half width of 8.889 but outside the half
        // height of 5. This one spans y 7 to 8, so the quarter turn swaps which of the two is
        // seen.
        var (above, aboveJournal) = MakeSprite(new Vector3(0, 7.5f, 0));
        host.Step();

        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        host.Step();

        Assert.Equal(["visible", "invisible"], besideJournal);
        Assert.Equal(["visible"], aboveJournal);
        Assert.False(beside.IsVisible);
        Assert.True(above.IsVisible);
    }

    [Fact]
    public void A_perspective_camera_turned_to_its_right_sees_what_lies_there_and_not_behind()
    {
        camera.Orthographic = false;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // looking along +x
        // From the camera at (0, 0, -10) this sprite is 20 units ahead, the next is 20 behind, and
        // the last is 20 to the side, where it would be straight ahead without the turn.
        var (_, rightJournal) = MakeSprite(new Vector3(20, 0, -10));
        var (_, leftJournal) = MakeSprite(new Vector3(-20, 0, -10));
        var (_, aheadJournal) = MakeSprite(new Vector3(0, 0, 10));
        host.Step();

        Assert.Equal(["visible"], rightJournal);
        Assert.Empty(leftJournal);
        Assert.Empty(aheadJournal);
    }

    [Fact]
    public void Perspective_cameras_see_nothing_behind_them_or_past_the_far_plane()
    {
        camera.Orthographic = false;
        // The camera is at z = -10, so this sprite is 10 units behind it.
        var (renderer, journal) = MakeSprite(new Vector3(0, 0, -20));
        host.Step();
        Assert.Empty(journal);

        // The distance is 1010 here and 510 for the next position, so the far plane has to lie
        // between the two.
        renderer.Transform.Position = new Vector3(0, 0, 1000);
        host.Step();
        Assert.Empty(journal);

        renderer.Transform.Position = new Vector3(0, 0, 500);
        host.Step();
        Assert.Equal(["visible"], journal);
    }

    [Fact]
    public void Each_camera_lists_what_it_sees_by_sorting_order_then_farthest_first()
    {
        var near = MakeSprite(new Vector3(0, 0, 1)).Renderer;
        var far = MakeSprite(new Vector3(0, 0, 5)).Renderer;
        // This sprite is the farthest of all, yet its sorting order of 2 puts it last: distance
        // decides only between equal orders.
        var front = MakeSprite(new Vector3(0, 0, 9)).Renderer;
        front.SortingOrder = 2;
        var back = MakeSprite(new Vector3(0, 0, 0)).Renderer;
        back.SortingOrder = -1;
        var overlay = new SceneObject("overlay camera").AddComponent<Camera>();
        // The lower depth puts this camera first in the draw order although it was created second.
        overlay.Depth = -1;

        host.Step();

        Assert.Equal([back, far, near, front], camera.VisibleRenderers);
        Assert.Equal([overlay, camera], RenderWorld.Of(host.Context).DrawOrder);
    }

    [Fact]
    public void Equal_places_keep_creation_order_across_the_whole_range_of_sorting_orders()
    {
        // The extremes are included because comparing orders by subtraction would overflow on them
        // and sort wrongly. Forty sprites run through the eight entries five times, so every order
        // has ties.
        int[] orders = [int.MaxValue, 0, int.MinValue, -1, 1, 0, int.MaxValue, int.MinValue];
        var made = new List<SpriteRenderer>();
        for (var i = 0; i < 40; i++)
        {
            var renderer = MakeSprite(Vector3.Zero).Renderer;
            renderer.SortingOrder = orders[i % orders.Length];
            made.Add(renderer);
        }

        var farther = MakeSprite(new Vector3(0, 0, 5)).Renderer;
        host.Step();

        // OrderBy is a stable sort, so sprites with equal orders stay in the order in which they
        // were made.
        var expected = made.OrderBy(r => r.SortingOrder).ToList();
        // The extra sprite has order 0 and lies farther away, so it goes before the first sprite
        // of order 0 although it was created last.
        expected.Insert(expected.FindIndex(r => r.SortingOrder == 0), farther);
        Assert.Equal(expected, camera.VisibleRenderers);
    }

    [Fact]
    public void The_drawing_order_follows_what_changed_since_the_last_frame()
    {
        var a = MakeSprite(Vector3.Zero).Renderer;
        var b = MakeSprite(Vector3.Zero).Renderer;
        var c = MakeSprite(Vector3.Zero).Renderer;
        host.Step();
        Assert.Equal([a, b, c], camera.VisibleRenderers);

        b.SortingOrder = -1;
        host.Step();
        Assert.Equal([b, a, c], camera.VisibleRenderers);

        // Being farther puts c before a, but b stays first because its sorting order is lower.
        c.Transform.Position = new Vector3(0, 0, 5);
        host.Step();
        Assert.Equal([b, c, a], camera.VisibleRenderers);

        // One leaves and one arrives in the same frame: as many as before, but not the same ones.
        a.Enabled = false;
        // A check that compared only the number of renderers would miss this swap and keep the old
        // list.
        var d = MakeSprite(Vector3.Zero).Renderer;
        d.SortingOrder = -2;
        host.Step();
        Assert.Equal([d, b, c], camera.VisibleRenderers);

        var side = new SceneObject("side camera").AddComponent<Camera>();
        // Both cameras stand at the same place, so their lists must match even though each keeps
        // its own.
        side.Transform.Position = new Vector3(0, 0, -10);
        side.Depth = -1;
        host.Steps(2);
        Assert.Equal([d, b, c], camera.VisibleRenderers);
        Assert.Equal([d, b, c], side.VisibleRenderers);

        // A camera turned off keeps its last list; turned on again it lists what it sees now.
        side.Enabled = false;
        EngineObject.Destroy(b.SceneObject);
        var e = MakeSprite(Vector3.Zero).Renderer;
        host.Step();
        side.Enabled = true;
        host.Step();
        // The list holds neither the destroyed b nor the disabled a; c comes before e because it
        // is farther away.
        Assert.Equal([d, c, e], side.VisibleRenderers);
        Assert.Equal([d, c, e], camera.VisibleRenderers);
    }

    [Fact]
    public void A_destroyed_renderer_leaves_the_lists_without_a_report()
    {
        var (renderer, journal) = MakeSprite(Vector3.Zero);
        host.Step();

        EngineObject.Destroy(renderer.SceneObject);
        host.Steps(2);

        // The list object outlives the destroyed recorder, so it can still show that no
        // "invisible" was added.
        Assert.Equal(["visible"], journal);
        Assert.Empty(camera.VisibleRenderers);
    }

    /// <summary>
    /// Builds an object with the shared sprite and a recorder. Both components are in place before
    /// the next step, so the journal catches the first report. The returned journal is the live
    /// list, which grows as the host steps.
    /// </summary>
    private (SpriteRenderer Renderer, List<string> Journal) MakeSprite(Vector3 position)
    {
        var obj = new SceneObject("sprite");
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return (renderer, obj.AddComponent<VisibilityRecorder>().Journal);
    }

    /// <summary>
    /// Writes down the visibility callbacks in the order they arrive, which lets a test check
    /// repeats and order as well as the final state.
    /// </summary>
    private sealed class VisibilityRecorder : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnBecameVisible() => Journal.Add("visible");

        protected internal override void OnBecameInvisible() => Journal.Add("invisible");
    }
}
