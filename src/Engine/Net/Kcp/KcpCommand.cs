namespace Engine.Net.Kcp;

/// <summary>The segment commands of the protocol; the values are fixed by the wire format.</summary>
internal enum KcpCommand : byte
{
    Push = 81,
    Ack = 82,
    WindowProbe = 83,
    WindowTell = 84,
}
