using Engine.Bench.Interleaved;

namespace MyScripts.Bench.Behaviours;

/// <summary>
/// Bytes allocated per scroll view step and per task pass, both of which must be 0 once warm, on the
/// same setups as their benchmarks. Run:
/// <c>dotnet run -c Release --project bench/MyScripts.Bench -- interleaved allocations</c>.
/// </summary>
public static class StepAllocations
{
    private const int Steps = 1_000;

    public static void Run()
    {
        foreach (var rows in new[] { 1_000, 100_000 })
        {
            var scroll = new InfinityScrollBenchmarks { Rows = rows };
            scroll.Setup();
            InterleavedRounds.PrintAllocated($"scroll view one-row step, {rows} rows", Steps, () => scroll.OneRowStep());
            InterleavedRounds.PrintAllocated($"scroll view far jump, {rows} rows", Steps, () => scroll.FarJump());
        }

        foreach (var allDue in new[] { true, false })
        {
            var tasks = new TaskHelperBenchmarks { AllDue = allDue };
            tasks.Setup();
            InterleavedRounds.PrintAllocated($"task pass, 10000 tasks, all due: {allDue}", Steps, () => tasks.Pass());
        }
    }
}
