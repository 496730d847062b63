using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// One engine's running tweens, advanced at the start of every frame (before the behaviours read the
/// values). Tweens made during a pass first move in the next frame. A steady pass allocates nothing.
/// </summary>
internal sealed class TweenRunner
{
    private readonly Clock clock;
    private Tween[] tweens = new Tween[64];
    private int count;

    private TweenRunner(EngineContext context)
    {
        clock = context.Clock;
        Random = context.Random;
        context.Loop.Hooks.Join(FrameStartPhase.Tweens, AdvanceFrame);
    }

    public RandomSource Random { get; }

    public static TweenRunner Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new TweenRunner(c));

    public void Add(Tween tween)
    {
        if (count == tweens.Length)
        {
            Array.Resize(ref tweens, tweens.Length * 2);
        }

        tweens[count++] = tween;
    }

    public void Advance(float scaledSeconds, float unscaledSeconds)
    {
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var tween = tweens[i];
            if (tween.IsKilled)
            {
                continue;
            }

            try
            {
                tween.Advance(tween.IsUnscaled ? unscaledSeconds : scaledSeconds);
            }
            catch (Exception e)
            {
                Logger.Error(e);
                tween.MarkKilled();
            }
        }

        Sweep();
    }

    /// <summary>Kills the tweens of a target; returns how many were running.</summary>
    public int Kill(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsKilled && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills, without completing, the tweens that call into an unloading module.</summary>
    public void KillModule(System.Runtime.Loader.AssemblyLoadContext context)
    {
        for (var i = 0; i < count; i++)
        {
            if (!tweens[i].IsKilled && tweens[i].UsesModule(context))
            {
                tweens[i].Kill(complete: false);
            }
        }

        Sweep();
    }

    private void AdvanceFrame() => Advance(clock.DeltaTime, clock.UnscaledDeltaTime);

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var tween = tweens[read];
            if (!tween.IsKilled)
            {
                tweens[write++] = tween;
            }
        }

        Array.Clear(tweens, write, count - write);
        count = write;
    }
}
