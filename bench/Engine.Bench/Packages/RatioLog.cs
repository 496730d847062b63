/*
 * Collects time ratios per reference contestant until Print writes them out and empties the log. A
 * ratio below 1 means ours took less time.
 */
namespace Engine.Bench.Packages;

/// <summary>Times of contestants measured in the same rounds, and their ratios to a reference, printed as min/median/max.</summary>
internal sealed class RatioLog(string ours)
{
    private readonly Dictionary<string, List<double>> ratios = new(StringComparer.Ordinal);

    public void Add(string against, TimeSpan oursTime, TimeSpan theirs)
    {
        if (!ratios.TryGetValue(against, out var list))
        {
            ratios[against] = list = [];
        }

        list.Add(oursTime.TotalSeconds / theirs.TotalSeconds);
    }

    public void Print(string what)
    {
        foreach (var (against, list) in ratios)
        {
            var sorted = list.Order().ToArray();
            // The median is the element at half the length, so an even count takes the upper
            // middle value: index 2 of 4.
            Console.WriteLine($"// {what}: {ours} / {against} time ratio over {sorted.Length} rounds: min {sorted[0]:F3}, median {sorted[sorted.Length / 2]:F3}, max {sorted[^1]:F3}");
        }

        ratios.Clear();
    }
}
