using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Testing.Frames;

/// <summary>
/// The one wait of the tests: until a condition holds, stepping frames of a headless host or, without a
/// host, only looking. Every wait has two limits, a number of frames (a condition on the virtual clock
/// that never comes true fails fast and the same way on every machine) and wall-clock time (a
/// condition that waits on sockets, threads or other processes, or frames that have become slow);
/// the failure says what was awaited and which limit ran out. Called on the test's own thread, which
/// owns the host.
/// </summary>
public static class Wait
{
    public const int DefaultFrames = 100_000;

    public static readonly TimeSpan DefaultWall = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Steps frames of <paramref name="seconds"/> until <paramref name="condition"/> holds and returns how
    /// many were stepped. Between frames the other threads get real time, for conditions that wait on them.
    /// </summary>
    public static int StepUntil(
        this EngineHost host,
        Func<bool> condition,
        string? what = null,
        int maxFrames = DefaultFrames,
        TimeSpan? wallLimit = null,
        float seconds = EngineHost.DefaultFrameSeconds,
        [CallerArgumentExpression(nameof(condition))] string expression = "") =>
        Run(condition, () => host.Step(seconds), what ?? expression, maxFrames, wallLimit ?? DefaultWall, pause: null);

    /// <summary>
    /// Waits without frames until another thread or process has made <paramref name="condition"/> true,
    /// looking again at once or, with <paramref name="pause"/>, after that long (for a costly look).
    /// </summary>
    public static void Until(
        Func<bool> condition,
        string? what = null,
        TimeSpan? wallLimit = null,
        TimeSpan? pause = null,
        [CallerArgumentExpression(nameof(condition))] string expression = "") =>
        Run(condition, step: null, what ?? expression, int.MaxValue, wallLimit ?? DefaultWall, pause);

    private static int Run(Func<bool> condition, Action? step, string what, int maxFrames, TimeSpan wallLimit, TimeSpan? pause)
    {
        var clock = Stopwatch.StartNew();
        var spin = new SpinWait();
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames >= maxFrames)
            {
                throw new TimeoutException($"{what}: did not happen within the limit of {maxFrames} frames ({clock.Elapsed.TotalSeconds:0.#} s)");
            }

            if (clock.Elapsed > wallLimit)
            {
                var stepped = step is null ? string.Empty : $" ({frames} frames)";
                throw new TimeoutException($"{what}: did not happen within the limit of {wallLimit.TotalSeconds} s of wall-clock time{stepped}");
            }

            step?.Invoke();
            if (pause is { } wait)
            {
                Thread.Sleep(wait);
            }
            else
            {
                spin.SpinOnce();
            }
        }
    }
}
