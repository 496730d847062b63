namespace Desktop.Bench;

/// <summary>How many sprites a round draws, and which of them move: every one in <see cref="MovingEvery"/>.</summary>
internal sealed record BenchScene(int SpriteCount, int MovingEvery)
{
    /// <summary>The scene the drawing rows were first measured on: 2,000 sprites, all moving.</summary>
    public static readonly BenchScene Small = new(2000, 1);

    /// <summary>A large scene that mostly stands still: 20,000 sprites, a tenth of them moving.</summary>
    public static readonly BenchScene Large = new(20000, 10);

    public IReadOnlyList<BenchContent.Orbit> Orbits { get; } = BenchContent.BuildOrbits(SpriteCount)
        .Select((orbit, i) => orbit with { Moves = i % MovingEvery == 0 })
        .ToArray();

    public string Description => MovingEvery == 1
        ? $"{SpriteCount:N0} animated sprites"
        : $"{SpriteCount:N0} sprites, one in {MovingEvery} animated";
}
