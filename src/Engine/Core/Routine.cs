using System.Collections;

namespace Engine.Core;

/// <summary>
/// A resumable routine started on a behaviour. It may yield null (next frame), a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitForRealSeconds"/>, a <see cref="WaitUntil"/> or
/// <see cref="WaitWhile"/>, another iterator (run inside this one to its end), another
/// <see cref="Routine"/> (waited for), or an <see cref="IAsyncOperation"/>.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private WaitKind wait;
    private double resumeAt;
    private object? waitTarget;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    private enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        While,
        Routine,
        Operation,
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>What ended the routine when a step of it threw; null while it runs and when it ended normally.</summary>
    public Exception? Error { get; private set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        Finish();
    }

    /// <summary>Whether the routine's current wait is over.</summary>
    internal bool IsReady(Clock clock) => wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => clock.GameTimeExact >= resumeAt,
        WaitKind.RealSeconds => clock.RealTimeExact >= resumeAt,
        WaitKind.Until => ((Func<bool>)waitTarget!)(),
        WaitKind.While => !((Func<bool>)waitTarget!)(),
        WaitKind.Routine or WaitKind.Operation => ((IAsyncOperation)waitTarget!).IsDone,
        _ => true,
    };

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Step(Clock clock)
    {
        while (!IsDone)
        {
            if (stack.Count == 0)
            {
                Finish();
                return;
            }

            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                (stack.Pop() as IDisposable)?.Dispose();
                continue;
            }

            if (Await(top.Current, clock))
            {
                return;
            }
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine goes straight on.</summary>
    private bool Await(object? yielded, Clock clock)
    {
        waitTarget = null;
        switch (yielded)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case WaitForSeconds seconds:
                wait = WaitKind.GameSeconds;
                resumeAt = clock.GameTimeExact + seconds.Seconds;
                return true;
            case WaitForRealSeconds seconds:
                wait = WaitKind.RealSeconds;
                resumeAt = clock.RealTimeExact + seconds.Seconds;
                return true;
            case WaitUntil until:
                wait = WaitKind.Until;
                waitTarget = until.Condition;
                return true;
            case WaitWhile whileCondition:
                wait = WaitKind.While;
                waitTarget = whileCondition.Condition;
                return true;
            case Routine other:
                wait = WaitKind.Routine;
                waitTarget = other;
                return true;
            case IAsyncOperation operation:
                wait = WaitKind.Operation;
                waitTarget = operation;
                return true;
            default:
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Ends the routine for an exception of one of its steps (or of what it waits on), logged.</summary>
    internal void Fail(Exception e)
    {
        Logger.Error(e);
        Error = e;
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        while (stack.Count > 0)
        {
            (stack.Pop() as IDisposable)?.Dispose();
        }

        waitTarget = null;
        Owner.ForgetRoutine(this);
    }
}
