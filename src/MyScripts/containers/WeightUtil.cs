using Engine.Core;

/// <summary>
/// Draws values at random in proportion to integer weights, either leaving them in place
/// (<see cref="GetOne"/>) or without replacement (<see cref="Pop"/>). An entry of weight 0 is never drawn.
/// The total is kept in 64 bits, so any number of weights up to <see cref="int.MaxValue"/> adds up
/// without wrapping.
/// </summary>
public class WeightUtil<T>
{
    public class Val
    {
        public T val;
        public int weight;

        public Val(T val, int weight)
        {
            this.val = val;
            this.weight = weight;
        }
    }

    private readonly List<Val> valList = [];
    private long totalWeight;
    private bool sorted;

    /// <summary>Adds an entry; the same value may be added several times and each entry is drawn on its own.</summary>
    public void SetVal(T t, int w)
    {
        valList.Add(new Val(t, w));
        totalWeight += w;
        sorted = false;
    }

    /// <summary>Orders the entries by ascending weight, keeping insertion order among equal weights.</summary>
    public void Sort()
    {
        var byWeight = valList.OrderBy(entry => entry.weight).ToArray();
        valList.Clear();
        valList.AddRange(byWeight);
        sorted = true;
    }

    public T? GetOne() => Draw() is { } drawn ? drawn.val : default;

    public bool CanPop() => valList.Count > 0;

    public T? Pop()
    {
        if (Draw() is not { } drawn)
        {
            return default;
        }

        valList.Remove(drawn);
        totalWeight -= drawn.weight;
        return drawn.val;
    }

    private Val? Draw()
    {
        if (totalWeight == 0)
        {
            return null;
        }

        if (!sorted)
        {
            Sort();
        }

        // A total that fits 32 bits draws as it always has, so seeded draws keep their values.
        var r = totalWeight <= int.MaxValue ? GameRandom.Range(0, (int)totalWeight) : GameRandom.Range(0, totalWeight);
        var sum = 0L;
        foreach (var entry in valList)
        {
            sum += entry.weight;
            if (r < sum)
            {
                return entry;
            }
        }

        return null;
    }
}
