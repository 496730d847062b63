using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The current engine's input (<see cref="EngineContext.Current"/>), as read at the start of this
/// frame. Screen positions are pixels with the origin at the bottom-left corner.
/// </summary>
public static class Input
{
    private static InputState State => InputState.Of(EngineContext.Current);

    public static int TouchCount => State.Touches.Count;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>The finger at <paramref name="index"/> among this frame's touches (0 is the one down longest).</summary>
    public static Touch GetTouch(int index)
    {
        var touches = State.Touches;
        if ((uint)index >= (uint)touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touches.Count} touches");
        }

        return touches[index];
    }

    public static bool TryGetTouch(int fingerId, out Touch touch) => State.TryGetTouch(fingerId, out touch);

    public static bool MousePresent => State.MousePresent;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>Wheel movement this frame; positive y is away from the user.</summary>
    public static Vector2 MouseScrollDelta => State.ScrollDelta;

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>The handheld back key (reported as Escape) went down this frame.</summary>
    public static bool BackPressed => State.GetKeyDown(Key.Escape);
}
