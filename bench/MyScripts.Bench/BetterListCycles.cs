using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace MyScripts.Bench;

/// <summary>
/// Steady-state use of <see cref="BetterList{T}"/> beside <see cref="List{T}"/>: the same add, remove
/// and clear cycle on a kept list, and a list grown from no storage and releasing it each time, where the
/// pools are meant to turn every growth into reuse (0 bytes allocated per operation).
/// </summary>
[MemoryDiagnoser]
public class BetterListCycles
{
    private const int Elements = 256;
    private const int Removals = 16;

    private readonly BetterList<int> keptBetterList = new();
    private readonly List<int> keptList = [];
    private readonly BetterList<int> releasedBetterList = new();

    [GlobalSetup]
    public void WarmPools()
    {
        // The pools' cleaner reads the frame counter of the current engine; the benchmark's own calls
        // need not run in this method's flow, so the engine is the process default.
        new EngineContext().MakeProcessDefault();
        BetterListAddRemoveClear();
        BetterListGrowAndRelease();
    }

    [Benchmark(Baseline = true)]
    public int ListAddRemoveClear()
    {
        for (var i = 0; i < Elements; i++)
        {
            keptList.Add(i);
        }

        for (var i = 0; i < Removals; i++)
        {
            keptList.RemoveAt(i * 7);
        }

        var left = keptList.Count;
        keptList.Clear();
        return left;
    }

    [Benchmark]
    public int BetterListAddRemoveClear()
    {
        for (var i = 0; i < Elements; i++)
        {
            keptBetterList.Add(i);
        }

        for (var i = 0; i < Removals; i++)
        {
            keptBetterList.RemoveAt(i * 7);
        }

        var left = keptBetterList.size;
        keptBetterList.Clear();
        return left;
    }

    [Benchmark]
    public int ListGrowFromNothing()
    {
        var list = new List<int>();
        for (var i = 0; i < Elements; i++)
        {
            list.Add(i);
        }

        return list.Count;
    }

    [Benchmark]
    public int BetterListGrowAndRelease()
    {
        for (var i = 0; i < Elements; i++)
        {
            releasedBetterList.Add(i);
        }

        var count = releasedBetterList.size;
        releasedBetterList.Release();
        return count;
    }
}
