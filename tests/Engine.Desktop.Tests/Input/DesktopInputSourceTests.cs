/*
 * Checks how queued window events turn into the input an engine reads each frame. A test queues a
 * burst with Send, steps the host, then reads the static input class or the host's InputState. The
 * queue is shared with the source and keeps what a step leaves behind, so one Send can be spread
 * over several frames. Much of what is checked is where that cut falls: a step stops before an
 * event that would hide a change already taken in the same frame. The order of Send and Step is
 * therefore part of each expected value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Input;
using Engine.Input;
using EngineInput = Engine.Input.Input;
using static Engine.Desktop.Input.WindowInputEvent;

namespace Engine.Desktop.Tests.Input;

/// <summary>The window's event stream, read by an engine through its input source, frame by frame.</summary>
public sealed class DesktopInputSourceTests
{
    /// <summary>
    /// The window size behind the expected positions. A pointer at y lands at Height - 1 - y, so 0
    /// becomes 99 and 10 becomes 89. Fingers come as fractions of the window, so (0.25, 0.5) is
    /// pixel (50, 50) and reads as (50, 49).
    /// </summary>
    private const int Width = 200;
    private const int Height = 100;

    private readonly EngineHost host = new();
    private readonly InputEventQueue events = new();
    /// <summary>
    /// Each on or off request for text input, in the order the source made it.
    /// </summary>
    private readonly List<bool> textInputAsked = new();

    public DesktopInputSourceTests()
    {
        InputState.Of(host.Context).Source = new DesktopInputSource(events, () => (Width, Height), textInputAsked.Add);
    }

    [Fact]
    public void A_drag_moves_finger_zero_frame_by_frame_and_the_pointer_is_counted_from_the_bottom()
    {
        // The move before the press adds nothing to the touch's delta: the finger begins at the
        // press, x 10, with a zero delta.
        Send(Move(5, 0), Press(0, 10, 0));
        host.Step();
        Assert.Equal(new Vector2(10, 99), EngineInput.MousePosition);
        Assert.Equal([new Touch(0, new Vector2(10, 99), Vector2.Zero, TouchPhase.Began)], EngineInput.Touches);

        // Both moves fit in one frame and only their sum shows: from (10, 99) to (15, 89) is a
        // delta of (5, -10).
        Send(Move(12, 4), Move(15, 10));
        host.Step();
        Assert.Equal([new Touch(0, new Vector2(15, 89), new Vector2(5, -10), TouchPhase.Moved)], EngineInput.Touches);
        Assert.True(EngineInput.GetMouseButton(0));

        Send(Move(30, 10));
        host.Step();
        Assert.Equal(new Vector2(15, 0), EngineInput.GetTouch(0).DeltaPosition);

        // Different buttons don't hide each other, so this release and press share a frame. Only
        // button 0 acts as a finger: with button 1 still held, the next frame has no touches.
        Send(Release(0, 30, 10), Press(1, 30, 10));
        host.Step();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);
        Assert.True(EngineInput.GetMouseButtonUp(0));
        Assert.True(EngineInput.GetMouseButtonDown(1));
        host.Step();
        Assert.Empty(EngineInput.Touches);
        Assert.True(EngineInput.GetMouseButton(1));
    }

    [Fact]
    public void A_click_inside_one_frame_is_a_press_in_that_frame_and_a_release_in_the_next()
    {
        // Two whole clicks queued at once need four steps, one per edge. The fifth step finds the
        // queue empty, and its null phase means no touch is left.
        Send(Press(0, 50, 50), Release(0, 50, 50), Press(0, 50, 50), Release(0, 50, 50));

        var seen = new List<(bool Down, bool Up, TouchPhase? Phase)>();
        for (var frame = 0; frame < 5; frame++)
        {
            host.Step();
            seen.Add((EngineInput.GetMouseButtonDown(0), EngineInput.GetMouseButtonUp(0), EngineInput.TouchCount > 0 ? EngineInput.GetTouch(0).Phase : null));
        }

        Assert.Equal(
            [(true, false, TouchPhase.Began), (false, true, TouchPhase.Ended), (true, false, TouchPhase.Began), (false, true, TouchPhase.Ended), (false, false, null)],
            seen);
    }

    [Theory]
    [MemberData(nameof(Splits))]
    public void Events_that_would_hide_each_other_wait_for_the_next_frame(string why, object events, int[] takenPerFrame)
    {
        // The events are typed loosely only because the test runner needs public parameter types.
        var stream = (WindowInputEvent[])events;
        Send(stream);
        var taken = new List<int>();
        // The second condition ends the loop if a step takes nothing. Frames that each take at
        // least one event never need more steps than the stream has events.
        while (this.events.Count > 0 && taken.Count < stream.Length)
        {
            // The drop in the queue's count over a step is what that frame took. The field needs
            // its this, since the parameter of the same name hides it.
            var before = this.events.Count;
            host.Step();
            taken.Add(before - this.events.Count);
        }

        Assert.True(takenPerFrame.SequenceEqual(taken), $"{why}: frames took {string.Join(", ", taken)}");
    }

    /// <summary>
    /// Each row holds the reason, the stream and how many events each frame takes. In the first row
    /// the two moves and the press make 3, and the two moves after the press make 2.
    /// </summary>
    public static TheoryData<string, object, int[]> Splits() => new()
    {
        { "moves and a press after them share a frame; the move after the press waits", Stream(Move(1, 1), Move(2, 2), Press(0, 2, 2), Move(3, 3), Move(4, 4)), [3, 2] },
        { "a release after a move waits, so the lift is seen where the finger got to", Stream(Press(0, 1, 1), Move(5, 5), Release(0, 5, 5)), [1, 1, 1] },
        { "two buttons change in the same frame", Stream(Press(0, 1, 1), Press(1, 1, 1), Release(1, 1, 1)), [2, 1] },
        { "a tapped key is down in one frame and up in the next, other keys share frames", Stream(KeyDown(Key.A), KeyDown(Key.B), KeyUp(Key.A), KeyUp(Key.B)), [2, 2] },
        { "the wheel never waits", Stream(Press(0, 1, 1), Scroll(0, 1), Scroll(0, 2)), [3] },
        { "a finger's move after its touch waits, as does its lift after a move", Stream(FingerDown(new(1, 7), 0.5f, 0.5f), FingerMove(new(1, 7), 0.6f, 0.5f), FingerUp(new(1, 7), 0.6f, 0.5f)), [1, 1, 1] },
        { "the platform's mouse copy of a touch never cuts a frame", Stream(FingerDown(new(1, 7), 0.5f, 0.5f), Press(0, 100, 50, fromTouch: true), Move(101, 50, fromTouch: true)), [3] },
    };

    [Fact]
    public void Real_fingers_get_small_stable_ids_and_hide_the_mouse_copy_the_platform_makes_of_them()
    {
        var first = new FingerKey(1, 900);
        var second = new FingerKey(1, 901);
        Send(FingerDown(first, 0.25f, 0.5f), Press(0, 50, 50, fromTouch: true), FingerDown(second, 0.5f, 0.5f));
        host.Step();
        Assert.Equal([new Touch(1, new Vector2(50, 49), Vector2.Zero, TouchPhase.Began), new Touch(2, new Vector2(100, 49), Vector2.Zero, TouchPhase.Began)], EngineInput.Touches);
        Assert.True(EngineInput.GetMouseButton(0));

        // The first finger lifts and a third touches at once: the third does not take the first's id while the engine still sees it end.
        var third = new FingerKey(1, 902);
        // All three events fit in one frame because they belong to different fingers. Id 1 is
        // still reported as ended here, so the third finger gets 3.
        Send(FingerUp(first, 0.25f, 0.5f), FingerDown(third, 0.75f, 0.5f), FingerMove(second, 0.5f, 0.25f));
        host.Step();
        Assert.Equal([(1, TouchPhase.Ended), (2, TouchPhase.Moved), (3, TouchPhase.Began)], EngineInput.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(100, 74), EngineInput.GetTouch(1).Position);

        var fourth = new FingerKey(2, 5);
        // Id 1 is free again now that its end has been seen, and the lowest free id is given out.
        // The new finger still goes last in the list, which follows the order of touching, not the
        // ids.
        Send(FingerDown(fourth, 0, 0));
        host.Step();
        Assert.Equal([2, 3, 1], EngineInput.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void The_wheel_reports_the_notches_turned_in_the_frame()
    {
        // Notches add up per axis over the frame, 0 + 1 and 1 + 0.5, and fall back to zero in the
        // next frame without an event.
        Send(Scroll(0, 1), Scroll(1, 0.5f));
        host.Step();
        Assert.Equal(new Vector2(1, 1.5f), EngineInput.MouseScrollDelta);

        host.Step();
        Assert.Equal(Vector2.Zero, EngineInput.MouseScrollDelta);
    }

    [Fact]
    public void Keys_are_held_from_their_press_to_their_release()
    {
        Send(KeyDown(Key.Escape), KeyDown(Key.Digit3));
        host.Step();
        Assert.True(EngineInput.BackPressed);
        Assert.True(EngineInput.GetKeyDown(Key.Digit3));

        host.Step();
        Assert.True(EngineInput.GetKey(Key.Digit3));
        Assert.False(EngineInput.GetKeyDown(Key.Digit3));

        Send(KeyUp(Key.Digit3));
        host.Step();
        Assert.True(EngineInput.GetKeyUp(Key.Digit3));
        Assert.True(EngineInput.GetKey(Key.Escape));
        Assert.False(EngineInput.GetKey(Key.Digit3));
    }

    [Fact]
    public void Text_comes_in_order_and_never_in_a_frame_after_a_key_press_so_an_edit_key_cannot_overtake_it()
    {
        var state = InputState.Of(host.Context);
        // The first frame stops after A goes down, as the typed "a" may not join a key press. The
        // second takes "a", A's release and the Backspace press. Backspace's release then waits
        // for the third frame, where "b" may follow it because a release does not hold text back.
        Send(
            TextComposed("ni", 2), TextTyped("你"), KeyDown(Key.A), TextTyped("a"), KeyUp(Key.A),
            KeyDown(Key.Backspace), KeyUp(Key.Backspace), TextTyped("b"));
        var frames = new List<string>();
        for (var frame = 0; frame < 4; frame++)
        {
            host.Step();
            var text = string.Join(",", state.Text.Select(t => t.Composing ? $"[{t.Text}@{t.Cursor}]" : t.Text));
            var keys = string.Join(",", new[] { Key.A, Key.Backspace }.Where(state.GetTextKeyDown));
            frames.Add($"{text}|{keys}");
        }

        Assert.Equal(["[ni@2],你|A", "a|Backspace", "b|", "|"], frames);
    }

    [Fact]
    public void Repeats_of_a_held_key_reach_text_editing_only_and_never_hold_up_the_frames()
    {
        var state = InputState.Of(host.Context);
        var seen = new List<(bool Editing, bool Game)>();
        void Look() => seen.Add((state.GetTextKeyDown(Key.Backspace), EngineInput.GetKeyDown(Key.Backspace)));

        Send(KeyDown(Key.Backspace));
        host.Step();
        Look();
        // The three repeats and the mouse press all go in one step, leaving the queue empty. Text
        // editing sees Backspace down again, while the game sees no new press of a key already
        // held.
        Send(KeyRepeat(Key.Backspace), KeyRepeat(Key.Backspace), KeyRepeat(Key.Backspace), Press(0, 5, 5));
        host.Step();
        Look();
        Assert.Equal(0, events.Count);
        host.Step();
        Look();

        Assert.Equal([(true, true), (true, false), (false, false)], seen);
    }

    [Fact]
    public void The_platform_is_asked_for_text_only_while_something_holds_the_keyboard()
    {
        var state = InputState.Of(host.Context);
        var field = new object();
        state.TakeKeyboard(field);
        state.ReleaseKeyboard(field);

        // The leading false comes before the field takes the keyboard; taking it adds true and
        // releasing it adds the last false.
        Assert.Equal([false, true, false], textInputAsked);
    }

    /// <summary>
    /// Gives the rows of Splits a real WindowInputEvent array, which the theory's cast from object
    /// relies on.
    /// </summary>
    private static WindowInputEvent[] Stream(params WindowInputEvent[] stream) => stream;

    /// <summary>
    /// Only queues the events, in order; the engine sees none of them until the next step.
    /// </summary>
    private void Send(params WindowInputEvent[] stream)
    {
        foreach (var change in stream)
        {
            events.Add(change);
        }
    }
}
