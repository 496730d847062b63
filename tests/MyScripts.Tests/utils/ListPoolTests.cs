/*
 * Checks that the pool gives released lists back empty and in the order of release, and keeps none
 * beyond its capacity.
 */
namespace MyScripts.Tests.utils;

public class ListPoolTests
{
    [Fact]
    public void The_pool_hands_back_emptied_lists_and_keeps_at_most_its_capacity()
    {
        // An element type of this test alone, so no other test shares the pool.
        UtilsExtend.ListPool<PoolProbe>.SetCapacity(2);
        var lists = Enumerable.Range(0, 3).Select(_ => UtilsExtend.ListPool<PoolProbe>.Get()).ToList();
        lists.ForEach(l => l.Add(new PoolProbe()));

        // With room for two, lists 0 and 1 are kept and list 2 is dropped, so the third Get below
        // must return some other list.
        lists.ForEach(UtilsExtend.ListPool<PoolProbe>.Release);

        Assert.Equal(2, UtilsExtend.ListPool<PoolProbe>.Count);
        var first = UtilsExtend.ListPool<PoolProbe>.Get();
        var second = UtilsExtend.ListPool<PoolProbe>.Get();
        Assert.Same(lists[0], first);
        Assert.Same(lists[1], second);
        Assert.Empty(first);
        Assert.NotSame(lists[2], UtilsExtend.ListPool<PoolProbe>.Get());
    }

    private sealed class PoolProbe;
}
