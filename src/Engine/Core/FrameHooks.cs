namespace Engine.Core;

/// <summary>
/// Where engine subsystems and backends plug into the frame: input is polled first, visibility is
/// computed after the frame's late updates, drawing comes last before pending destroys.
/// </summary>
public sealed class FrameHooks
{
    public event Action? Input;

    public event Action? Visibility;

    public event Action? Draw;

    /// <summary>Drops the frame hooks of an unloading module.</summary>
    internal void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        Input = ModuleOwnership.Without(module, Input);
        Visibility = ModuleOwnership.Without(module, Visibility);
        Draw = ModuleOwnership.Without(module, Draw);
    }

    internal void RunInput() => Run(Input);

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
