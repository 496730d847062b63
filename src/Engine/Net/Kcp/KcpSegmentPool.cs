namespace Engine.Net.Kcp;

/// <summary>
/// Recycles segments and their data arrays. Every array holds at least one MSS, so a stream-mode
/// send can top up the last queued segment in place.
/// </summary>
internal sealed class KcpSegmentPool
{
    private readonly Stack<KcpSegment> free = new();
    private readonly int minimumCapacity;

    public KcpSegmentPool(int minimumCapacity) => this.minimumCapacity = minimumCapacity;

    public KcpSegment Rent(int length)
    {
        var segment = free.Count > 0 ? free.Pop() : new KcpSegment(minimumCapacity);
        if (segment.Data.Length < length)
        {
            // Only a peer with a larger MTU sends segments this big; the array stays with the segment.
            segment.Data = new byte[length];
        }

        segment.Length = length;
        segment.Skipped = 0;
        segment.Transmissions = 0;
        return segment;
    }

    public void Return(KcpSegment segment) => free.Push(segment);
}
