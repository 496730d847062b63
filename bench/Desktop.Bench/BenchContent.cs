using System.Numerics;
using Engine.Core;

namespace Desktop.Bench;

/// <summary>
/// What both sides draw: sprites orbiting their own centres while they turn and flip through four
/// animation frames of one atlas (all of them, or one in <see cref="BenchScene.MovingEvery"/>; the
/// others stand where they start), on a 1280×720 screen; and an interface of a top bar of icons, two
/// gauges, labels (Chinese and coloured runs among them) and a clipped list of rows.
/// </summary>
internal static class BenchContent
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int FrameSize = 32;
    public const int AnimationFrames = 4;
    public const float PixelsPerUnit = 100f;
    public const int Icons = 10;
    public const int Rows = 20;
    public const int RowHeight = 40;

    public static readonly string[] Labels = ["等级 12", "金币 3,400", "<color=#ffcc00>任务</color>完成", "Score 98,765", "生命 <color=#ff4040>80</color>/100", "Chapter 3", "背包", "设置"];

    /// <summary>The atlas: four 32×32 frames side by side, each a ring of a different colour.</summary>
    public static Color32[] AtlasPixels()
    {
        Color32[] tints = [new(255, 80, 80), new(80, 255, 80), new(80, 120, 255), new(255, 220, 60)];
        var pixels = new Color32[AnimationFrames * FrameSize * FrameSize];
        for (var y = 0; y < FrameSize; y++)
        {
            for (var x = 0; x < AnimationFrames * FrameSize; x++)
            {
                var local = new Vector2(x % FrameSize - 15.5f, y - 15.5f);
                var ring = local.Length() is > 8 and < 15;
                pixels[y * AnimationFrames * FrameSize + x] = ring ? tints[x / FrameSize] : new Color32(0, 0, 0, 0);
            }
        }

        return pixels;
    }

    public static Vector2 PositionAt(Orbit orbit, float time, out float angle)
    {
        angle = time * orbit.Speed + orbit.Phase;
        return orbit.Centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * orbit.Radius;
    }

    public static int FrameAt(Orbit orbit, float time) => (int)(time * 8 + orbit.Phase) % AnimationFrames;

    /// <summary>Sprite layout, the same for both sides: centre in pixels, orbit radius, speed, phase and sorting order.</summary>
    public static Orbit[] BuildOrbits(int count)
    {
        var random = new Random(1234);
        var orbits = new Orbit[count];
        for (var i = 0; i < orbits.Length; i++)
        {
            orbits[i] = new Orbit(
                new Vector2(random.Next(40, Width - 40), random.Next(40, Height - 120)),
                random.Next(10, 60),
                0.5f + (float)random.NextDouble() * 2f,
                (float)random.NextDouble() * MathF.Tau,
                random.Next(0, 4));
        }

        return orbits;
    }

    /// <summary>One sprite's path; a still one stays where its path starts.</summary>
    public readonly record struct Orbit(Vector2 Centre, float Radius, float Speed, float Phase, int SortingOrder)
    {
        public bool Moves { get; init; } = true;
    }
}
