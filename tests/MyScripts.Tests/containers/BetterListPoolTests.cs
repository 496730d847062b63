using Engine.Core;

namespace MyScripts.Tests.containers;

/// <summary>
/// Pools are shared by every list of one element type, so each test here uses an element type of its
/// own: nothing else running in the process can put arrays into, or take them from, the pools it watches.
/// Each test also makes its own engine current, so the frame counter starts at 0.
/// </summary>
public class BetterListPoolTests
{
    private readonly record struct GrowthItem(int Value);
    private readonly record struct ReserveItem(int Value);
    private readonly record struct HandoffItem(int Value);
    private readonly record struct TrimItem(int Value);
    private readonly record struct EmptyTrimItem(int Value);
    private readonly record struct IdleItem(int Value);
    private readonly record struct RecentItem(int Value);

    [Fact]
    public void Growth_starts_at_32_slots_then_doubles_and_keeps_the_elements()
    {
        new EngineContext().MakeCurrent();
        var list = new BetterList<GrowthItem>();
        var capacities = new List<int>();

        for (var i = 0; i < 129; i++)
        {
            list.Add(new GrowthItem(i));
            capacities.Add(list.buffer!.Length);
        }

        Assert.Equal([32, 64, 128, 256], capacities.Distinct());
        Assert.Equal(32, capacities.Count(length => length == 32));
        Assert.Equal(Enumerable.Range(0, 129).Select(i => new GrowthItem(i)), list.buffer![..list.size]);
    }

    // Nothing in this test ever returns an array to a pool, so every Reserve allocates what it asks for.
    [Theory]
    [InlineData(1, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(40, 64)]
    [InlineData(64, 128)]
    [InlineData(100, 192)]
    [InlineData(200, 384)]
    public void Reserve_on_an_empty_list_asks_for(int capacity, int expectedLength)
    {
        new EngineContext().MakeCurrent();
        var list = new BetterList<ReserveItem>();

        list.Reserve(capacity);
        var reserved = list.buffer!;
        list.Reserve(capacity - 1);

        Assert.Equal(expectedLength, reserved.Length);
        Assert.Same(reserved, list.buffer);
    }

    [Fact]
    public void Storage_given_up_by_one_list_is_what_the_next_growing_list_receives()
    {
        new EngineContext().MakeCurrent();
        var first = new BetterList<HandoffItem>();
        for (var i = 0; i < 32; i++)
        {
            first.Add(new HandoffItem(i));
        }

        var small = first.buffer!;
        first.Add(new HandoffItem(32));
        var large = first.buffer!;

        Assert.Equal(64, large.Length);
        Assert.Equal(Enumerable.Range(0, 33).Select(i => new HandoffItem(i)), large[..33]);

        var second = new BetterList<HandoffItem>();
        second.Add(new HandoffItem(-1));
        Assert.Same(small, second.buffer);
        // Pooled arrays are handed on as they were: past the new list's elements the old ones remain.
        Assert.Equal(new HandoffItem(1), small[1]);

        first.Release();
        Assert.Null(first.buffer);
        Assert.Equal(0, first.size);

        // The 32-slot pool is empty now, so a first growth takes the longer free array.
        var third = new BetterList<HandoffItem>();
        third.Add(new HandoffItem(-2));
        Assert.Same(large, third.buffer);
    }

    [Fact]
    public void ToArray_trims_to_the_elements_and_hands_out_the_list_s_own_storage()
    {
        new EngineContext().MakeCurrent();
        var list = new BetterList<TrimItem>();
        for (var i = 0; i < 5; i++)
        {
            list.Add(new TrimItem(i));
        }

        var wide = list.buffer!;

        var array = list.ToArray();

        Assert.Equal(Enumerable.Range(0, 5).Select(i => new TrimItem(i)), array);
        Assert.Same(array, list.buffer);
        Assert.Equal(5, list.size);

        var next = new BetterList<TrimItem>();
        next.Add(new TrimItem(9));
        Assert.Same(wide, next.buffer);
    }

    [Fact]
    public void ToArray_of_an_empty_list_is_none_and_gives_its_storage_back()
    {
        new EngineContext().MakeCurrent();
        Assert.Null(new BetterList<EmptyTrimItem>().ToArray());

        var list = new BetterList<EmptyTrimItem>();
        list.Add(new EmptyTrimItem(1));
        var storage = list.buffer!;
        list.Clear();

        Assert.Null(list.ToArray());
        Assert.Null(list.buffer);

        var next = new BetterList<EmptyTrimItem>();
        next.Add(new EmptyTrimItem(2));
        Assert.Same(storage, next.buffer);
    }

    [Fact]
    public void An_idle_48_slot_pool_loses_its_arrays_while_a_64_slot_pool_keeps_them()
    {
        var pools = IdlePools<IdleItem>(idleFrames: 12_000);

        Assert.Same(pools.SixtyFour, pools.Received);
    }

    [Fact]
    public void A_pool_used_within_12000_frames_keeps_its_arrays()
    {
        var pools = IdlePools<RecentItem>(idleFrames: 11_999);

        Assert.Same(pools.FortyEight, pools.Received);
    }

    /// <summary>
    /// Puts one free array into a 48-slot pool and one into a 64-slot pool at frame 0, lets
    /// <paramref name="idleFrames"/> frames pass, lets the cleaner visit the 48 pool and, a frame later,
    /// the 64 pool; then a Reserve(48) takes the shortest free array of at least 48 slots.
    /// </summary>
    private static (TItem[] FortyEight, TItem[] SixtyFour, TItem[]? Received) IdlePools<TItem>(int idleFrames)
    {
        var host = new EngineHost();

        var list = new BetterList<TItem>();
        list.Reserve(48);
        var sixtyFour = list.buffer!;
        for (var i = 0; i < 48; i++)
        {
            list.Add(default!);
        }

        var fortyEight = list.ToArray()!;
        list.Release();
        Assert.Equal((48, 64), (fortyEight.Length, sixtyFour.Length));

        host.Steps(idleFrames);
        BetterList<TItem>.CleanOldBuffer();
        host.Step();

        var next = new BetterList<TItem>();
        next.Reserve(48);
        return (fortyEight, sixtyFour, next.buffer);
    }
}
