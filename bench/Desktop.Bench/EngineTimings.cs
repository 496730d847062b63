using System.Diagnostics;
using Engine.Core;

namespace Desktop.Bench;

/// <summary>
/// Where an engine frame's time goes, from the frame loop's own hooks: from the input poll to the
/// end of the visibility pass (updates, routines, visibility), the visibility pass alone, and the
/// draw moment (the backend filling the back buffer). Input to the end of the draw moment is the CPU
/// side, the part the plain side's draw body stands against.
/// </summary>
internal sealed class EngineTimings
{
    private readonly Stopwatch frame = new();
    private readonly Stopwatch visibility = new();
    private long frames;
    private double untilVisible;
    private double visible;
    private double drawn;
    private TimeSpan visibilityDone;

    /// <summary>Hooks in before the scene loads, so the visibility timer starts ahead of the engine's own pass.</summary>
    public EngineTimings(EngineContext engine)
    {
        engine.Loop.Hooks.Input += () => frame.Restart();
        engine.Loop.Hooks.Visibility += () => visibility.Restart();
    }

    /// <summary>Milliseconds per frame from the input poll to the end of the draw moment.</summary>
    public double CpuSide => (untilVisible + drawn) / frames;

    /// <summary>Hooks in after the backend and the scene, so these run last in their hooks.</summary>
    public void Follow(EngineContext engine)
    {
        engine.Loop.Hooks.Visibility += () =>
        {
            visible += visibility.Elapsed.TotalMilliseconds;
            visibilityDone = frame.Elapsed;
            untilVisible += visibilityDone.TotalMilliseconds;
        };
        engine.Loop.Hooks.Draw += () =>
        {
            drawn += (frame.Elapsed - visibilityDone).TotalMilliseconds;
            frames++;
        };
    }

    /// <summary>Milliseconds per frame from the input poll to the end of the visibility pass.</summary>
    public double UntilVisible => untilVisible / frames;

    /// <summary>Milliseconds per frame of the visibility pass alone.</summary>
    public double VisibilityPass => visible / frames;

    /// <summary>Forgets the warm-up frames.</summary>
    public void Reset()
    {
        frames = 0;
        untilVisible = visible = drawn = 0;
    }

    public override string ToString() =>
        $"updates and visibility {untilVisible / frames:F3} ms (visibility pass {visible / frames:F3} ms), drawing {drawn / frames:F3} ms";
}
