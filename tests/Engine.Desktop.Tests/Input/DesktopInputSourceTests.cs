using System.Numerics;
using Engine.Core;
using Engine.Desktop.Input;
using Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using EngineInput = Engine.Input.Input;

namespace Engine.Desktop.Tests.Input;

/// <summary>Device states as the window library reports them, read by an engine through its input source, frame by frame.</summary>
public sealed class DesktopInputSourceTests
{
    private const int Height = 100;

    private readonly EngineHost host = new();
    private DeviceState devices = new(default, default, new TouchCollection([]), Height);

    public DesktopInputSourceTests()
    {
        InputState.Of(host.Context).Source = new DesktopInputSource(() => devices);
    }

    [Fact]
    public void The_held_left_button_is_finger_zero_with_its_movement_and_the_pointer_is_counted_from_the_bottom()
    {
        Mouse(10, 0, left: true);
        host.Step();
        Assert.Equal(new Vector2(10, 99), EngineInput.MousePosition);
        Assert.Equal([new Touch(0, new Vector2(10, 99), Vector2.Zero, TouchPhase.Began)], EngineInput.Touches);

        Mouse(15, 10, left: true);
        host.Step();
        Assert.Equal([new Touch(0, new Vector2(15, 89), new Vector2(5, -10), TouchPhase.Moved)], EngineInput.Touches);

        Mouse(15, 10, left: false, right: true);
        host.Step();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);
        Assert.True(EngineInput.GetMouseButtonUp(0));
        Assert.True(EngineInput.GetMouseButton(1));
        host.Step();
        Assert.Empty(EngineInput.Touches);
    }

    [Fact]
    public void Real_touches_keep_their_ids_past_the_mouse_finger_and_replace_the_touch_the_platform_made_from_them()
    {
        Mouse(0, 0, left: true);
        devices = devices with
        {
            Touches = new TouchCollection(
            [
                new TouchLocation(3, TouchLocationState.Pressed, new Microsoft.Xna.Framework.Vector2(20, 30)),
                new TouchLocation(7, TouchLocationState.Released, new Microsoft.Xna.Framework.Vector2(50, 50)),
            ]),
        };

        host.Step();

        Assert.Equal([new Touch(4, new Vector2(20, 69), Vector2.Zero, TouchPhase.Began)], EngineInput.Touches);
    }

    [Fact]
    public void The_wheel_reports_notches_turned_since_the_last_frame()
    {
        devices = devices with { Mouse = new MouseState(0, 0, 360, default, default, default, default, default, -120) };
        host.Step();
        Assert.Equal(Vector2.Zero, EngineInput.MouseScrollDelta);

        devices = devices with { Mouse = new MouseState(0, 0, 600, default, default, default, default, default, 0) };
        host.Step();
        Assert.Equal(new Vector2(1, 2), EngineInput.MouseScrollDelta);

        host.Step();
        Assert.Equal(Vector2.Zero, EngineInput.MouseScrollDelta);
    }

    [Fact]
    public void Keys_arrive_by_their_engine_names_and_escape_is_the_back_key()
    {
        devices = devices with { Keys = new KeyboardState(Keys.Escape, Keys.Back, Keys.D3, Keys.F12, Keys.RightAlt) };
        host.Step();

        Assert.True(EngineInput.BackPressed);
        Assert.All([Key.Escape, Key.Backspace, Key.Digit3, Key.F12, Key.RightAlt], key => Assert.True(EngineInput.GetKeyDown(key), key.ToString()));
        Assert.False(EngineInput.GetKey(Key.Digit4));
        Assert.Equal(Enum.GetValues<Key>().Length - 1, KeyMap.Pairs.Count);
    }

    private void Mouse(int x, int y, bool left, bool right = false) =>
        devices = devices with
        {
            Mouse = new MouseState(x, y, 0, Pressed(left), ButtonState.Released, Pressed(right), ButtonState.Released, ButtonState.Released),
        };

    private static ButtonState Pressed(bool down) => down ? ButtonState.Pressed : ButtonState.Released;
}
