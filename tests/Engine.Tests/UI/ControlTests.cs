/*
 * Drives buttons, toggles, toggle groups and event triggers with simulated touches and checks what
 * their listeners and graphics end up with. The tests place controls as boxes on the shared scene,
 * which xUnit builds anew for each test, and tap at screen points inside them. Listeners append to
 * a local list or counter, so the order of calls can be compared with the expected one. They have
 * to be attached before the tap they are meant to observe. The trigger tests build their entries
 * through Entry, which wraps a plain action as a listener.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public class ControlTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void Click_listeners_are_added_removed_and_cleared()
    {
        var button = scene.Box("button", null, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate that was added; a
        // second, equal-looking lambda would be a different one.
        Action first = () => calls.Add("first");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => calls.Add("second"));

        scene.Tap(new Vector2(50, 50));
        button.OnClick.RemoveListener(first);
        scene.Tap(new Vector2(50, 50));
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("third"));
        scene.Tap(new Vector2(50, 50));

        // The first tap gives "first" and "second", the next only "second", and the last only
        // "third", which was added after the list was emptied.
        Assert.Equal(["first", "second", "second", "third"], calls);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var button = scene.Box("button", null, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var ran = false;
        // Added before the listener that sets ran, so ran can only become true if the click goes
        // on after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => ran = true);
        // Attached before the tap, because the error is logged while the click is being
        // dispatched.
        using var log = LogRecorder.Attach();

        scene.Tap(new Vector2(50, 50));

        Assert.True(ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken listener"));
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_shows_its_disabled_tint()
    {
        var image = scene.Box("button", null, 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        scene.Tap(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        // No target graphic was assigned, yet the image on the button's own object takes the tint.
        Assert.Equal(button.Colors.Disabled, image.Tint);

        button.Interactable = true;
        // Touch and Step are used instead of Tap so that the pressed tint can be read while the
        // finger is still down; the click comes only with the Lift below.
        scene.Input.Touch(0, new Vector2(50, 50));
        scene.Step();
        Assert.Equal(button.Colors.Pressed, image.Tint);
        scene.Lift();
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.Normal, image.Tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_and_reports_each_change()
    {
        var box = scene.Box("toggle", null, 0, 0, 100, 100);
        var check = scene.Box("check", box, 10, 10, 20, 20);
        // The mark lies over the box from 10 to 30 in x and y; with this off it takes no hits of
        // its own there.
        check.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        // A toggle that is off hides its mark by clearing the tint as soon as the graphic is
        // assigned, before any click.
        Assert.Equal(Color.Clear, check.Tint);

        scene.Tap(new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.Equal(Color.White, check.Tint);

        scene.Tap(new Vector2(50, 50));
        // The second tap left the toggle off. This turns it on silently, so the assignment below
        // changes nothing and is not reported either, and values stays at two entries.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;

        Assert.Equal([true, false], values);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var group = new SceneObject("tabs").AddComponent<ToggleGroup>();
        // The tabs stand side by side at x 0, 100 and 200. ToArray runs the query once;
        // enumerating it again later would create new toggles.
        var tabs = Enumerable.Range(0, 3).Select(i =>
        {
            var toggle = scene.Box("tab" + i, null, i * 100, 0, 100, 100).SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            return toggle;
        }).ToArray();
        var journal = new List<string>();
        foreach (var tab in tabs)
        {
            tab.OnValueChanged.AddListener(on => journal.Add(tab.Name + "=" + on));
        }

        tabs[0].IsOn = true;
        // This hits tab1, which spans x 100 to 200. The group turns tab0 off first, so
        // "tab0=False" comes before "tab1=True".
        scene.Tap(new Vector2(150, 50));
        // A second tap on the tab that is on would switch it off, but the group does not allow
        // that yet, so nothing changes and nothing is reported.
        scene.Tap(new Vector2(150, 50));

        Assert.Equal(["tab0=True", "tab0=False", "tab1=True"], journal);
        Assert.Equal([false, true, false], tabs.Select(t => t.IsOn));

        // Turns the toggles off even though AllowSwitchOff has not been set, and leaves the
        // journal at its three entries.
        group.SetAllTogglesOff(notify: false);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(3, journal.Count);

        // From here on the last toggle that is on may be turned off, which leaves the group with
        // none.
        group.AllowSwitchOff = true;
        tabs[2].IsOn = true;
        tabs[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Trigger_entries_call_their_listeners_by_event_type()
    {
        var box = scene.Box("box", null, 0, 0, 100, 100);
        var trigger = box.SceneObject.AddComponent<EventTrigger>();
        var journal = new List<string>();
        trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, () => journal.Add("down")));
        trigger.Triggers.Add(Entry(EventTriggerType.PointerClick, () => journal.Add("click")));
        trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, () => journal.Add("down again")));

        scene.Tap(new Vector2(50, 50));
        // Entries of one type run in list order, but the type decides when: "click" was added
        // second and still comes last.
        Assert.Equal(["down", "down again", "click"], journal);

        journal.Clear();
        // FindIndex returns the first match, so the "down" entry is replaced and "down again"
        // stays. The list then holds up, click and down again, and the next line takes out the
        // click.
        trigger.Triggers[trigger.Triggers.FindIndex(e => e.EventId == EventTriggerType.PointerDown)] = Entry(EventTriggerType.PointerUp, () => journal.Add("up"));
        trigger.Triggers.RemoveAt(trigger.Triggers.FindIndex(e => e.EventId == EventTriggerType.PointerClick));
        scene.Tap(new Vector2(50, 50));
        Assert.Equal(["down again", "up"], journal);

        journal.Clear();
        trigger.Triggers.Clear();
        scene.Tap(new Vector2(50, 50));
        Assert.Empty(journal);
    }

    [Fact]
    public void A_trigger_listener_may_rebuild_the_list_during_the_event()
    {
        var trigger = scene.Box("box", null, 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        var journal = new List<string>();
        // Clears the list it is being called from. "old" was in the list when the event began and
        // still runs on the first tap; "new" waits for the second tap, when it is the only entry
        // left.
        trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, () =>
        {
            journal.Add("reset");
            trigger.Triggers.Clear();
            trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, () => journal.Add("new")));
        }));
        trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, () => journal.Add("old")));

        scene.Tap(new Vector2(50, 50));
        scene.Tap(new Vector2(50, 50));

        Assert.Equal(["reset", "old", "new"], journal);
    }

    [Fact]
    public void Copies_of_a_control_keep_its_settings_but_not_its_listeners()
    {
        var trigger = scene.Box("box", null, 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, () => { }));
        var button = trigger.SceneObject.AddComponent<Button>();
        button.Interactable = false;
        button.OnClick.AddListener(() => { });

        var copy = EngineObject.Instantiate(trigger.SceneObject, scene.Canvas.Transform);

        Assert.Empty(copy.GetComponent<EventTrigger>()!.Triggers);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.False(copy.GetComponent<Button>()!.Interactable);
        // The copy's button points at the copy's own image, not at the image of the object it was
        // copied from.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.TargetGraphic);
    }

    private static EventTriggerEntry Entry(EventTriggerType type, Action action)
    {
        var entry = new EventTriggerEntry(type);
        // The callback passes an argument that these tests don't need, so it is dropped.
        entry.Callback.AddListener(_ => action());
        return entry;
    }
}
