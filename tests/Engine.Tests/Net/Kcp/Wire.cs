/*
 * Stands in for the network between sessions: Output collects datagrams, Segments parses them and
 * DeliverTo feeds them to a peer. Nothing is delivered or dropped until a test does so, which lets
 * it lose or delay chosen datagrams.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

/// <summary>Records what a session emits, so tests can look at its datagrams and segments.</summary>
internal sealed class Wire
{
    public List<byte[]> Datagrams { get; } = new();

    /// <summary>
    /// The copy is needed because a span cannot be kept in a list and its memory may be reused
    /// after the call.
    /// </summary>
    public void Output(ReadOnlySpan<byte> datagram) => Datagrams.Add(datagram.ToArray());

    public IReadOnlyList<CapturedSegment> Segments()
    {
        var segments = new List<CapturedSegment>();
        for (var i = 0; i < Datagrams.Count; i++)
        {
            var rest = Datagrams[i].AsSpan();
            // One datagram may carry several segments back to back. A tail shorter than a header
            // is ignored, while a length beyond the end makes Slice throw and fails the test.
            while (rest.Length >= KcpHeader.Size)
            {
                var header = KcpHeader.Read(rest);
                segments.Add(new CapturedSegment(header, rest.Slice(KcpHeader.Size, (int)header.Length).ToArray(), i));
                rest = rest[(KcpHeader.Size + (int)header.Length)..];
            }
        }

        return segments;
    }

    public IReadOnlyList<CapturedSegment> Segments(KcpCommand command) =>
        Segments().Where(s => s.Header.Command == command).ToArray();

    /// <summary>Hands every recorded datagram to <paramref name="peer"/> and forgets them.</summary>
    public void DeliverTo(KcpSession peer, uint now)
    {
        // The peer must not write to this same wire while it takes input: adding to the list would
        // make the loop throw.
        foreach (var datagram in Datagrams)
        {
            peer.Input(datagram, now);
        }

        Datagrams.Clear();
    }
}
