using System.Globalization;

namespace Demo.UI;

/// <summary>One entry of the bag: an icon kind, a name and how many the hero carries.</summary>
public sealed record BagItem(string Kind, string Name, long Count)
{
    private static readonly (string Kind, string Name)[] Kinds =
    [
        ("sword", "铁剑 Iron sword"), ("shield", "木盾 Buckler"), ("potion_red", "红药 Red potion"), ("potion_blue", "蓝药 Blue potion"),
        ("gem", "宝石 Gem"), ("scroll", "卷轴 Scroll"), ("ring", "戒指 Ring"), ("bow", "长弓 Longbow"),
    ];

    /// <summary>A bag of <paramref name="count"/> items, the same for the same seed.</summary>
    public static List<BagItem> Generate(int count, int seed)
    {
        var random = new Random(seed);
        var items = new List<BagItem>(count);
        for (var i = 0; i < count; i++)
        {
            var (kind, name) = Kinds[random.Next(Kinds.Length)];
            var level = random.Next(0, 10);
            var amount = random.Next(0, 4) == 0 ? random.NextInt64(1, 2_000_000) : random.Next(1, 100);
            items.Add(new BagItem(kind, level == 0 ? name : string.Create(CultureInfo.InvariantCulture, $"{name} +{level}"), amount));
        }

        return items;
    }
}
