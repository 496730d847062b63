/*
 * Pins the collection helpers of UtilsExtend: adding into a dictionary, counting, slicing, casting
 * and lookup with a default. AddInteger is a family of overloads, one for each pair of numeric
 * types, so the generic tests pick the overload by reflection, through AddTwice or directly.
 * CountingSequence is a source without a count that records its steps and finished enumerations,
 * which shows how often a helper walks its input and whether it lets go of the enumerator.
 */
using System.Collections;

namespace MyScripts.Tests.utils;

public class CollectionHelperTests
{
    [Fact]
    public void AddInteger_creates_then_adds()
    {
        var map = new Dictionary<int, long>();

        UtilsExtend.AddInteger(map, 1, 5L);
        UtilsExtend.AddInteger(map, 1, 7L);
        UtilsExtend.AddInteger(map, 2, -1L);

        Assert.Equal(new Dictionary<int, long> { [1] = 12, [2] = -1 }, map);
    }

    /// <summary>
    /// Sums are cut to the value type's width without an error: as bytes, 200 + 100 = 300 leaves
    /// 300 - 256 = 44, and as sbytes, 100 + 100 = 200 becomes 200 - 256 = -56.
    /// </summary>
    [Fact]
    public void AddInteger_wraps_in_the_value_types_own_width()
    {
        Assert.Equal((byte)4, AddTwice<byte, byte>(1, 250, 10));
        Assert.Equal((byte)44, AddTwice<byte, byte>(1, 200, 100));
        Assert.Equal((sbyte)-56, AddTwice<sbyte, sbyte>(1, 100, 100));
        Assert.Equal((short)short.MinValue, AddTwice<short, short>(1, short.MaxValue, 1));
        Assert.Equal((ushort)0, AddTwice<ushort, ushort>(1, ushort.MaxValue, 1));
        Assert.Equal(int.MinValue, AddTwice<int, int>(1, int.MaxValue, 1));
        Assert.Equal(0u, AddTwice<uint, uint>(1, uint.MaxValue, 1));
        Assert.Equal(long.MinValue, AddTwice<long, long>(1, long.MaxValue, 1));
        Assert.Equal(0ul, AddTwice<ulong, ulong>(1, ulong.MaxValue, 1));
        // 16777216 is 2^24, above which a float cannot hold every whole number, so adding 1
        // changes nothing; the double below can hold the sum.
        Assert.Equal(16777216f, AddTwice<float, float>(1, 16777216f, 1f)); // single precision
        Assert.Equal(16777217d, AddTwice<double, double>(1, 16777216d, 1d));
    }

    [Fact]
    public void AddInteger_exists_for_every_pair_of_the_ten_numeric_types()
    {
        Type[] numeric = [typeof(double), typeof(float), typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(ushort), typeof(short), typeof(sbyte), typeof(byte)];
        var declared = typeof(UtilsExtend).GetMethods()
            .Where(m => m.Name == nameof(UtilsExtend.AddInteger))
            .Select(m => (m.GetParameters()[1].ParameterType, m.GetParameters()[2].ParameterType))
            .ToArray();

        var expected = numeric.SelectMany(k => numeric.Select(v => (k, v))).ToArray();
        // The comparison is ordered: all 100 overloads must come back from reflection with the key
        // type in the outer loop and the value type in the inner one, both in the order of the
        // array above. Adding, dropping or moving an overload breaks it.
        Assert.Equal(expected, declared);

        foreach (var (keyType, valueType) in expected)
        {
            var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
            var key = Convert.ChangeType(3, keyType);
            var value = Convert.ChangeType(100, valueType);
            var add = typeof(UtilsExtend).GetMethod(nameof(UtilsExtend.AddInteger), [map.GetType(), keyType, valueType])!;

            add.Invoke(null, [map, key, value]);
            add.Invoke(null, [map, key, value]);

            var sum = Convert.ToDouble(map[key]);
            // Twice 100 fits each type except sbyte, where 200 wraps to -56.
            Assert.Equal(valueType == typeof(sbyte) ? -56 : 200, sum);
        }
    }

    /// <summary>
    /// 0.1 + 0.2 is slightly more than 0.3 in double arithmetic, so the two calls make two entries
    /// instead of one sum.
    /// </summary>
    [Fact]
    public void AddInteger_keys_float_and_double_by_exact_value()
    {
        var map = new Dictionary<double, int>();
        UtilsExtend.AddInteger(map, 0.1 + 0.2, 1);
        UtilsExtend.AddInteger(map, 0.3, 1);

        Assert.Equal(2, map.Count);
    }

    [Fact]
    public void Count_enumerates_once_and_releases_the_enumerator()
    {
        var items = new CountingSequence(5);

        Assert.Equal(5, UtilsExtend.Count(items));
        // Five steps for five items means a single pass.
        Assert.Equal(5, items.Steps);
        Assert.Equal(1, items.Disposed);
        Assert.Equal(0, UtilsExtend.Count(Array.Empty<int>()));
    }

    [Fact]
    public void Count_releases_the_enumerator_when_enumeration_fails()
    {
        var items = new CountingSequence(5, failAt: 3);

        Assert.Throws<InvalidOperationException>(() => UtilsExtend.Count(items));
        Assert.Equal(1, items.Disposed);
    }

    /// <summary>
    /// The last argument is a length, not an end index: start 1 with count 2 takes the items at 1
    /// and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2, new[] { 2, 3 })]
    [InlineData(0, 4, new[] { 1, 2, 3, 4 })]
    [InlineData(2, 0, new int[0])]
    public void CutArray_copies_a_slice(int start, int count, int[] expected) =>
        Assert.Equal(expected, UtilsExtend.CutArray(new[] { 1, 2, 3, 4 }, start, count));

    [Fact]
    public void CutArray_does_not_clamp()
    {
        // Start 3 with count 2 would need index 4 of a four-item array. A negative count fails
        // earlier, when the result array is created.
        Assert.Throws<IndexOutOfRangeException>(() => UtilsExtend.CutArray(new[] { 1, 2, 3, 4 }, 3, 2));
        Assert.Throws<OverflowException>(() => UtilsExtend.CutArray(new[] { 1 }, 0, -1));
    }

    [Fact]
    public void ToTypeList_casts_references_to_a_base_type()
    {
        var derived = new List<ArgumentException> { new("a"), new("b") };

        var converted = UtilsExtend.ToTypeList<ArgumentException, Exception>(derived);

        Assert.Equal(derived, converted);
    }

    [Fact]
    public void ToTypeList_does_not_convert_boxed_numbers_and_releases_the_enumerator()
    {
        var items = new CountingSequence(3);

        // A boxed int can be unboxed only as int, so the cast to long fails on the first item. The
        // source is walked twice, so it must be able to start over.
        Assert.Throws<InvalidCastException>(() => UtilsExtend.ToTypeList<int, long>(items));
        Assert.Equal(2, items.Disposed); // once for the count, once for the failed conversion
    }

    [Fact]
    public void GetValue_falls_back_to_the_default()
    {
        var numbers = new Dictionary<string, int> { ["a"] = 3 };
        var names = new Dictionary<int, string> { [1] = "x" };

        Assert.Equal(3, UtilsExtend.GetValue(numbers, "a"));
        // A missing key gives the value type's default, so 0 here cannot be told apart from a
        // stored 0.
        Assert.Equal(0, UtilsExtend.GetValue(numbers, "b"));
        Assert.Null(UtilsExtend.GetValue(names, 2));
    }

    private static TValue AddTwice<TKey, TValue>(TKey key, TValue first, TValue second)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        // An overload cannot be chosen at compile time from open type parameters, so it is looked
        // up by its exact parameter types. A pair without an overload yields null and fails at
        // Invoke.
        var add = typeof(UtilsExtend).GetMethod(nameof(UtilsExtend.AddInteger), [typeof(Dictionary<TKey, TValue>), typeof(TKey), typeof(TValue)])!;
        add.Invoke(null, [map, key, first]);
        add.Invoke(null, [map, key, second]);
        return map[key];
    }

    /// <summary>A sequence that records how it is enumerated and does not expose a count.</summary>
    private sealed class CountingSequence(int length, int failAt = -1) : IEnumerable<int>
    {
        public int Steps { get; private set; }

        public int Disposed { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                for (var i = 0; i < length; i++)
                {
                    // Indexes start at 0, so the default failAt of -1 never matches. With 3, the
                    // items 0, 1 and 2 are handed out before the throw.
                    if (i == failAt)
                    {
                        throw new InvalidOperationException("broken source");
                    }

                    Steps++;
                    yield return i;
                }
            }
            finally
            {
                // Runs once per started enumeration: when the items run out, when the source
                // throws, or when the caller disposes part-way. An enumerator disposed before its
                // first MoveNext is not counted.
                Disposed++;
            }
        }

        /// <summary>
        /// Goes through the generic enumerator, so untyped callers move the same counters.
        /// </summary>
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
