using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// One engine's input for the current frame. It reads its <see cref="Source"/> at the start of every
/// frame (the frame loop's input hook) and derives touch phases and deltas, mouse movement and the
/// pressed/released-this-frame edges by comparing with the previous frame. While something holds the
/// keyboard for text (an input field with focus) the keys are its own: the game's key queries report
/// nothing, and a key pressed meanwhile stays hidden from the game until it is released, so the Enter
/// that submits a line or the Escape that leaves a field does nothing else.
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
    private readonly HashSet<Key> keysKeptFromGame = new();
    private readonly HashSet<Key> keysRepeated = new();
    private readonly List<TextInputEvent> text = new();

    // Made once: a poll allocates nothing.
    private readonly Predicate<Key> isReleased;
    private readonly bool[] buttonsHeld = new bool[InputSample.MouseButtonCount];
    private readonly bool[] buttonsDown = new bool[InputSample.MouseButtonCount];
    private readonly bool[] buttonsUp = new bool[InputSample.MouseButtonCount];
    private bool mouseSeen;
    private IInputSource? source;

    private InputState(EngineContext context)
    {
        isReleased = key => !keysHeld.Contains(key);
        context.Loop.Hooks.Join(FrameStartPhase.Input, Poll);
    }

    /// <summary>The input of <paramref name="context"/>; the first call hooks it into that engine's frame.</summary>
    public static InputState Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new InputState(c));

    /// <summary>The device the backend (or a test) feeds; without one there is no input.</summary>
    public IInputSource? Source
    {
        get => source;
        set
        {
            source = value;
            (source as ITextInputControl)?.SetTextInputActive(KeyboardOwner is not null);
        }
    }

    /// <summary>What holds the keyboard for text now; null while the keyboard is the game's.</summary>
    public object? KeyboardOwner { get; private set; }

    /// <summary>Text typed or composed for this frame, oldest first; whatever holds the keyboard takes it.</summary>
    public IReadOnlyList<TextInputEvent> Text => text;

    /// <summary>Fingers of this frame: those still down in the order they touched, then new ones; a lifted finger stays one frame as <see cref="TouchPhase.Ended"/>.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public bool MousePresent { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => IsButton(button) && buttonsHeld[button];

    public bool GetMouseButtonDown(int button) => IsButton(button) && buttonsDown[button];

    public bool GetMouseButtonUp(int button) => IsButton(button) && buttonsUp[button];

    /// <summary>Whether the game sees <paramref name="key"/> held: never while the keyboard is taken for text.</summary>
    public bool GetKey(Key key) => KeyboardOwner is null && keysHeld.Contains(key) && !keysKeptFromGame.Contains(key);

    public bool GetKeyDown(Key key) => KeyboardOwner is null && keysDown.Contains(key) && !keysKeptFromGame.Contains(key);

    public bool GetKeyUp(Key key) => KeyboardOwner is null && keysUp.Contains(key) && !keysKeptFromGame.Contains(key);

    /// <summary>The key as it is, for what holds the keyboard for text (shift and control while editing).</summary>
    public bool GetTextKey(Key key) => keysHeld.Contains(key);

    /// <summary>The key went down this frame, or the platform repeated it as it is held, for what holds the keyboard for text.</summary>
    public bool GetTextKeyDown(Key key) => keysDown.Contains(key) || keysRepeated.Contains(key);

    /// <summary>
    /// Gives the keyboard to <paramref name="owner"/> for text, taking it from whatever held it; the keys
    /// held now are kept from the game until released, and the platform is asked for text input.
    /// </summary>
    public void TakeKeyboard(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var wasFree = KeyboardOwner is null;
        KeyboardOwner = owner;
        keysKeptFromGame.UnionWith(keysHeld);
        if (wasFree)
        {
            (source as ITextInputControl)?.SetTextInputActive(true);
        }
    }

    /// <summary>Gives the keyboard back to the game if <paramref name="owner"/> holds it.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (KeyboardOwner != owner)
        {
            return;
        }

        KeyboardOwner = null;
        keysKeptFromGame.UnionWith(keysHeld);
        (source as ITextInputControl)?.SetTextInputActive(false);
    }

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
        source?.Read(sample);
        PollTouches();
        PollMouse();
        PollKeys();
        text.Clear();
        text.AddRange(sample.Text);
        keysRepeated.Clear();
        foreach (var key in sample.KeysRepeated)
        {
            keysRepeated.Add(key);
        }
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
        // Kept keys lifted before this frame go back to the game; one lifted in it keeps its release hidden too.
        keysKeptFromGame.RemoveWhere(isReleased);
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
            if (KeyboardOwner is not null)
            {
                keysKeptFromGame.Add(key);
            }
        }

    }

    private static bool IsButton(int button) => (uint)button < InputSample.MouseButtonCount;
}
