namespace Engine.Net.Kcp;

/// <summary>
/// Receives every datagram a session emits. The span is only valid during the call: the session
/// reuses its buffer for the next datagram.
/// </summary>
public delegate void KcpOutput(ReadOnlySpan<byte> datagram);
