/*
 * Checks components that react to visibility, activation, nearness, pointer hits or a pair of end
 * points. Most tests let callbacks write words into the shared journal and compare it with an
 * exact list, which proves order and count at once. The host is created before any scene object,
 * and its steps move time and events forward. NearPair builds the two objects of the proximity
 * tests, and ClickRecorder turns a pointer click into a journal entry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

/// <summary>Visibility and activation listeners, the proximity trigger, the invisible hit area and the line marker.</summary>
public class ListenerTests
{
    private readonly EngineHost host = new();
    /// <summary>
    /// The test framework creates a new instance for each test case, so the journal starts empty.
    /// </summary>
    private readonly List<string> journal = new();

    [Fact]
    public void ListenVisable_reports_coming_into_and_going_out_of_view()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Stands back along z, so an object at the origin is in view and one at x = 50 is not.
        camera.Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("monster");
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture2D(10, 10));
        var listener = obj.AddComponent<ListenVisable>();
        listener.onVisable = () => journal.Add("visible");
        listener.onInvisable = () => journal.Add("invisible");

        host.Step();
        obj.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        // Coming back into view must then pass quietly: a missing callback adds no entry and must
        // not throw.
        listener.onVisable = null;
        obj.Transform.Position = Vector3.Zero;
        host.Step();

        Assert.Equal(["visible", "invisible"], journal);
    }

    [Fact]
    public void ListenActiveEvent_keeps_one_listener_per_object_and_the_latest_callback()
    {
        var obj = new SceneObject("panel");
        obj.ListenActiveEvent(active => journal.Add($"first {active}"));
        // Goes through the Transform overload, yet must reach the same listener and replace the
        // first callback.
        obj.Transform.ListenActiveEvent(active => journal.Add($"second {active}"));

        obj.SetActive(false);
        obj.SetActive(true);
        // Switching off the listener itself reports False too, although its object stays active.
        obj.GetComponent<GameObjectActiveListener>()!.Enabled = false;

        Assert.Single(obj.GetComponents<GameObjectActiveListener>());
        Assert.Equal(["second False", "second True", "second False"], journal);
    }

    /// <summary>
    /// The limit is included: a distance of exactly 1 still fires.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(1.2f, false)]
    public void NearInvoke_fires_once_a_second_after_arming_when_within_1_unit_on_the_real_clock(float distance, bool fires)
    {
        var (near, target) = NearPair(distance);
        // Stops scaled time, so the trigger can fire only if it counts unscaled seconds.
        Time.TimeScale = 0;
        near.Target = target;
        near.onNearInvoke = () => journal.Add("near");

        // 0.75 s is too early. The five frames after it bring the total to 2 s, long enough for an
        // unwanted second call to show.
        host.Steps(3, 0.25f);
        Assert.Empty(journal);

        host.Steps(5, 0.25f);
        Assert.Equal(fires ? ["near"] : [], journal);
        // Firing clears the target; a target out of range stays set.
        Assert.Equal(fires ? null : target, near.Target);
    }

    [Fact]
    public void NearInvoke_may_be_armed_again_from_its_callback_and_is_disarmed_by_reenabling()
    {
        var (near, target) = NearPair(0.5f);
        near.Target = target;
        near.onNearInvoke = () =>
        {
            journal.Add("first");
            // Arming from inside the callback must survive the clearing that goes with firing. The
            // first call comes after 1 s and the second after another, so 8 × 0.25 s covers both.
            near.Target = target;
            near.onNearInvoke = () => journal.Add("second");
        };

        host.Steps(8, 0.25f);
        Assert.Equal(["first", "second"], journal);

        near.Target = target;
        near.onNearInvoke = () => journal.Add("third");
        // Switching off and on drops the target, so the two seconds that follow bring no third
        // call.
        near.Enabled = false;
        near.Enabled = true;
        host.Steps(8, 0.25f);
        Assert.Equal(["first", "second"], journal);
        Assert.Null(near.Target);
    }

    [Fact]
    public void NoOverdrawImage_draws_nothing_but_takes_pointer_hits()
    {
        host.Start();
        var input = new ScriptedInputSource();
        // Replaces the pointer source with a scripted one, so the test decides when a finger is
        // down.
        InputState.Of(host.Context).Source = input;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The raycaster finds the graphic under the pointer and the event system below dispatches
        // the click; the test needs both.
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var area = new SceneObject("hit area");
        area.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var graphic = area.AddComponent<NoOverdrawImage>();
        area.AddComponent<ClickRecorder>().Journal = journal;

        input.Touch(0, new Vector2(640, 360));
        host.Step();
        // Touch and lift at the same point, with a frame run after each, make one click.
        input.Lift(0);
        host.Step();

        Assert.Equal(["click"], journal);
        Assert.Empty(graphic.Geometry.Items);
    }

    [Fact]
    public void RootMark_lays_its_bar_between_the_points_and_keeps_its_first_child_upright()
    {
        var obj = new SceneObject("mark");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(80, 12);
        var mark = obj.AddComponent<RootMark>();
        mark.RectTransform.SizeDelta = new Vector2(80, 30); // the height was taken when the mark was created
        var label = new SceneObject("label");
        label.Transform.SetParent(mark.Transform, worldPositionStays: false);

        mark.SetStartPoint(Vector2.Zero);
        mark.SetEndPoint(new Vector2(3, 4));
        mark.FlashPosition();

        // The points are 5 units apart, and 5 × 100 gives the width of 500. The height stays at
        // the 12 read on creation, not the 30 set later.
        Assert.Equal(new Vector2(500, 12), mark.RectTransform.SizeDelta);
        Assert.Equal(1.5f, mark.Transform.LocalPosition.X, 1e-5f);
        Assert.Equal(2f, mark.Transform.LocalPosition.Y, 1e-5f);
        // The slope from (0, 0) to (3, 4) is atan(4 / 3) = 53.13 degrees. The label turns back by
        // the same angle, which reads as 306.87, and so stays level.
        Assert.Equal(53.13f, MathEx.ToEuler(mark.Transform.LocalRotation).Z, 0.01f);
        Assert.Equal(360 - 53.13f, MathEx.ToEuler(label.Transform.LocalRotation).Z, 0.01f);

        // Equal points are the edge case: the length is 0 and the middle is the point itself.
        mark.SetStartPoint(new Vector2(1, 1));
        mark.SetEndPoint(new Vector2(1, 1));
        mark.FlashPosition();
        Assert.Equal(new Vector2(0, 12), mark.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(1, 1, 0), mark.Transform.LocalPosition);
    }

    private (NearInvoke Near, Transform Target) NearPair(float distance)
    {
        var near = new SceneObject("hero").AddComponent<NearInvoke>();
        near.Transform.Position = new Vector3(2, 2, 0);
        var target = new SceneObject("chest").Transform;
        // Offset along X only, so the parameter is the exact distance between the two.
        target.Position = new Vector3(2 + distance, 2, 0);
        return (near, target);
    }

    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// The test replaces this list with its own journal, so clicks and other entries share one
        /// order.
        /// </summary>
        public List<string> Journal = new();

        public void OnPointerClick(PointerEventData eventData) => Journal.Add("click");
    }
}
