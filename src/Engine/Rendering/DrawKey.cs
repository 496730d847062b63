namespace Engine.Rendering;

/// <summary>
/// Where a renderer falls in a camera's drawing order, as one number: sorting order first, then
/// farther before nearer. Ties keep creation order, settled apart. Sorting plain numbers beside the
/// renderers' indices runs the runtime's primitive sort, free of comparer calls and pointer chasing.
/// </summary>
internal static class DrawKey
{
    public static ulong Of(int sortingOrder, float depth) => ((ulong)(uint)(sortingOrder ^ int.MinValue) << 32) | ~Ascending(depth);

    /// <summary>The depth's bits turned so unsigned order is the depth's order; no depth (NaN) sorts lowest, and both zeros are one.</summary>
    private static uint Ascending(float depth)
    {
        if (float.IsNaN(depth))
        {
            return 0;
        }

        var bits = BitConverter.SingleToUInt32Bits(depth + 0f);
        return (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
    }
}
