namespace Engine.Core;

/// <summary>Resumes the running routines once per frame, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly Clock clock;
    private readonly List<Routine> running = new();

    public RoutineScheduler(Clock clock)
    {
        this.clock = clock;
    }

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        routine.Step(clock);
        if (!routine.IsDone)
        {
            running.Add(routine);
        }
    }

    public void RunPass()
    {
        // Routines started during the pass ran to their first wait already; they resume next frame.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var routine = running[i];
            if (routine.IsDone)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = routine.IsReady(clock);
            }
            catch (Exception e)
            {
                routine.Fail(e);
                continue;
            }

            if (ready)
            {
                routine.Step(clock);
            }
        }

        running.RemoveAll(static r => r.IsDone);
    }
}
