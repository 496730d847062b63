namespace Engine.Core;

/// <summary>
/// Where engine subsystems and backends plug into the frame: the start of the frame runs its named
/// phases in the order of <see cref="FrameStartPhase"/> (within one phase, in the order they joined),
/// visibility is computed after the frame's late updates, drawing comes last before pending destroys.
/// </summary>
public sealed class FrameHooks
{
    private static readonly int StartPhaseCount = Enum.GetValues<FrameStartPhase>().Length;

    private readonly Action?[] starts = new Action?[StartPhaseCount];

    // The phases joined end to end, made again on every change (under a lock: a service may be made on any
    // thread): a frame walks one list.
    private Action? frameStart;

    /// <summary>A host's or a test's own frame-start work: the <see cref="FrameStartPhase.Host"/> phase, first of all.</summary>
    public event Action? Input
    {
        add => Join(FrameStartPhase.Host, value);
        remove => Leave(FrameStartPhase.Host, value);
    }

    public event Action? Visibility;

    public event Action? Draw;

    /// <summary>Runs <paramref name="step"/> at the start of every frame, in <paramref name="phase"/>.</summary>
    public void Join(FrameStartPhase phase, Action? step)
    {
        lock (starts)
        {
            starts[(int)phase] += step;
            frameStart = (Action?)Delegate.Combine(starts);
        }
    }

    public void Leave(FrameStartPhase phase, Action? step)
    {
        lock (starts)
        {
            starts[(int)phase] -= step;
            frameStart = (Action?)Delegate.Combine(starts);
        }
    }

    /// <summary>Drops the frame hooks of an unloading module.</summary>
    internal void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        lock (starts)
        {
            for (var i = 0; i < starts.Length; i++)
            {
                starts[i] = ModuleOwnership.Without(module, starts[i]);
            }

            frameStart = (Action?)Delegate.Combine(starts);
        }

        Visibility = ModuleOwnership.Without(module, Visibility);
        Draw = ModuleOwnership.Without(module, Draw);
    }

    internal void RunFrameStart() => Run(Volatile.Read(ref frameStart));

    internal void RunVisibility() => Run(Visibility);

    internal void RunDraw() => Run(Draw);

    /// <summary>Each subscriber on its own: one that throws is logged and the others still run.</summary>
    internal static void Run(Action? hook)
    {
        if (hook is null)
        {
            return;
        }

        // Walked in place: copying the invocation list would allocate on every frame.
        foreach (var subscriber in Delegate.EnumerateInvocationList(hook))
        {
            try
            {
                subscriber();
            }
            catch (Exception e)
            {
                Logger.Error(e);
            }
        }
    }
}
