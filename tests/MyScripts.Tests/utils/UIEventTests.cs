/*
 * Covers adding and removing pointer listeners on UI nodes, and handing an event on to whatever
 * lies under its receiver. A UIScene supplies the canvas, the input and a shared journal, in which
 * callbacks and click recorders note what they got, so the order of the entries is checked too.
 * Some tests send a real tap through the input, while others call the helper directly with an
 * event built by ClickAt.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.utils;

public class UIEventTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void OnEvent_keeps_one_listener_per_event_type()
    {
        var button = scene.Box("button", null, 100, 100, 50, 50);
        UtilsExtend.OnEvent(button.Transform, EventTriggerType.PointerClick, _ => scene.Journal.Add("first"));
        UtilsExtend.OnEvent(button.SceneObject, EventTriggerType.PointerDown, _ => scene.Journal.Add("down"));
        UtilsExtend.OnEvent(button.Transform, EventTriggerType.PointerClick, _ => scene.Journal.Add("second"));

        scene.Tap(new Vector2(120, 120));

        // The press comes before the click, so "down" is first although it was added later, and
        // "first" is missing because the third call replaced it.
        Assert.Equal(["down", "second"], scene.Journal);
        var trigger = button.SceneObject.GetComponent<EventTrigger>()!;
        // The replaced click listener keeps its place ahead of PointerDown, and both overloads
        // share one trigger component.
        Assert.Equal([EventTriggerType.PointerClick, EventTriggerType.PointerDown], trigger.Triggers.Select(e => e.EventId));
        Assert.Single(button.SceneObject.GetComponents<EventTrigger>());
    }

    [Fact]
    public void EventCancel_of_a_type_removes_its_first_entry_and_chains()
    {
        var button = scene.Box("button", null, 100, 100, 50, 50);
        var trigger = button.SceneObject.AddComponent<EventTrigger>();
        // Two entries of the same type are added by hand, because OnEvent would keep only one.
        trigger.Triggers.Add(new EventTriggerEntry(EventTriggerType.PointerUp));
        trigger.Triggers.Add(new EventTriggerEntry(EventTriggerType.PointerClick));
        trigger.Triggers.Add(new EventTriggerEntry(EventTriggerType.PointerUp));

        Assert.Same(button.Transform, UtilsExtend.EventCancel(button.Transform, EventTriggerType.PointerUp));

        // The PointerUp entry that is left stands after the click, so it was the first one that
        // went.
        Assert.Equal([EventTriggerType.PointerClick, EventTriggerType.PointerUp], trigger.Triggers.Select(e => e.EventId));
    }

    [Fact]
    public void EventCancel_on_a_node_without_listeners_adds_nothing()
    {
        var plain = scene.Rect("plain", null, 0, 0, 10, 10);

        // The same node comes back even when there is nothing to cancel, so chained calls keep
        // working.
        Assert.Same(plain, UtilsExtend.EventCancel(plain, EventTriggerType.PointerClick));
        Assert.Same(plain, UtilsExtend.EventCancel(plain, destroy: true));
        Assert.Same(plain, UtilsExtend.EventCancel(plain, destroy: false));

        Assert.Null(plain.SceneObject.GetComponent<EventTrigger>());
    }

    [Fact]
    public void EventCancel_clears_the_list_or_destroys_the_trigger_at_once()
    {
        var button = scene.Box("button", null, 100, 100, 50, 50);
        UtilsExtend.OnEvent(button.Transform, EventTriggerType.PointerClick, _ => { });

        // With destroy false the component stays and only its list is emptied.
        UtilsExtend.EventCancel(button.Transform, destroy: false);
        var trigger = button.SceneObject.GetComponent<EventTrigger>();
        Assert.NotNull(trigger);
        Assert.Empty(trigger.Triggers);

        UtilsExtend.EventCancel(button.Transform, destroy: true);
        // No step runs between the call and this check, so the trigger has to be gone immediately
        // and not at the end of the frame.
        Assert.Null(button.SceneObject.GetComponent<EventTrigger>());
        Assert.True(trigger.IsDestroyed);
    }

    [Fact]
    public void PassEventTrough_skips_the_receiver_and_its_children_and_reaches_what_lies_beneath()
    {
        // Drawn bottom to top: beneath, cover, cover's child badge. All three cover (120, 120).
        var beneath = scene.Box("beneath", null, 100, 100, 50, 50);
        var cover = scene.Box("cover", null, 100, 100, 50, 50);
        // The badge is placed relative to its parent, so 0, 0 puts it exactly over the cover. As
        // the topmost hit it would take the click if only the receiver itself were skipped.
        var badge = scene.Box("badge", cover, 0, 0, 50, 50);
        scene.RecordClicks(beneath);
        scene.RecordClicks(cover);
        scene.RecordClicks(badge);
        scene.Step();

        var passed = UtilsExtend.PassEventTrough(ClickAt(cover, new Vector2(120, 120)), EventDispatch.PointerClickHandler);

        Assert.True(passed);
        Assert.Equal(["beneath:Click"], scene.Journal);
    }

    [Fact]
    public void PassEventTrough_reaches_the_first_handling_ancestor_of_a_hit()
    {
        // The panel has no image and so cannot be hit itself; the click gets to it only by
        // climbing from the icon, which has no handler.
        var panel = scene.Rect("panel", null, 0, 0, 400, 400);
        scene.Box("icon", panel, 100, 100, 50, 50);
        var cover = scene.Box("cover", null, 100, 100, 50, 50);
        scene.RecordClicks(panel);
        scene.Step();

        Assert.True(UtilsExtend.PassEventTrough(ClickAt(cover, new Vector2(120, 120)), EventDispatch.PointerClickHandler));
        Assert.Equal(["panel:Click"], scene.Journal);
    }

    [Fact]
    public void PassEventTrough_is_false_when_nothing_beneath_handles_the_event()
    {
        // This box is hit but neither it nor a parent handles clicks, so being hit is not enough
        // for a true result.
        scene.Box("plain", null, 100, 100, 50, 50);
        var cover = scene.Box("cover", null, 100, 100, 50, 50);
        // The cover does record clicks, so an empty journal also proves that the event was not
        // sent back to its receiver.
        scene.RecordClicks(cover);
        scene.Step();

        Assert.False(UtilsExtend.PassEventTrough(ClickAt(cover, new Vector2(120, 120)), EventDispatch.PointerClickHandler));
        Assert.Empty(scene.Journal);
    }

    [Fact]
    public void A_listener_can_pass_its_click_on_during_a_real_tap()
    {
        var beneath = scene.Box("beneath", null, 100, 100, 50, 50);
        var cover = scene.Box("cover", null, 100, 100, 50, 50);
        scene.RecordClicks(beneath);
        UtilsExtend.OnEvent(cover.Transform, EventTriggerType.PointerClick, data =>
        {
            scene.Journal.Add("cover:Click");
            // The event data of the running dispatch is passed on as it is. The cover notes its
            // click before this call, which fixes the order checked below.
            UtilsExtend.PassEventTrough((PointerEventData)data, EventDispatch.PointerClickHandler);
        });

        scene.Tap(new Vector2(120, 120));

        Assert.Equal(["cover:Click", "beneath:Click"], scene.Journal);
    }

    /// <summary>
    /// Makes a click without any input. The current raycast names the receiver, which tells
    /// PassEventTrough whom to skip, and the position tells it where to look.
    /// </summary>
    private PointerEventData ClickAt(Graphic receiver, Vector2 position) => new(scene.EventSystem)
    {
        Position = position,
        PointerCurrentRaycast = new RaycastResult(receiver.SceneObject, receiver, null, 0, 0, 0, position, Vector3.Zero),
    };
}
