using BenchmarkDotNet.Running;
using MyScripts.Bench;
using MyScripts.Bench.Behaviours;

switch (args)
{
    case ["interleaved", "betterlist"]:
        BetterListAgainstList.Run();
        break;
    case ["interleaved", "allocations"]:
        StepAllocations.Run();
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        break;
}
