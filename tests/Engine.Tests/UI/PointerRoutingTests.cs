/*
 * Checks which object receives a pointer event and in what order, from raycasting through hover,
 * press, drag, scroll and selection. Tests move simulated input on the shared scene and step it,
 * or use Tap, Swipe and Lift. Record attaches a recorder that writes "name:Event" into the scene's
 * Journal, so objects that were not recorded leave no trace there. TopAt asks the event system for
 * the topmost hit directly, without any input.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void The_topmost_graphic_takes_the_tap()
    {
        var under = scene.Box("under", null, 100, 100, 200, 200);
        // Added later and therefore on top; the two boxes overlap from 150 to 300, which takes in
        // the tap at (200, 200).
        var over = scene.Box("over", null, 150, 150, 200, 200);
        scene.Record(under);
        scene.Record(over);

        scene.Tap(new Vector2(200, 200));

        // The Exit at the end comes from lifting the finger, after which the touch no longer
        // hovers over anything.
        Assert.Equal(["over:Enter", "over:Down", "over:Up", "over:Click", "over:Exit"], scene.Journal);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_the_tap_through()
    {
        var under = scene.Box("under", null, 100, 100, 200, 200);
        var over = scene.Box("over", null, 150, 150, 200, 200);
        over.RaycastTarget = false;
        scene.Record(under);
        scene.Record(over);

        scene.Tap(new Vector2(200, 200));

        Assert.Equal(["under:Enter", "under:Down", "under:Up", "under:Click", "under:Exit"], scene.Journal);
    }

    [Fact]
    public void Events_go_up_to_the_first_ancestor_that_handles_them()
    {
        var panel = scene.Box("panel", null, 100, 100, 400, 400);
        var icon = scene.Box("icon", panel, 10, 10, 50, 50);
        scene.Record(panel);
        // Record returns the recorder component, which can then be disabled. The tap lands on
        // icon, but a disabled handler is passed over and the events go on to panel.
        var disabled = scene.Record(icon);
        disabled.Enabled = false;

        scene.Tap(new Vector2(120, 120));

        Assert.Equal(["panel:Enter", "panel:Down", "panel:Up", "panel:Click", "panel:Exit"], scene.Journal);
    }

    [Fact]
    public void Enter_and_exit_come_in_pairs_up_to_the_common_ancestor()
    {
        var a = scene.Box("a", null, 0, 0, 300, 300);
        var child = scene.Box("child", a, 100, 100, 50, 50);
        var b = scene.Box("b", null, 400, 0, 100, 100);
        foreach (var target in new Component[] { a, child, b })
        {
            scene.Record(target);
        }

        // The points lie on a, on child, on a again, on b and finally on nothing.
        foreach (var point in new Vector2[] { new(10, 10), new(120, 120), new(10, 10), new(450, 50), new(900, 600) })
        {
            scene.Input.MoveMouse(point);
            scene.Step();
        }

        // Going into child does not leave a, its ancestor, so a gets no Exit there and no second
        // Enter on the way back. It exits only when the pointer moves to b.
        Assert.Equal(["a:Enter", "child:Enter", "child:Exit", "a:Exit", "b:Enter", "b:Exit"], scene.Journal);
    }

    [Fact]
    public void Releasing_over_another_object_is_no_click()
    {
        var a = scene.Box("a", null, 0, 0, 100, 100);
        var b = scene.Box("b", null, 100, 0, 100, 100);
        scene.Record(a);
        scene.Record(b);
        // Keeps the 100 pixel move from turning into a drag, so the test sees only a release over
        // another object.
        scene.EventSystem.PixelDragThreshold = 1000;

        scene.Swipe(new Vector2(50, 50), new Vector2(150, 50));
        scene.Lift();

        // Up goes to a, where the press began, although the pointer is over b by then; b gets
        // neither Up nor Click.
        Assert.Equal(["a:Enter", "a:Down", "a:Exit", "b:Enter", "a:Up", "b:Exit"], scene.Journal);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_takes_the_press_over()
    {
        var list = scene.Box("list", null, 0, 0, 400, 400);
        var item = scene.Box("item", list, 0, 0, 400, 100);
        var target = scene.Box("target", null, 500, 0, 100, 100);
        scene.Record(list);
        // The button takes the press, so no list:Down shows up. It does not handle drags, so those
        // go up to list.
        var button = item.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Record(target);

        // Five pixels are still within the threshold. The finger stays down, and the next swipe
        // begins 12 pixels from the press, which is past it.
        scene.Swipe(new Vector2(50, 50), new Vector2(55, 50));
        Assert.DoesNotContain("list:BeginDrag", scene.Journal);

        scene.Swipe(new Vector2(62, 50), new Vector2(550, 50));
        scene.Lift();

        // The finger was pressed on the button, but the drag cancelled that press.
        Assert.Equal(0, clicks);
        // Within a step, hover changes come before the drag event. On release, the target gets its
        // Drop before the list gets EndDrag.
        Assert.Equal(
            ["list:Enter", "list:BeginDrag", "list:Drag", "list:Exit", "target:Enter", "list:Drag", "target:Drop", "list:EndDrag", "target:Exit"],
            scene.Journal);
    }

    [Fact]
    public void A_nested_canvas_sorting_above_takes_hits_only_with_its_own_raycaster()
    {
        var panel = scene.Box("panel", null, 0, 0, 300, 300);
        var popup = scene.Box("popup", panel, 50, 50, 100, 100);
        var cover = scene.Box("cover", null, 0, 0, 300, 300);
        foreach (var target in new Component[] { panel, popup, cover })
        {
            scene.Record(target);
        }

        var layer = popup.SceneObject.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 5;
        // Popup now belongs to a canvas that has no raycaster, so only cover is found, even though
        // popup is sorted above it.
        Assert.Equal("cover", TopAt(new Vector2(100, 100)));

        var raycaster = popup.SceneObject.AddComponent<GraphicRaycaster>();
        Assert.Equal("popup", TopAt(new Vector2(100, 100)));
        // Outside popup, which spans 50 to 150, the hit still falls to cover on the root canvas.
        Assert.Equal("cover", TopAt(new Vector2(10, 10)));

        EngineObject.DestroyImmediate(raycaster);
        Assert.Equal("cover", TopAt(new Vector2(100, 100)));

        // With popup's raycaster already destroyed, this was the last one that could find anything
        // here.
        scene.Raycaster.Enabled = false;
        Assert.Null(TopAt(new Vector2(100, 100)));
    }

    [Fact]
    public void Raycast_all_lists_every_hit_topmost_first()
    {
        var back = scene.Box("back", null, 0, 0, 500, 500);
        scene.Box("middle", back, 0, 0, 300, 300);
        scene.Box("front", null, 100, 100, 300, 300);
        scene.Box("elsewhere", null, 900, 0, 50, 50);

        var results = new List<RaycastResult>();
        scene.EventSystem.RaycastAll(new PointerEventData(scene.EventSystem) { Position = new Vector2(150, 150) }, results);

        Assert.Equal(["front", "middle", "back"], results.Select(r => r.SceneObject!.Name));
        // DrawOrder grows towards the top, so the front hit has the larger value.
        Assert.True(results[0].DrawOrder > results[1].DrawOrder);
    }

    [Fact]
    public void An_overlay_is_hit_before_a_camera_canvas_whatever_their_sorting_orders()
    {
        var world = new SceneObject("WorldCanvas").AddComponent<Canvas>();
        world.SceneObject.AddComponent<GraphicRaycaster>();
        world.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        world.WorldCamera = new OrthographicProjector(new Vector3(0, 0, -10), 100, UISystem.DefaultScreenSize);
        // Far above the overlay's order, to show that sorting orders do not decide between a
        // camera canvas and an overlay.
        world.SortingOrder = 50;
        scene.Box("in world", world, 0, 0, 500, 500);
        scene.Box("overlay", null, 0, 0, 200, 200);

        Assert.Equal("overlay", TopAt(new Vector2(100, 100)));
        // The overlay ends at 200, so only the camera canvas is left under this point.
        Assert.Equal("in world", TopAt(new Vector2(300, 300)));
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        var button = scene.Box("button", null, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        scene.Box("backdrop", null, 200, 0, 100, 100);

        scene.Tap(new Vector2(50, 50));
        Assert.Same(button.SceneObject, EventSystem.Current!.CurrentSelectedObject);

        // Backdrop is hit but has no control on it, and that is what clears the selection.
        scene.Tap(new Vector2(250, 50));
        Assert.Null(scene.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void Each_finger_is_a_pointer_of_its_own()
    {
        var left = scene.Box("left", null, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var right = scene.Box("right", null, 200, 0, 100, 100).SceneObject.AddComponent<Button>();
        var clicked = new List<string>();
        left.OnClick.AddListener(() => clicked.Add("left"));
        right.OnClick.AddListener(() => clicked.Add("right"));

        scene.Input.Touch(1, new Vector2(50, 50));
        scene.Step();
        // The second finger goes down while the first is still held; if presses were shared, one
        // of the two clicks would be lost or go to the wrong button.
        scene.Input.Touch(2, new Vector2(250, 50));
        scene.Step();
        scene.Input.Lift(1);
        scene.Step();
        scene.Input.Lift(2);
        scene.Step();

        Assert.Equal(["left", "right"], clicked);
    }

    [Fact]
    public void The_wheel_goes_to_the_first_scroll_handler_under_the_mouse()
    {
        var panel = scene.Box("panel", null, 0, 0, 300, 300);
        // Lies on top under the mouse but handles no scrolling, so the event goes up to panel.
        scene.Box("label", panel, 0, 0, 100, 100);
        scene.Record(panel);

        scene.Input.MoveMouse(new Vector2(50, 50));
        scene.Input.Scroll(new Vector2(0, 1));
        scene.Step();

        Assert.Equal(["panel:Enter", "panel:Scroll"], scene.Journal);
    }

    [Fact]
    public void Executing_an_event_finds_the_first_handling_ancestor()
    {
        var panel = scene.Box("panel", null, 0, 0, 300, 300);
        var icon = scene.Box("icon", panel, 0, 0, 10, 10);
        scene.Record(panel);
        var data = new PointerEventData(scene.EventSystem);

        // Starts at icon and goes up until an object handles the event, and returns that object.
        var handled = EventDispatch.ExecuteHierarchy(icon.SceneObject, data, EventDispatch.PointerClickHandler);

        Assert.Same(panel.SceneObject, handled);
        Assert.Equal(["panel:Click"], scene.Journal);
        // Null means that nothing from icon upwards handles this event.
        Assert.Null(EventDispatch.ExecuteHierarchy(icon.SceneObject, data, EventDispatch.InitializePotentialDragHandler));
        // Execute tries only the object it is given and does not go up to panel, hence false.
        Assert.False(EventDispatch.Execute(icon.SceneObject, data, EventDispatch.PointerClickHandler));
    }

    [Fact]
    public void The_event_system_enabled_last_is_current_and_without_one_nothing_is_dispatched()
    {
        var button = scene.Box("button", null, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Becomes the current system as soon as it is added. Disabling it below hands the role
        // back to the scene's own system.
        var second = new SceneObject("second").AddComponent<EventSystem>();
        Assert.Same(second, EventSystem.Current);

        second.Enabled = false;
        Assert.Same(scene.EventSystem, EventSystem.Current);

        scene.EventSystem.SceneObject.SetActive(false);
        Assert.Null(EventSystem.Current);
        // No event system is active now, so the tap reaches no button.
        scene.Tap(new Vector2(50, 50));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Returns the name of the first hit, relying on RaycastAll to sort the topmost first, or null
    /// when nothing is hit.
    /// </summary>
    private string? TopAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        scene.EventSystem.RaycastAll(new PointerEventData(scene.EventSystem) { Position = point }, results);
        return results.Count > 0 ? results[0].SceneObject!.Name : null;
    }
}
