using Engine.Core;

/// <summary>A callback attached to one frame of a <see cref="SrcAnimator"/> sequence.</summary>
public class EventFrame
{
    public Action? a;

    /// <summary>True: removed once it has fired. False: fires every time its frame is shown.</summary>
    private bool invokeDel;

    public static EventFrame Get(Action? a, bool del = true) => new() { a = a, invokeDel = del };

    /// <summary>Fires the callback; the result says whether to remove the record (always, when it has no callback).</summary>
    public bool Invoke()
    {
        if (a is null)
        {
            Logger.Error("empty");
            return true;
        }

        a();
        return invokeDel;
    }
}
