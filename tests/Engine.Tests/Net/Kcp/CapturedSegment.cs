using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

/// <summary>A segment seen on the wire, with the datagram it travelled in.</summary>
internal sealed record CapturedSegment(KcpHeader Header, byte[] Payload, int DatagramIndex);
