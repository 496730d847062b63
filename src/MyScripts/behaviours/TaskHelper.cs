using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;

/// <summary>
/// The scene service behind delayed and repeating callbacks on the main thread, the back key hook,
/// the first finger's drag broadcast and a small pool of sound players. The task list and the hooks
/// belong to the engine, not to a component, so any code can schedule work; one active
/// <see cref="TaskHelper"/> runs it once per frame. Times are on the real-time clock.
/// </summary>
public class TaskHelper : Behaviour
{
    // Drags shorter than this (squared, in pixels) are finger jitter, not movement.
    private const float DragEpsilonSquared = 1e-10f;

    /// <summary>A drag movement of the first finger since the previous frame, in screen pixels.</summary>
    public delegate void DragScreen(Vector2 delta);

    /// <summary>One scheduled task.</summary>
    public class GameTaskCell
    {
        public Action<GameTaskCell> call = null!;

        /// <summary>The real-time clock reading, in seconds, at which the task is next due.</summary>
        public float lastInvokeMills;

        /// <summary>Seconds between the runs of a repeating task.</summary>
        public float invokeGap;

        public bool end;
        public bool roundTask;

        /// <summary>Drops the task at the next pass without running it.</summary>
        public void Cancel() => end = true;
    }

    private static State Shared => State.Of(EngineContext.Current);

    private static List<SoundPlayer> sourceList => Shared.sourceList;

    private static BetterList<GameTaskCell> roundTaskList => Shared.roundTaskList;

    public static Action? escapeAction
    {
        get => Shared.escapeAction;
        set => Shared.escapeAction = value;
    }

    public static event DragScreen? DragDelta
    {
        add => Shared.dragDelta += value;
        remove => Shared.dragDelta -= value;
    }

    /// <summary>Runs <paramref name="call"/> once, <paramref name="waitMills"/> milliseconds from now.</summary>
    public static GameTaskCell NewTask(float waitMills, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        return Schedule(new GameTaskCell
        {
            call = _ => call(),
            lastInvokeMills = Time.RealTimeSinceStartup + waitMills / 1000f,
        });
    }

    /// <summary>Runs <paramref name="call"/> at the next pass: this frame's if it has not run yet.</summary>
    public static void NewTask(Action call) => NewTask(0, call);

    /// <summary>Runs <paramref name="call"/> every <paramref name="gap"/> milliseconds from now on, with its own cell so it can cancel itself.</summary>
    public static GameTaskCell NewRoundTask(float gap, Action<GameTaskCell> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var seconds = gap / 1000f;
        return Schedule(new GameTaskCell
        {
            call = call,
            invokeGap = seconds,
            lastInvokeMills = Time.RealTimeSinceStartup + seconds,
            roundTask = true,
        });
    }

    /// <summary>An idle pooled sound player, or a new one on this object when all are busy; never plays by itself nor loops.</summary>
    public SoundPlayer GetAudioSource()
    {
        // Players of a service object that has gone are of no use: drop them.
        sourceList.RemoveAll(static p => !IsAlive(p));
        var player = sourceList.Find(static p => !p.IsPlaying);
        if (player is null)
        {
            player = SceneObject.AddComponent<SoundPlayer>();
            sourceList.Add(player);
        }

        player.PlayOnStart = false;
        player.Loop = false;
        return player;
    }

    protected override void Update()
    {
        // A callback that throws ends the pass here: the engine reports it, the rest waits a frame.
        RunDueTasks();
        if (Input.GetKey(Key.Escape))
        {
            escapeAction?.Invoke();
        }

        var drag = Shared.dragDelta;
        if (drag is not null && Input.TouchCount > 0)
        {
            var d = Input.GetTouch(0).DeltaPosition;
            if (d.LengthSquared() >= DragEpsilonSquared)
            {
                drag(d);
            }
        }
    }

    private static GameTaskCell Schedule(GameTaskCell cell)
    {
        roundTaskList.Add(cell);
        return cell;
    }

    /// <summary>One pass over the cells there at its start: cancelled ones go, due ones run, late repeats are not caught up.</summary>
    private static void RunDueTasks()
    {
        var list = roundTaskList;
        var n = list.size;
        if (n == 0)
        {
            return;
        }

        var now = Time.RealTimeSinceStartup;
        var i = 0;
        while (i < n)
        {
            var cell = list.buffer![i];
            if (cell.end)
            {
                list.RemoveAt(i);
                n--;
            }
            else if (now < cell.lastInvokeMills)
            {
                i++;
            }
            else if (cell.roundTask)
            {
                cell.lastInvokeMills = now + cell.invokeGap;
                i++;
                cell.call(cell);
            }
            else
            {
                list.RemoveAt(i);
                n--;
                cell.call(cell);
            }
        }
    }

    /// <summary>What the scheduler of one engine keeps: tasks, hooks and pooled players outlive scenes.</summary>
    private sealed class State
    {
        public readonly List<SoundPlayer> sourceList = new();
        public readonly BetterList<GameTaskCell> roundTaskList = new();
        public Action? escapeAction;
        public DragScreen? dragDelta;

        private State(EngineContext context) => ModuleReleases.Of(context).Add(ReleaseModule);

        public static State Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new State(c));

        /// <summary>Drops the tasks and hooks of a logic module that is being unloaded: they outlive its scene and would keep it loaded.</summary>
        private void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
        {
            escapeAction = ModuleOwnership.Without(module, escapeAction);
            dragDelta = ModuleOwnership.Without(module, dragDelta);
            for (var i = roundTaskList.size - 1; i >= 0; i--)
            {
                if (ModuleOwnership.Owns(module, roundTaskList.buffer![i].call))
                {
                    roundTaskList.buffer[i].Cancel();
                    roundTaskList.RemoveAt(i);
                }
            }
        }
    }
}
