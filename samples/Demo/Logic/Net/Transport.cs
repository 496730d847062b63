namespace Demo.Net;

/// <summary>How the chat reaches the game server: a TCP channel, or the KCP channel over UDP.</summary>
public enum Transport
{
    Tcp,
    Kcp,
}
