using System.Diagnostics;
using Desktop.Bench;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Fonts;
using Microsoft.Xna.Framework;

// Frame time of the engine drawing its scene through the desktop backend against plain sprite-batch
// drawing of the same content, in alternating rounds in one process (a fresh window each round).
// A plain timing loop rather than BenchmarkDotNet: a GL context lives on one thread with one window,
// and a frame is only done once it is presented. Arguments: frames per round, rounds.
// It needs a display: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Desktop.Bench`.
const int warmupFrames = 60;
var measuredFrames = args.Length > 0 ? int.Parse(args[0]) : 600;
var rounds = args.Length > 1 ? int.Parse(args[1]) : 5;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 1;
}

Console.WriteLine($"{BenchContent.SpriteCount} animated sprites plus an interface, {BenchContent.Width}x{BenchContent.Height}, {measuredFrames} frames per round");
var engine = new List<double>();
var plain = new List<double>();
for (var round = 0; round < rounds; round++)
{
    engine.Add(EngineFrameTime());
    plain.Add(PlainFrameTime());
    Console.WriteLine($"round {round + 1}: engine {engine[^1]:F3} ms, plain {plain[^1]:F3} ms");
}

var engineMedian = Median(engine);
var plainMedian = Median(plain);
Console.WriteLine($"median frame time: engine {engineMedian:F3} ms, plain sprite batch {plainMedian:F3} ms, ratio {engineMedian / plainMedian:F3} (target at most 1.25)");
return 0;

double EngineFrameTime()
{
    var host = new EngineHost(new StopwatchTimeSource(), null, EngineSide.Scene());
    var timings = new EngineTimings(host.Context);
    using var fonts = FontLibrary.FromSystemFonts();
    using var game = new DesktopGame(host, new DesktopRunOptions { Width = BenchContent.Width, Height = BenchContent.Height, VSync = false }, fonts);
    game.RunOneFrame();
    timings.Follow(host.Context);
    var frameTime = Measure(game);
    Console.WriteLine($"  engine frame: {timings}");
    return frameTime;
}

double PlainFrameTime()
{
    using var fonts = FontLibrary.FromSystemFonts();
    using var game = new PlainSide(fonts);
    return Measure(game);
}

double Measure(Game game)
{
    for (var i = 0; i < warmupFrames; i++)
    {
        game.RunOneFrame();
    }

    var watch = Stopwatch.StartNew();
    for (var i = 0; i < measuredFrames; i++)
    {
        game.RunOneFrame();
    }

    return watch.Elapsed.TotalMilliseconds / measuredFrames;
}

static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
