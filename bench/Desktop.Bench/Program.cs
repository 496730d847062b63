using System.Diagnostics;
using Desktop.Bench;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Fonts;
using Microsoft.Xna.Framework;

// The engine drawing its scene through the desktop backend against plain sprite-batch drawing of the
// same content, in alternating rounds in one process (a fresh window each round), each round giving
// one engine/plain ratio of the frame time and one of the CPU side: input poll to the end of the draw
// moment for the engine, the draw body for the plain side. The CPU side matters because the virtual
// screen rasterises in software, which both sides pay and which dilutes the frame ratio.
// A plain timing loop rather than BenchmarkDotNet: a GL context lives on one thread with one window,
// and a frame is only done once it is presented.
// Arguments: frames per round, rounds, and the scene: small (2,000 sprites, all moving), large
// (20,000, a tenth moving) or both (the default). It needs a display:
// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Desktop.Bench`.
// `still [rounds] [frames] [small|large]` instead runs a scene (the large one unless told) headless,
// no window, and times its frames standing still against the same frames moving.
const int warmupFrames = 60;

if (args.Length > 0 && args[0] == "still")
{
    var scene = args.Length > 3 ? Scenes(args[3]).Single() : BenchScene.Large;
    return StillFrames.Run(scene, args.Length > 1 ? int.Parse(args[1]) : 7, args.Length > 2 ? int.Parse(args[2]) : 2000);
}

var measuredFrames = args.Length > 0 ? int.Parse(args[0]) : 600;
var rounds = args.Length > 1 ? int.Parse(args[1]) : 7;
var scenes = Scenes(args.Length > 2 ? args[2] : "both");

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 1;
}

foreach (var scene in scenes)
{
    // The small scene keeps the limits it was first measured against; the large one must come closer.
    var (frameTarget, cpuTarget) = scene == BenchScene.Small ? (1.10, 1.15) : (1.05, 1.10);
    Console.WriteLine($"{scene.Description} plus an interface, {BenchContent.Width}x{BenchContent.Height}, {measuredFrames} frames per round, {rounds} rounds");
    var frameRatios = new List<double>();
    var cpuRatios = new List<double>();
    for (var round = 0; round < rounds; round++)
    {
        // Who goes first alternates, so neither side always runs on a machine the other just warmed.
        var (engine, plain) = round % 2 == 0 ? (EngineRound(scene), PlainRound(scene)) : Swap(PlainRound(scene), EngineRound(scene));
        frameRatios.Add(engine.Frame / plain.Frame);
        cpuRatios.Add(engine.Cpu / plain.Cpu);
        Console.WriteLine($"round {round + 1}: frame engine {engine.Frame:F3} ms, plain {plain.Frame:F3} ms ({frameRatios[^1]:F3}x); CPU side engine {engine.Cpu:F3} ms, plain {plain.Cpu:F3} ms ({cpuRatios[^1]:F3}x); allocated per frame engine {engine.Allocated:F0} B, plain {plain.Allocated:F0} B");
    }

    Console.WriteLine($"frame ratio    min/median/max {Summary(frameRatios)} (target at most {frameTarget:F2})");
    Console.WriteLine($"CPU-side ratio min/median/max {Summary(cpuRatios)} (target at most {cpuTarget:F2})");
}

return 0;

Timing EngineRound(BenchScene scene)
{
    var host = new EngineHost(new StopwatchTimeSource(), null, EngineSide.Scene(scene));
    var timings = new EngineTimings(host.Context);
    using var fonts = FontLibrary.FromSystemFonts();
    using var game = new DesktopGame(host, new DesktopRunOptions { Width = BenchContent.Width, Height = BenchContent.Height, VSync = false }, fonts);
    game.RunOneFrame();
    timings.Follow(host.Context);
    var (frameTime, allocated) = Measure(game, timings.Reset);
    Console.WriteLine($"  engine frame: {timings}");
    var cpuSide = timings.CpuSide;

    // The same scene standing still: the plain side has no visibility pass, so ours must cost little here.
    EngineSide.Still = true;
    Measure(game, timings.Reset);
    EngineSide.Still = false;
    Console.WriteLine($"  engine frame, nothing moving: {timings}");
    return new Timing(frameTime, cpuSide, allocated);
}

Timing PlainRound(BenchScene scene)
{
    using var fonts = FontLibrary.FromSystemFonts();
    using var game = new PlainSide(fonts, scene);
    var (frameTime, allocated) = Measure(game, game.Reset);
    return new Timing(frameTime, game.CpuSide, allocated);
}

(double Milliseconds, double Bytes) Measure(Game game, Action warmedUp)
{
    for (var i = 0; i < warmupFrames; i++)
    {
        game.RunOneFrame();
    }

    warmedUp();
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < measuredFrames; i++)
    {
        game.RunOneFrame();
    }

    var elapsed = watch.Elapsed.TotalMilliseconds;
    return (elapsed / measuredFrames, (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / measuredFrames);
}

static BenchScene[] Scenes(string name) => name switch
{
    "small" => [BenchScene.Small],
    "large" => [BenchScene.Large],
    "both" => [BenchScene.Small, BenchScene.Large],
    _ => throw new ArgumentException($"no scene '{name}': small, large or both"),
};

static (Timing Engine, Timing Plain) Swap(Timing plain, Timing engine) => (engine, plain);

static string Summary(List<double> ratios)
{
    var sorted = ratios.Order().ToArray();
    return $"{sorted[0]:F3}/{sorted[sorted.Length / 2]:F3}/{sorted[^1]:F3}";
}

internal readonly record struct Timing(double Frame, double Cpu, double Allocated);
