/*
 * Checks that the process-wide array pools behind BetterList never lend one array to two lists at
 * once, and that ReleasePools empties them. The first test has eight workers fill, trim and
 * release lists of one element type while looking for items they did not write. The second follows
 * the identity of one array through release, reuse and emptying. Both rely on the engine context
 * that the constructor makes current.
 */
using Engine.Core;

namespace MyScripts.Tests.Containers;

/// <summary>The pools are process-wide: every engine and thread reaches the same ones. Each test keeps to an element type of its own.</summary>
public class BetterListSharingTests
{
    private const int Threads = 8;
    private const int Rounds = 400;
    private const int Elements = 100;

    private readonly record struct SharedItem(int Owner, int Index);

    private readonly record struct ReleasedItem(int Value);

    public BetterListSharingTests() => new EngineContext().MakeCurrent();

    [Fact]
    public void Lists_of_one_element_type_growing_trimming_and_releasing_on_many_threads_never_get_the_same_array()
    {
        // The workers share this count, hence Interlocked below; it is asserted once, after all of
        // them have finished.
        var overwritten = 0;

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, owner =>
        {
            for (var round = 0; round < Rounds; round++)
            {
                var list = new BetterList<SharedItem>();
                for (var i = 0; i < Elements; i++)
                {
                    list.Add(new SharedItem(owner, i));
                }

                var trimmed = list.ToArray()!;
                for (var i = 0; i < Elements; i++)
                {
                    // Each item names its owner, so an array shared with another worker shows up
                    // as a foreign item.
                    if (trimmed[i] != new SharedItem(owner, i))
                    {
                        Interlocked.Increment(ref overwritten);
                    }
                }

                list.Release();
            }
        });

        Assert.Equal(0, overwritten);
    }

    [Fact]
    public void ReleasePools_lets_go_of_the_free_arrays_so_the_next_growth_makes_its_own()
    {
        // Grown releases its list before returning, so the second list can take the array the
        // first one gave back.
        var given = Grown();
        var reused = Grown();
        BetterList<ReleasedItem>.ReleasePools();
        var fresh = Grown();

        Assert.Same(given, reused);
        Assert.NotSame(given, fresh);
        Assert.Equal(32, fresh.Length);
    }

    // The array a new list grows into for its first element; the list then gives it back.
    private static ReleasedItem[] Grown()
    {
        var list = new BetterList<ReleasedItem>();
        list.Add(default);
        var buffer = list.buffer!;
        list.Release();
        return buffer;
    }
}
