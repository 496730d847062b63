/*
 * Tests WeightUtil, which draws values at random in proportion to their weights, either leaving
 * them in place or removing them with Pop. The entries are sorted by ascending weight and laid end
 * to end along the numbers from 0 up to the total; a random number selects the entry whose stretch
 * it falls in. Tests that predict draws take one number from the twin generator for each draw of
 * the picker, over the same range, since otherwise the two would fall out of step.
 */
using Engine.Core;

namespace MyScripts.Tests.containers;

/// <summary>
/// The picker draws from the engine's seeded generator; a second generator with the same seed
/// predicts each number drawn, so every draw can be checked against the entry that number selects.
/// </summary>
public class WeightUtilTests
{
    private const int Seed = 42;

    /// <summary>
    /// Pairs values and weights by position, so there must be at least one weight for each value.
    /// </summary>
    private static WeightUtil<char> Picker(string values, int[] weights)
    {
        var picker = new WeightUtil<char>();
        for (var i = 0; i < values.Length; i++)
        {
            picker.SetVal(values[i], weights[i]);
        }

        return picker;
    }

    /// <summary>
    /// Makes a newly seeded engine current and returns its twin; call it before the first draw, so
    /// that both start at the same point.
    /// </summary>
    private static RandomSource SeededEngine()
    {
        new EngineContext(randomSeed: Seed).MakeCurrent();
        return new RandomSource(Seed);
    }

    // drawnByNumber[r] is the value that the random number r must draw; its length is the total weight.
    [Theory]
    [InlineData("ab", new[] { 1, 3 }, "abbb")]
    [InlineData("abc", new[] { 5, 1, 5 }, "baaaaaccccc")]
    [InlineData("abc", new[] { 0, 2, 0 }, "bb")]
    [InlineData("aab", new[] { 2, 2, 1 }, "baaaa")]
    public void GetOne_draws_by_weight_in_ascending_weight_order(string values, int[] weights, string drawnByNumber)
    {
        var twin = SeededEngine();
        var picker = Picker(values, weights);

        for (var draw = 0; draw < 100; draw++)
        {
            var r = twin.Range(0, drawnByNumber.Length);
            // With weights a 5, b 1 and c 5, b covers number 0, a covers 1 to 5 and c covers 6 to
            // 10. An entry of weight zero covers no number and is never drawn.
            Assert.Equal(drawnByNumber[r], picker.GetOne());
        }
    }

    // Sorted, the light entries come first: c covers the numbers below its weight, then a, then b.
    [Theory]
    [InlineData(int.MaxValue, 0, 1)]
    [InlineData(int.MaxValue, int.MaxValue, 2)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue - 1)]
    public void A_total_past_32_bits_does_not_wrap(int a, int b, int c)
    {
        var twin = SeededEngine();
        var picker = Picker("abc", [a, b, c]);
        // The cast comes first, so the whole sum is done in long; two weights of int.MaxValue
        // would already overflow an int.
        var total = (long)a + b + c;

        for (var draw = 0; draw < 200; draw++)
        {
            var r = twin.Range(0L, total);
            // Numbers below c select c and the next a numbers select a. Where a and b weigh the
            // same, a comes first because it was added first.
            Assert.Equal(r < c ? 'c' : r < c + (long)a ? 'a' : 'b', picker.GetOne());
        }
    }

    [Fact]
    public void Popping_from_a_total_past_32_bits_takes_each_weight_off_it()
    {
        SeededEngine();
        var picker = Picker("abc", [int.MaxValue, int.MaxValue, 1]);

        var popped = new[] { picker.Pop(), picker.Pop(), picker.Pop() };

        // The order of the pops depends on the draws, so the values are sorted before comparing;
        // only completeness matters.
        Assert.Equal("abc", string.Concat(popped.Order()));
        Assert.False(picker.CanPop());
        Assert.Equal('\0', picker.GetOne());
    }

    [Fact]
    public void An_entry_added_after_drawing_is_sorted_in_before_the_next_draw()
    {
        var twin = SeededEngine();
        var picker = Picker("ab", [5, 1]);
        // Uses up the number that the picker's GetOne below draws from the total of 5 + 1.
        twin.Range(0, 6);
        picker.GetOne();

        picker.SetVal('d', 2);

        for (var draw = 0; draw < 50; draw++)
        {
            // With d added, the order is b 1, d 2, a 5 and the total 8: b covers 0, d covers 1 and
            // 2, and a covers 3 to 7.
            Assert.Equal("bddaaaaa"[twin.Range(0, 8)], picker.GetOne());
        }
    }

    [Fact]
    public void Pop_draws_every_weighted_entry_once_and_leaves_weightless_ones()
    {
        SeededEngine();
        var picker = Picker("abzac", [1, 3, 0, 1, 2]);

        var popped = new List<char>();
        for (var i = 0; i < 4; i++)
        {
            popped.Add(picker.Pop());
        }

        Assert.Equal("aabc", string.Concat(popped.Order()));
        // z is still there with weight 0, so CanPop reports true although the total is zero;
        // drawing then gives the default and Pop leaves z in place.
        Assert.True(picker.CanPop());
        Assert.Equal('\0', picker.GetOne());
        Assert.Equal('\0', picker.Pop());
        Assert.True(picker.CanPop());
    }

    [Fact]
    public void An_empty_picker_draws_the_default_and_popping_everything_empties_it()
    {
        SeededEngine();
        var empty = new WeightUtil<string>();
        Assert.Null(empty.GetOne());
        Assert.Null(empty.Pop());
        Assert.False(empty.CanPop());

        var picker = Picker("ab", [2, 1]);
        picker.Pop();
        picker.Pop();

        Assert.False(picker.CanPop());
        Assert.Equal('\0', picker.GetOne());
    }
}
