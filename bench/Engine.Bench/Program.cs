/*
 * Chooses the run from the whole argument list: an exact two-word form starts its interleaved
 * comparison, and anything else goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Engine.Bench.Core;
using Engine.Bench.Packages;

switch (args)
{
    case ["interleaved", "frame"]:
        FrameAgainstPlainLoop.Run();
        break;
    case ["interleaved", "download"]:
        DownloadAgainstCurl.Run();
        break;
    case ["interleaved", "cache"]:
        CacheHitAgainstRawOpen.Run();
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        break;
}
