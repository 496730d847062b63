using Engine.Core;

namespace Engine.Content;

/// <summary>One posed instance of a skeleton; its colour (alpha included) tints the whole character.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData Data { get; }

    public Color Color { get; set; } = Color.White;
}
