/*
 * Runs the bench whose pattern matches the arguments, or hands them all to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;
using Engine.Bench.Core;
using Engine.Bench.Packages;
using Engine.Bench.Trust;

switch (args)
{
    case ["interleaved", "frame"]:
        FrameAgainstPlainLoop.Run();
        break;
    // No sizes gives an empty array; a non-integer one throws before the run.
    case ["interleaved", "download", .. var sizes]:
        DownloadAgainstCurl.Run(sizes.Select(int.Parse).ToArray());
        break;
    case ["interleaved", "cache"]:
        CacheHitAgainstRawOpen.Run();
        break;
    case ["interleaved", "trust"]:
        TrustSuite.Run();
        break;
    // The parent process parses this child's whole standard output as numbers, so nothing else may
    // be printed here.
    case [FirstVerification.ChildCommand, var contestant, var folder]:
        FirstVerification.RunAsChild(contestant, folder);
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        break;
}
