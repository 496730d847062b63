using System.Numerics;
using Engine.Core;
using Engine.Input;
using EngineInput = Engine.Input.Input;

namespace Engine.Tests.Input;

public class InputTests
{
    private readonly EngineHost host = new();
    private readonly ScriptedInputSource source = new();

    public InputTests()
    {
        InputState.Of(host.Context).Source = source;
    }

    [Fact]
    public void Touches_get_phases_and_deltas_frame_by_frame_in_the_order_they_came()
    {
        source.Touch(7, new Vector2(10, 10));
        host.Step();
        Assert.Equal([new Touch(7, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began)], EngineInput.Touches);

        // Finger 7 moves from (10, 10) to (15, 12), a delta of (5, 2). It stays at index 0 because
        // touches are ordered by arrival, not by finger id.
        source.Touch(7, new Vector2(15, 12));
        source.Touch(3, new Vector2(100, 100));
        host.Step();
        Assert.Equal(2, EngineInput.TouchCount);
        Assert.Equal(new Touch(7, new Vector2(15, 12), new Vector2(5, 2), TouchPhase.Moved), EngineInput.GetTouch(0));
        Assert.Equal(TouchPhase.Began, EngineInput.GetTouch(1).Phase);

        // A lifted finger is reported for one more frame as Ended, at its last position and with
        // no delta. Finger 3, left alone, is still down.
        source.Lift(7);
        host.Step();
        Assert.Equal(new Touch(7, new Vector2(15, 12), Vector2.Zero, TouchPhase.Ended), EngineInput.GetTouch(0));
        Assert.True(EngineInput.TryGetTouch(3, out var still));
        Assert.Equal(TouchPhase.Stationary, still.Phase);

        host.Step();
        // Finger 7 is gone, so finger 3 moves up to index 0 and index 1 is out of range.
        Assert.Equal(3, EngineInput.GetTouch(0).FingerId);
        Assert.False(EngineInput.TryGetTouch(7, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.GetTouch(1));
    }

    [Fact]
    public void Mouse_buttons_report_their_press_and_release_frames_and_the_wheel_its_turn()
    {
        source.MoveMouse(new Vector2(5, 5));
        source.PressMouse(0);
        source.Scroll(new Vector2(0, 2));
        host.Step();
        Assert.True(EngineInput.MousePresent);
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Assert.True(EngineInput.GetMouseButton(0));
        Assert.False(EngineInput.GetMouseButton(1));
        Assert.Equal(new Vector2(0, 2), EngineInput.MouseScrollDelta);

        source.MoveMouse(new Vector2(8, 1));
        host.Step();
        Assert.False(EngineInput.GetMouseButtonDown(0));
        Assert.True(EngineInput.GetMouseButton(0));
        // From (5, 5) to (8, 1) is (3, -4). The wheel turn counts for one frame only and is back
        // at zero.
        Assert.Equal(new Vector2(3, -4), EngineInput.MouseDelta);
        Assert.Equal(Vector2.Zero, EngineInput.MouseScrollDelta);

        source.ReleaseMouse(0);
        host.Step();
        Assert.True(EngineInput.GetMouseButtonUp(0));
        Assert.False(EngineInput.GetMouseButton(0));
        // Asking for a button that was never pressed, even number 7, gives false and does not
        // throw.
        Assert.False(EngineInput.GetMouseButtonDown(7));
    }

    [Fact]
    public void Keys_are_held_between_their_press_and_release_frames()
    {
        var seen = new List<(bool Down, bool Held, bool Up, bool Back)>();
        void Look() => seen.Add((EngineInput.GetKeyDown(Key.Escape), EngineInput.GetKey(Key.Escape), EngineInput.GetKeyUp(Key.Escape), EngineInput.BackPressed));

        source.PressKey(Key.Escape);
        host.Step();
        Look();
        host.Step();
        Look();
        source.ReleaseKey(Key.Escape);
        host.Step();
        Look();

        // Down and Up hold for one frame each, and BackPressed is true only in the press frame of
        // Escape.
        Assert.Equal([(true, true, false, true), (false, true, false, false), (false, false, true, false)], seen);
    }

    [Fact]
    public void While_something_holds_the_keyboard_the_game_sees_no_keys_and_the_keys_it_took_stay_hidden_until_released()
    {
        var state = InputState.Of(host.Context);
        var owner = new object();
        var seen = new List<(bool Walk, bool Enter, bool EnterUp, bool OwnerSeesEnter)>();
        void Look() => seen.Add((EngineInput.GetKey(Key.D), EngineInput.GetKeyDown(Key.Enter), EngineInput.GetKeyUp(Key.Enter), state.GetTextKeyDown(Key.Enter)));

        source.PressKey(Key.D);
        host.Step();
        Look();                              // the game walks
        state.TakeKeyboard(owner);
        Look();                              // taken mid-frame: the held key is gone at once
        source.PressKey(Key.Enter);
        host.Step();
        Look();                              // Enter goes to the owner only
        state.ReleaseKeyboard(owner);
        host.Step();
        Look();                              // given back: the keys pressed meanwhile are still hidden
        source.ReleaseKey(Key.Enter);
        source.ReleaseKey(Key.D);
        host.Step();
        Look();                              // and so is their release
        source.PressKey(Key.D);
        source.PressKey(Key.Enter);
        host.Step();
        Look();                              // a new press is the game's again

        Assert.Equal(
            [(true, false, false, false), (false, false, false, false), (false, false, false, true), (false, false, false, false), (false, false, false, false), (true, true, false, true)],
            seen);
    }

    [Fact]
    public void The_source_is_asked_for_text_input_while_the_keyboard_is_held_and_its_text_reaches_the_frame_in_order()
    {
        var state = InputState.Of(host.Context);
        var (first, second) = (new object(), new object());
        var asked = new List<bool>();
        void Look() => asked.Add(source.TextInputActive);

        state.TakeKeyboard(first);
        Look();
        state.TakeKeyboard(second);
        state.ReleaseKeyboard(first);        // not the holder: nothing changes
        Look();
        Assert.Same(second, state.KeyboardOwner);
        source.Compose("ni");
        source.Type("你");
        host.Step();
        Assert.Equal([TextInputEvent.Compose("ni", 2), TextInputEvent.Commit("你")], state.Text);
        host.Step();
        Assert.Empty(state.Text);
        state.ReleaseKeyboard(second);
        Look();

        Assert.Equal([true, true, false], asked);
        Assert.Null(state.KeyboardOwner);
    }

    [Fact]
    public void Behaviours_read_the_input_of_the_frame_they_run_in()
    {
        var reader = new SceneObject("reader").AddComponent<TouchReader>();
        source.Touch(1, new Vector2(40, 30));
        // The source is read before Update runs, so the first Update already counts the touch.
        host.Step();

        Assert.Equal([1], reader.Counts);
    }

    [Fact]
    public void Each_engine_has_its_own_input()
    {
        source.Touch(1, Vector2.One);
        host.Step();
        var other = new EngineHost();
        other.Step();

        // Making the second host also made it current, so the static calls answer for it until
        // MakeCurrent switches back.
        Assert.Equal(0, EngineInput.TouchCount);
        host.Context.MakeCurrent();
        Assert.Equal(1, EngineInput.TouchCount);
    }

    [Fact]
    public void Without_a_source_there_is_no_input()
    {
        InputState.Of(host.Context).Source = null;
        host.Step();

        Assert.Equal(0, EngineInput.TouchCount);
        Assert.False(EngineInput.MousePresent);
        Assert.False(EngineInput.GetKey(Key.A));
    }

    private sealed class TouchReader : Behaviour
    {
        public List<int> Counts { get; } = new();

        protected override void Update() => Counts.Add(EngineInput.TouchCount);
    }
}
