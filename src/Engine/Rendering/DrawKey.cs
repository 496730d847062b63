namespace Engine.Rendering;

/// <summary>
/// Where a renderer falls in a camera's drawing order: sorting order first, then farther before
/// nearer, then creation order. Sorting plain keys beside the renderers keeps the comparisons free of
/// calls and pointer chasing.
/// </summary>
internal readonly struct DrawKey(int sortingOrder, float depth, int instanceId) : IComparable<DrawKey>
{
    private readonly int sortingOrder = sortingOrder;
    private readonly float depth = depth;
    private readonly int instanceId = instanceId;

    public int CompareTo(DrawKey other)
    {
        if (sortingOrder != other.sortingOrder)
        {
            return sortingOrder < other.sortingOrder ? -1 : 1;
        }

        var byDepth = other.depth.CompareTo(depth);
        return byDepth != 0 ? byDepth : instanceId.CompareTo(other.instanceId);
    }
}
