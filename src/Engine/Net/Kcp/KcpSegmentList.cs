namespace Engine.Net.Kcp;

/// <summary>An intrusive doubly linked list of segments; a segment is in at most one list.</summary>
internal sealed class KcpSegmentList
{
    public KcpSegment? First { get; private set; }

    public KcpSegment? Last { get; private set; }

    public int Count { get; private set; }

    public void AddLast(KcpSegment segment) => InsertAfter(Last, segment);

    /// <summary>Inserts after <paramref name="anchor"/>, or at the front when it is null.</summary>
    public void InsertAfter(KcpSegment? anchor, KcpSegment segment)
    {
        var next = anchor is null ? First : anchor.Next;
        segment.Previous = anchor;
        segment.Next = next;
        if (anchor is null)
        {
            First = segment;
        }
        else
        {
            anchor.Next = segment;
        }

        if (next is null)
        {
            Last = segment;
        }
        else
        {
            next.Previous = segment;
        }

        Count++;
    }

    public void Remove(KcpSegment segment)
    {
        if (segment.Previous is null)
        {
            First = segment.Next;
        }
        else
        {
            segment.Previous.Next = segment.Next;
        }

        if (segment.Next is null)
        {
            Last = segment.Previous;
        }
        else
        {
            segment.Next.Previous = segment.Previous;
        }

        segment.Previous = null;
        segment.Next = null;
        Count--;
    }
}
