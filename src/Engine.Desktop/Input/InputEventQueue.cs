namespace Engine.Desktop.Input;

/// <summary>
/// Device changes waiting for the engine's next frames, oldest first. The window library adds them
/// as it pumps its events (on whichever thread does that); the engine's input takes them on the main thread.
/// </summary>
internal sealed class InputEventQueue
{
    private readonly Queue<WindowInputEvent> events = new();
    private readonly Lock gate = new();

    public int Count
    {
        get
        {
            lock (gate)
            {
                return events.Count;
            }
        }
    }

    public void Add(WindowInputEvent change)
    {
        lock (gate)
        {
            events.Enqueue(change);
        }
    }

    public bool TryPeek(out WindowInputEvent change)
    {
        lock (gate)
        {
            return events.TryPeek(out change);
        }
    }

    /// <summary>Drops the oldest event, the one <see cref="TryPeek"/> showed; only its single reader calls it.</summary>
    public void Skip()
    {
        lock (gate)
        {
            events.Dequeue();
        }
    }
}
