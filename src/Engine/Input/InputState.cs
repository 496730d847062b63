using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// One engine's input for the current frame. It reads its <see cref="Source"/> at the start of every
/// frame (the frame loop's input hook) and derives touch phases and deltas, mouse movement and the
/// pressed/released-this-frame edges by comparing with the previous frame.
/// </summary>
public sealed class InputState
{
    private readonly InputSample sample = new();
    private readonly List<Touch> touches = new();

    // Where the next frame's fingers are built before they replace touches, kept so a poll allocates nothing.
    private readonly List<Touch> nextTouches = new();
    private readonly HashSet<Key> keysHeld = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysUp = new();
    private readonly bool[] buttonsHeld = new bool[InputSample.MouseButtonCount];
    private readonly bool[] buttonsDown = new bool[InputSample.MouseButtonCount];
    private readonly bool[] buttonsUp = new bool[InputSample.MouseButtonCount];
    private bool mouseSeen;

    private InputState(EngineContext context)
    {
        context.Loop.Hooks.Input += Poll;
    }

    /// <summary>The input of <paramref name="context"/>; the first call hooks it into that engine's frame.</summary>
    public static InputState Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new InputState(c));

    /// <summary>The device the backend (or a test) feeds; without one there is no input.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Fingers of this frame: those still down in the order they touched, then new ones; a lifted finger stays one frame as <see cref="TouchPhase.Ended"/>.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public bool MousePresent { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => IsButton(button) && buttonsHeld[button];

    public bool GetMouseButtonDown(int button) => IsButton(button) && buttonsDown[button];

    public bool GetMouseButtonUp(int button) => IsButton(button) && buttonsUp[button];

    public bool GetKey(Key key) => keysHeld.Contains(key);

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    public bool GetKeyUp(Key key) => keysUp.Contains(key);

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in touches)
        {
            if (t.FingerId == fingerId)
            {
                touch = t;
                return true;
            }
        }

        touch = default;
        return false;
    }

    /// <summary>Reads the source and works out this frame's state; the frame loop calls it first thing.</summary>
    internal void Poll()
    {
        sample.Clear();
        Source?.Read(sample);
        PollTouches();
        PollMouse();
        PollKeys();
    }

    private void PollTouches()
    {
        var next = nextTouches;
        next.Clear();
        foreach (var previous in touches)
        {
            if (previous.Phase == TouchPhase.Ended)
            {
                continue;
            }

            if (FindInSample(previous.FingerId) is { } now)
            {
                var delta = now.Position - previous.Position;
                next.Add(new Touch(now.FingerId, now.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                next.Add(previous with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
            }
        }

        foreach (var point in sample.Touches)
        {
            if (!Holds(next, point.FingerId))
            {
                next.Add(new Touch(point.FingerId, point.Position, Vector2.Zero, TouchPhase.Began));
            }
        }

        touches.Clear();
        touches.AddRange(next);
    }

    private static bool Holds(List<Touch> fingers, int fingerId)
    {
        foreach (var finger in fingers)
        {
            if (finger.FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private TouchPoint? FindInSample(int fingerId)
    {
        foreach (var point in sample.Touches)
        {
            if (point.FingerId == fingerId)
            {
                return point;
            }
        }

        return null;
    }

    private void PollMouse()
    {
        MousePresent = sample.MousePresent;
        MouseDelta = mouseSeen ? sample.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = sample.MousePosition;
        mouseSeen = sample.MousePresent;
        ScrollDelta = sample.ScrollDelta;
        for (var b = 0; b < InputSample.MouseButtonCount; b++)
        {
            var held = sample.MouseButtons[b];
            buttonsDown[b] = held && !buttonsHeld[b];
            buttonsUp[b] = !held && buttonsHeld[b];
            buttonsHeld[b] = held;
        }
    }

    private void PollKeys()
    {
        keysDown.Clear();
        keysUp.Clear();
        foreach (var key in sample.KeysHeld)
        {
            if (!keysHeld.Contains(key))
            {
                keysDown.Add(key);
            }
        }

        foreach (var key in keysHeld)
        {
            if (!sample.KeysHeld.Contains(key))
            {
                keysUp.Add(key);
            }
        }

        // Copied by hand: the set-taking overloads walk their argument as an interface and box its enumerator.
        keysHeld.Clear();
        foreach (var key in sample.KeysHeld)
        {
            keysHeld.Add(key);
        }
    }

    private static bool IsButton(int button) => (uint)button < InputSample.MouseButtonCount;
}
