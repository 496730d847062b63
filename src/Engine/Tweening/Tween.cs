using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A value animated over time by the engine's frame loop (at the start of each frame, on scaled time
/// unless <see cref="SetUnscaledTime"/>). A tween waits its delay, takes its start value, then runs
/// its passes; it ends after the last pass (never, with endless loops) or when killed. Setters return
/// the tween so that calls chain. A routine may yield a tween to wait for its end.
/// A tween whose target is a destroyed engine object ends silently; one whose update throws is
/// logged and ended.
/// </summary>
public abstract class Tween : IAsyncOperation
{
    private readonly float duration;
    private float delay;
    private float waited;
    private float position;
    private int loops = 1;
    private int completedLoops;
    private LoopType loopType;
    private Ease ease = Tweens.DefaultEase;
    private bool started;
    private bool paused;
    private Action? onUpdate;
    private Action? onComplete;

    /// <summary>Whether the tween calls into, or aims at, the module of <paramref name="context"/>.</summary>
    internal virtual bool UsesModule(System.Runtime.Loader.AssemblyLoadContext context) =>
        ModuleOwnership.Owns(context, onUpdate) || ModuleOwnership.Owns(context, onComplete) || ModuleOwnership.Owns(context, Target?.GetType());

    private protected Tween(float duration)
    {
        if (float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween needs a duration");
        }

        this.duration = Math.Max(0f, duration);
        Runner = TweenRunner.Of(EngineContext.Current);
        Runner.Add(this);
    }

    public int CompletedLoops => completedLoops;

    public object? Target { get; private set; }

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !IsKilled && !paused;

    /// <summary>Ran all its passes (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Ended, one way or the other.</summary>
    public bool IsDone => IsKilled;

    public bool IsUnscaled { get; private set; }

    internal bool IsKilled { get; private set; }

    internal TweenRunner Runner { get; }

    public Tween SetDelay(float seconds)
    {
        delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> passes (-1: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>The object this tween belongs to, for <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs on real frame time, ignoring the time scale (and a pause of the game clock).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Called after every change of the value; replaces an earlier one.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called once after the last pass; replaces an earlier one.</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public Tween Pause()
    {
        paused = true;
        return this;
    }

    public Tween Play()
    {
        paused = false;
        return this;
    }

    /// <summary>Ends the tween where it is, or with <paramref name="complete"/> jumps to its end and calls the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (!complete)
        {
            IsKilled = true;
            return;
        }

        if (!started)
        {
            started = true;
            Begin();
        }

        Finish();
    }

    /// <summary>Takes the start value(s) once the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the value at eased progress (0 start, 1 end; Back and Elastic pass beyond).</summary>
    private protected abstract void Apply(float progress);

    internal void MarkKilled() => IsKilled = true;

    internal void Advance(float seconds)
    {
        if (Target is EngineObject owner && owner.IsDestroyed)
        {
            IsKilled = true;
        }

        if (IsKilled || paused)
        {
            return;
        }

        if (!started)
        {
            waited += seconds;
            if (waited < delay)
            {
                return;
            }

            seconds = waited - delay;
            started = true;
            Begin();
        }

        position += seconds;
        if (duration <= 0f)
        {
            if (loops >= 0)
            {
                Finish();
                return;
            }

            Show(1f);
            return;
        }

        if (position >= duration)
        {
            var passed = (int)Math.Min(position / duration, int.MaxValue - 1);
            if (loops >= 0 && passed >= loops - completedLoops)
            {
                Finish();
                return;
            }

            completedLoops += passed;
            position = Math.Max(0f, position - passed * duration);
        }

        Show(position / duration);
    }

    private void Show(float linear)
    {
        var backwards = loopType == LoopType.Yoyo && (completedLoops & 1) == 1;
        Apply(Easing.Evaluate(ease, backwards ? 1f - linear : linear));
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        completedLoops = loops < 0 ? completedLoops : loops;
        var endsBackwards = loopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
        Apply(endsBackwards ? 0f : 1f);
        onUpdate?.Invoke();
        IsComplete = true;
        IsKilled = true;
        onComplete?.Invoke();
    }
}
