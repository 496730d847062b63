namespace Engine.Net.Kcp;

/// <summary>
/// One push segment, queued for sending or held for the application, with its retransmission
/// state. Segments are pooled and linked in place, so moving one between queues allocates nothing.
/// </summary>
internal sealed class KcpSegment
{
    public KcpSegment(int capacity) => Data = new byte[capacity];

    public KcpSegment? Previous { get; set; }

    public KcpSegment? Next { get; set; }

    public byte[] Data { get; set; }

    public int Length { get; set; }

    public byte Fragment { get; set; }

    public uint SerialNumber { get; set; }

    public uint Timestamp { get; set; }

    /// <summary>When the segment is sent again unless acknowledged first.</summary>
    public uint ResendAt { get; set; }

    /// <summary>This segment's own retransmission timeout; it backs off with every timeout resend.</summary>
    public int Rto { get; set; }

    /// <summary>Later segments acknowledged while this one was not (the fast resend trigger).</summary>
    public int Skipped { get; set; }

    public int Transmissions { get; set; }

    public Span<byte> Payload => Data.AsSpan(0, Length);
}
