/*
 * Pins down how BetterList inserts, removes, searches, enumerates and sorts. Most tests build a
 * short list with ListOf, act on it once, and compare the part of the public buffer below size
 * with the expected values. Some also look at slots past size, to tell the operations that reset
 * freed slots from those that only lower the count. The sort tests use Tagged, whose second field
 * records the insertion position and so makes the order of equal keys visible.
 */
using Engine.Core;

namespace MyScripts.Tests.containers;

public class BetterListTests
{
    // The pools' cleaner reads the frame counter of the current engine.
    public BetterListTests() => new EngineContext().MakeCurrent();

    // An element type of this class's own keeps its lists out of the pools that other tests share.
    private readonly record struct Item(int Value)
    {
        /// <summary>
        /// Lets the tests pass plain numbers where the list expects an Item, as in
        /// list.Insert(index, 9) or list.IndexOf(1).
        /// </summary>
        public static implicit operator Item(int value) => new(value);
    }

    private readonly record struct Tagged(int Key, int Order);

    private static BetterList<Item> ListOf(params int[] values)
    {
        var list = new BetterList<Item>();
        foreach (var value in values)
        {
            list.Add(value);
        }

        return list;
    }

    /// <summary>
    /// The buffer is usually longer than the list, so it is cut at size. The list must have had
    /// storage, because a null buffer would throw here.
    /// </summary>
    private static int[] Elements(BetterList<Item> list) => [.. list.buffer![..list.size].Select(item => item.Value)];

    [Theory]
    [InlineData(0, new[] { 9, 1, 2, 3 })]
    [InlineData(2, new[] { 1, 2, 9, 3 })]
    [InlineData(3, new[] { 1, 2, 3, 9 })]
    [InlineData(7, new[] { 1, 2, 3, 9 })]
    [InlineData(-1, new[] { 1, 2, 3, 9 })]
    public void Insert_shifts_the_tail_or_appends_outside_the_elements(int index, int[] expected)
    {
        // With three elements, index 3 is the end and 7 and -1 lie outside; all three append
        // instead of throwing.
        var list = ListOf(1, 2, 3);

        list.Insert(index, 9);

        Assert.Equal(expected, Elements(list));
    }

    [Fact]
    public void Insert_into_a_full_list_grows_it()
    {
        // The first growth gives 32 slots, so 32 elements leave no free one and the next insert
        // has to enlarge the buffer before shifting.
        var list = ListOf([.. Enumerable.Range(0, 32)]);

        list.Insert(0, -1);

        Assert.Equal([-1, .. Enumerable.Range(0, 32)], Elements(list));
    }

    [Fact]
    public void RemoveAt_and_Pop_reset_the_freed_slot_while_Clear_keeps_the_contents()
    {
        var list = ListOf(1, 2, 3, 4);

        list.RemoveAt(1);
        Assert.Equal([1, 3, 4], Elements(list));
        // Four elements became three, so index 3 is the slot the shift left behind. Resetting it
        // keeps the buffer from holding on to a removed element.
        Assert.Equal(default, list.buffer![3]);

        Assert.Equal(new Item(4), list.Pop());
        Assert.Equal([1, 3], Elements(list));
        Assert.Equal(default, list.buffer[2]);

        list.Clear();
        Assert.Equal(0, list.size);
        // Reads the buffer past size on purpose: Clear sets the count to zero and leaves 1 and 3
        // where they were.
        Assert.Equal([1, 3], list.buffer[..2].Select(item => item.Value));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void RemoveAt_outside_the_elements_changes_nothing(int index)
    {
        // The valid indexes are 0 to 2, so the cases are the nearest ones on either side.
        var list = ListOf(1, 2, 3);

        list.RemoveAt(index);

        Assert.Equal([1, 2, 3], Elements(list));
    }

    [Fact]
    public void A_list_that_never_had_storage_finds_nothing_and_pops_the_default()
    {
        // No element is ever added, so the buffer stays null and each call below has to cope with
        // that.
        var list = new BetterList<Item>();

        Assert.Equal(-1, list.IndexOf(1));
        Assert.False(list.Contains(1));
        Assert.False(list.Remove(1));
        Assert.Equal(default, list.Pop());
        list.RemoveAt(0);
        Assert.False(list.GetEnumerator().MoveNext());
    }

    [Fact]
    public void Searching_looks_only_at_the_elements_in_use()
    {
        // The two pops leave a size of 1, so only the first 5 still counts; once it is removed,
        // the second Remove finds nothing.
        var list = ListOf(5, 6, 5);
        list.Pop();
        list.Pop();

        Assert.Equal(0, list.IndexOf(5));
        Assert.False(list.Contains(6));
        Assert.True(list.Remove(5));
        Assert.False(list.Remove(5));
    }

    [Fact]
    public void Enumeration_follows_the_size_as_it_changes()
    {
        var list = ListOf(1, 2, 3);
        var seen = new List<int>();

        foreach (var item in list)
        {
            seen.Add(item.Value);
            if (item.Value == 1)
            {
                // Drops the 3 during the first step. The enumerator compares with the current size
                // on each move, so it ends after 2, and changing the list does not throw as it
                // would with List<T>.
                list.RemoveAt(2);
            }
        }

        Assert.Equal([1, 2], seen);
    }

    /// <summary>
    /// The number of items copied is the smaller of the count and what remains after the start:
    /// from start 1 with count 10, only 8 and 9 go in. A start equal to the collection's length is
    /// allowed and adds nothing, as does a count of zero or less.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Ranges => new()
    {
        // index, collection start, count asked for, expected list; the collection is [7, 8, 9]
        { 0, 0, 3, [7, 8, 9, 1, 2] },
        { 1, 0, 2, [1, 7, 8, 2] },
        { 2, 0, 10, [1, 2, 7, 8, 9] },
        { 1, 1, 10, [1, 8, 9, 2] },
        { 2, 2, 1, [1, 2, 9] },
        { 0, 3, 5, [1, 2] },
        { 0, 0, 0, [1, 2] },
        { 0, 0, -4, [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void InsertRange_takes_at_most_what_the_collection_holds_from_its_start(int index, int start, int count, int[] expected)
    {
        var list = ListOf(1, 2);

        list.InsertRange(index, start, [7, 8, 9], count);

        Assert.Equal(expected, Elements(list));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 4)]
    [InlineData(2, 4)]
    public void InsertRange_out_of_bounds_fails_and_leaves_the_list_whole(int index, int start)
    {
        // The index may run from 0 to the list's size of 2, and the start from 0 to the
        // collection's length of 3; each case steps past one or both limits.
        var list = ListOf(1, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(index, start, [7, 8, 9], 3));
        // The elements are intact after the exception, so the bounds have to be checked before the
        // tail is moved.
        Assert.Equal([1, 2], Elements(list));
    }

    [Fact]
    public void Range_helpers_grow_as_needed_and_ignore_a_missing_collection()
    {
        var list = new BetterList<Item>();

        list.AddRange(null, 5);
        // A missing collection is ignored before any storage is made, even though the count is 5.
        Assert.Null(list.buffer);

        // Forty elements are more than the first 32 slots, so the range needs a larger buffer.
        list.AddRange([.. Enumerable.Range(0, 40).Select(i => new Item(i))], 40);
        list.InsertRange(0, [-2, -1], 2);

        Assert.Equal([-2, -1, .. Enumerable.Range(0, 40)], Elements(list));
    }

    [Fact]
    public void Sort_is_ascending_and_keeps_equal_elements_in_their_order()
    {
        var list = new BetterList<Tagged>();
        foreach (var (key, order) in new[] { (3, 0), (1, 1), (2, 2), (1, 3) })
        {
            list.Add(new Tagged(key, order));
        }

        // A negative result puts left first. Subtraction is fine for these small keys but could
        // overflow for distant ones, which is why the next test uses CompareTo.
        list.Sort((left, right) => left.Key - right.Key);

        Assert.Equal([new(1, 1), new(1, 3), new(2, 2), new(3, 0)], list.buffer![..list.size]);
    }

    [Fact]
    public void Sort_agrees_with_a_stable_sort_on_many_shuffles()
    {
        // The fixed seed repeats the same rounds on each run. Up to 39 elements share only six
        // keys, so ties are frequent.
        var random = new Random(7);
        for (var round = 0; round < 500; round++)
        {
            var keys = Enumerable.Range(0, random.Next(0, 40)).Select(_ => random.Next(0, 6)).ToArray();
            var list = new BetterList<Tagged>();
            for (var i = 0; i < keys.Length; i++)
            {
                list.Add(new Tagged(keys[i], i));
            }

            list.Sort((left, right) => left.Key.CompareTo(right.Key));

            var expected = keys.Select((key, order) => new Tagged(key, order)).OrderBy(tagged => tagged.Key);
            // OrderBy is stable, which makes it a fair reference for ties. A round without keys
            // never gives the list a buffer, hence the fallback to an empty array.
            Assert.Equal(expected, list.buffer?[..list.size] ?? []);
        }
    }
}
