using System.Numerics;
using Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Engine.Desktop.Input;

/// <summary>
/// The window's mouse, keyboard and touch screen as the engine's input. Positions become screen
/// points (origin bottom-left). As on a phone, the held left button is also the first touch (finger
/// 0), unless the platform reports real touches, which it also turns into mouse moves. Real fingers
/// keep the platform's ids, shifted past 0. The wheel reports notches moved since the last frame.
/// </summary>
internal sealed class DesktopInputSource(Func<DeviceState> readDevices) : IInputSource
{
    public const int MouseFinger = 0;
    private const float WheelNotch = 120f;

    private static readonly TouchCollection NoTouches = new([]);

    private Vector2? lastWheel;

    /// <summary>The devices as the window library sees them now.</summary>
    public static DesktopInputSource ForWindow(Func<int> drawingAreaHeight) =>
        new(() => new DeviceState(
            Mouse.GetState(),
            Keyboard.GetState(),
            TouchPanel.GetCapabilities().IsConnected ? TouchPanel.GetState() : NoTouches,
            drawingAreaHeight()));

    public void Read(InputSample sample)
    {
        var (mouse, keys, touches, height) = readDevices();
        sample.MousePresent = true;
        sample.MousePosition = ToScreen(mouse.X, mouse.Y, height);
        sample.MouseButtons[0] = mouse.LeftButton == ButtonState.Pressed;
        sample.MouseButtons[1] = mouse.RightButton == ButtonState.Pressed;
        sample.MouseButtons[2] = mouse.MiddleButton == ButtonState.Pressed;

        var wheel = new Vector2(mouse.HorizontalScrollWheelValue, mouse.ScrollWheelValue);
        sample.ScrollDelta = lastWheel is { } last ? (wheel - last) / WheelNotch : Vector2.Zero;
        lastWheel = wheel;

        foreach (var touch in touches)
        {
            if (touch.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                sample.Touches.Add(new TouchPoint(touch.Id + 1, ToScreen(touch.Position.X, touch.Position.Y, height)));
            }
        }

        if (sample.Touches.Count == 0 && sample.MouseButtons[0])
        {
            sample.Touches.Add(new TouchPoint(MouseFinger, sample.MousePosition));
        }

        foreach (var (key, device) in KeyMap.Pairs)
        {
            if (keys.IsKeyDown(device))
            {
                sample.KeysHeld.Add(key);
            }
        }
    }

    /// <summary>Window pixel (row 0 at the top) to screen point (row 0 at the bottom).</summary>
    private static Vector2 ToScreen(float x, float y, int height) => new(x, height - 1 - y);
}
