using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// One engine's frame, in this order: the frame-start phases (input poll first), fixed steps, first-run calls, per-frame calls,
/// routines, after-update calls, visibility, draw, pending destroys, pending scene loads.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Fixed steps run per frame at most, so a long stall cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private const int UpdatePhase = 0;
    private const int LatePhase = 1;
    private const int FixedPhase = 2;
    private const int LivePhase = 3;
    private const int FetchAhead = 8;

    private readonly EngineContext context;
    private readonly PhaseList updates = new(UpdatePhase);
    private readonly PhaseList lateUpdates = new(LatePhase);
    private readonly PhaseList fixedUpdates = new(FixedPhase);
    private readonly PhaseList live = new(LivePhase);
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<EngineObject> pendingDestroys = new();
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    private double fixedAccumulator;

    internal FrameLoop(EngineContext context)
    {
        this.context = context;
        Routines = new RoutineScheduler(context.Clock);
    }

    public FrameHooks Hooks { get; } = new();

    public bool InFrame { get; private set; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Runs one whole frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("a frame is already running");
        }

        var clock = context.Clock;
        clock.BeginFrame(Math.Max(0f, unscaledDelta));
        InFrame = true;
        try
        {
            Hooks.RunFrameStart();
            RunFixedSteps(clock);
            RunFirstRuns();
            RunPass<UpdateMoment>(updates);
            Routines.RunPass();
            RunPass<LateUpdateMoment>(lateUpdates);
            Hooks.RunVisibility();
            Hooks.RunDraw();
            RunDestroys(clock);
            context.Scenes.ApplyPendingLoads();
        }
        finally
        {
            updates.Compact();
            lateUpdates.Compact();
            fixedUpdates.Compact();
            live.Compact();
            InFrame = false;
        }
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus.</summary>
    internal void NotifyFocus(bool hasFocus)
    {
        for (var i = 0; i < live.Count; i++)
        {
            live[i]?.RunFocus(hasFocus);
        }

        live.Compact();
    }

    /// <summary>Tells every live behaviour that the application is quitting.</summary>
    public void NotifyQuit()
    {
        for (var i = 0; i < live.Count; i++)
        {
            live[i]?.RunQuit();
        }

        live.Compact();
    }

    internal void Register(Behaviour behaviour)
    {
        live.Add(behaviour);
        if (!behaviour.Started)
        {
            if (!behaviour.PendingStart)
            {
                behaviour.PendingStart = true;
                pendingStart.Add(behaviour);
            }

            return;
        }

        AddToPhases(behaviour);
    }

    internal void Unregister(Behaviour behaviour)
    {
        live.Remove(behaviour);
        updates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
        fixedUpdates.Remove(behaviour);
    }

    internal void QueueDestroy(EngineObject target) => pendingDestroys.Add(target);

    internal void QueueDelayedDestroy(EngineObject target, float delay) =>
        delayedDestroys.Add((target, context.Clock.GameTime + delay));

    private void AddToPhases(Behaviour behaviour)
    {
        var moments = behaviour.Moments;
        if (moments.HasUpdate)
        {
            updates.Add(behaviour);
        }

        if (moments.HasLateUpdate)
        {
            lateUpdates.Add(behaviour);
        }

        if (moments.HasFixedUpdate)
        {
            fixedUpdates.Add(behaviour);
        }
    }

    private void RunFixedSteps(Clock clock)
    {
        var step = clock.FixedDeltaTime;
        if (step <= 0)
        {
            return;
        }

        fixedAccumulator += clock.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            RunPass<FixedUpdateMoment>(fixedUpdates);
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            fixedAccumulator = Math.Min(fixedAccumulator, step);
        }
    }

    /// <summary>First-run calls for the behaviours waiting at the start of the phase; later ones wait a frame.</summary>
    private void RunFirstRuns()
    {
        var n = pendingStart.Count;
        if (n == 0)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            var behaviour = pendingStart[i];
            behaviour.PendingStart = false;
            if (!behaviour.Live || behaviour.Started)
            {
                continue;
            }

            behaviour.Started = true;
            behaviour.RunStart();
            if (behaviour.Live)
            {
                AddToPhases(behaviour);
            }
        }

        pendingStart.RemoveRange(0, n);
    }

    /// <summary>
    /// Runs one moment over a phase. A behaviour that throws is logged and the pass goes on with the next
    /// one; the handler sits around the whole pass rather than each call, so a pass that throws nothing
    /// pays for no handler per behaviour.
    /// </summary>
    private static void RunPass<TMoment>(PhaseList list)
        where TMoment : struct, IFrameMoment
    {
        var next = 0;
        while (true)
        {
            try
            {
                RunFrom<TMoment>(list, next);
                return;
            }
            catch (Exception e)
            {
                Logger.Error(e);
                next = list.PassPosition + 1;
            }
        }
    }

    /// <summary>
    /// The loop of a pass, kept apart from its handler: a loop index live across a handler lives in
    /// memory, and its store and reload on every step would be the pass's slowest link. The position is
    /// only written, for the handler. The count is read at every step: behaviours enabled during the
    /// pass join it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunFrom<TMoment>(PhaseList list, int start)
        where TMoment : struct, IFrameMoment
    {
        for (var i = start; i < list.Count; i++)
        {
            if (i + FetchAhead < list.Count && list[i + FetchAhead] is { } ahead)
            {
                MemoryAhead.FetchHead(ahead);
            }

            var behaviour = list[i];
            if (behaviour is not null)
            {
                list.PassPosition = i;
                TMoment.Run(behaviour);
            }
        }
    }

    private void RunDestroys(Clock clock)
    {
        if (delayedDestroys.Count > 0)
        {
            var now = clock.GameTime;
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now)
                {
                    EngineObject.Destroy(delayedDestroys[i].Target);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }

        // Destroy moments may ask for more destroys; those run in this same pass.
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var target = pendingDestroys[i];
            target.IsDestroyPending = false;
            target.DestroyNow();
        }

        pendingDestroys.Clear();
    }
}
