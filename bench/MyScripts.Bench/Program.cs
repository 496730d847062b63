/*
 * Runs one of three comparisons when the arguments are exactly "interleaved" and its name; any
 * other arguments go unchanged to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using MyScripts.Bench;
using MyScripts.Bench.Behaviours;
using MyScripts.Bench.Net;

switch (args)
{
    case ["interleaved", "betterlist"]:
        BetterListAgainstList.Run();
        break;
    case ["interleaved", "tcp"]:
        TcpReceiveAgainstRawSocket.Run();
        break;
    case ["interleaved", "allocations"]:
        StepAllocations.Run();
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        break;
}
