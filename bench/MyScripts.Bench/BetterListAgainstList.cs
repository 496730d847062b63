using Engine.Bench.Interleaved;
using Engine.Core;

namespace MyScripts.Bench;

/// <summary>
/// <see cref="BetterList{T}"/> against <see cref="List{T}"/> on the same work in interleaved rounds:
/// 256 adds, 16 removals from the middle and a clear on a kept list, for a value type and a reference
/// type (whose freed slots both lists must clear); and reading 256 <c>int</c>s through the indexer and
/// through <c>foreach</c>, as game code walks a list. Run:
/// <c>dotnet run -c Release --project bench/MyScripts.Bench -- interleaved betterlist</c>.
/// </summary>
public static class BetterListAgainstList
{
    private const int Elements = 256;
    private const int Removals = 16;
    private const int Rounds = 9;
    private const int CyclesPerRound = 200_000;

    public static void Run()
    {
        // The pools' cleaner reads the frame counter of the current engine.
        new EngineContext().MakeCurrent();
        Compare("int", static i => i);
        var strings = Enumerable.Range(0, Elements).Select(i => i.ToString()).ToArray();
        Compare("string", i => strings[i]);
        CompareReads();
    }

    private static void CompareReads()
    {
        var betterList = new BetterList<int>();
        var list = new List<int>();
        for (var i = 0; i < Elements; i++)
        {
            betterList.Add(i);
            list.Add(i);
        }

        var sink = 0L;
        InterleavedRounds.Compare("BetterList<int> / List<int> indexer and foreach reads", Rounds, CyclesPerRound, () => sink += Read(betterList), () => sink += Read(list));
        InterleavedRounds.PrintAllocated("BetterList<int> indexer and foreach reads", CyclesPerRound, () => sink += Read(betterList));
        GC.KeepAlive(sink);
    }

    private static long Read(BetterList<int> list)
    {
        var sum = 0L;
        for (var i = 0; i < list.size; i++)
        {
            sum += list[i];
        }

        foreach (var item in list)
        {
            sum ^= item;
        }

        return sum;
    }

    private static long Read(List<int> list)
    {
        var sum = 0L;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i];
        }

        foreach (var item in list)
        {
            sum ^= item;
        }

        return sum;
    }

    private static void Compare<T>(string what, Func<int, T> element)
    {
        var items = Enumerable.Range(0, Elements).Select(element).ToArray();
        var betterList = new BetterList<T>();
        var list = new List<T>();
        InterleavedRounds.Compare($"BetterList<{what}> / List<{what}> add/remove/clear", Rounds, CyclesPerRound, () => Cycle(betterList, items), () => Cycle(list, items));
        InterleavedRounds.PrintAllocated($"BetterList<{what}> add/remove/clear", CyclesPerRound, () => Cycle(betterList, items));
    }

    private static void Cycle<T>(BetterList<T> list, T[] items)
    {
        foreach (var item in items)
        {
            list.Add(item);
        }

        for (var i = 0; i < Removals; i++)
        {
            list.RemoveAt(i * 7);
        }

        list.Clear();
    }

    private static void Cycle<T>(List<T> list, T[] items)
    {
        foreach (var item in items)
        {
            list.Add(item);
        }

        for (var i = 0; i < Removals; i++)
        {
            list.RemoveAt(i * 7);
        }

        list.Clear();
    }
}
