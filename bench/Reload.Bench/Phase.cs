/*
 * Collects one duration per round, in seconds, and formats their minimum, median and maximum as a
 * line.
 */
using System.Globalization;

namespace Reload.Bench;

/// <summary>One column of the split: its name and each round's seconds.</summary>
internal sealed class Phase(string name)
{
    private readonly List<double> seconds = new();

    public string Name { get; } = name;

    public void Add(TimeSpan time) => seconds.Add(time.TotalSeconds);

    public double Last => seconds[^1];

    public string Summary()
    {
        var sorted = seconds.Order().ToArray();
        // An even count averages the middle two: 1, 2, 4, 9 gives 3. Without an earlier Add this
        // throws, as Last does.
        var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{Name,-11} min {sorted[0],6:0.000} s   median {median,6:0.000} s   max {sorted[^1],6:0.000} s");
    }
}
