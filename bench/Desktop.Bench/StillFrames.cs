using Engine.Core;

namespace Desktop.Bench;

/// <summary>
/// A scene (the large one unless told) in a headless engine (no window, so nothing draws): per round, frames of it
/// standing still and frames of it moving, in turns within one engine, each timed from the input poll
/// to the end of the visibility pass (updates, routines, visibility). Prints min/median/max over the
/// rounds; the still frame's target is under 0.05 ms.
/// </summary>
internal static class StillFrames
{
    private const double StillTarget = 0.05;
    private const int WarmupFrames = 120;

    public static int Run(BenchScene scene, int rounds, int frames)
    {
        Console.WriteLine($"{scene.Description} plus an interface, headless, {frames} frames each way per round, {rounds} rounds");
        var host = new EngineHost(new StopwatchTimeSource(), null, EngineSide.Scene(scene));
        var timings = new EngineTimings(host.Context);
        host.Tick();
        timings.Follow(host.Context);
        var still = new List<double>();
        var moving = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            // Which way goes first alternates, so neither always follows the other's frames.
            var first = round % 2 == 0;
            var a = Frames(host, timings, stillScene: first, frames);
            var b = Frames(host, timings, stillScene: !first, frames);
            var (s, m) = first ? (a, b) : (b, a);
            still.Add(s.UntilVisible);
            moving.Add(m.UntilVisible);
            Console.WriteLine($"round {round + 1}: still {s.UntilVisible:F4} ms (visibility pass {s.Visibility:F4} ms), moving {m.UntilVisible:F4} ms (visibility pass {m.Visibility:F4} ms)");
        }

        Console.WriteLine($"still frame, updates and visibility, min/median/max {Summary(still)} ms (target under {StillTarget:F2})");
        Console.WriteLine($"moving frame, updates and visibility, min/median/max {Summary(moving)} ms");
        return 0;
    }

    private static (double UntilVisible, double Visibility) Frames(EngineHost host, EngineTimings timings, bool stillScene, int frames)
    {
        EngineSide.Still = stillScene;
        for (var i = 0; i < WarmupFrames; i++)
        {
            host.Tick();
        }

        timings.Reset();
        for (var i = 0; i < frames; i++)
        {
            host.Tick();
        }

        EngineSide.Still = false;
        return (timings.UntilVisible, timings.VisibilityPass);
    }

    private static string Summary(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return $"{sorted[0]:F4}/{sorted[sorted.Length / 2]:F4}/{sorted[^1]:F4}";
    }
}
