namespace Tools.GameServer;

/// <summary>Message ids of the channel frames and of the demo game's protocol (see README.md).</summary>
public static class MessageIds
{
    /// <summary>Client to server: the client is closing; the server drops the connection.</summary>
    public const int Close = WireFormat.CloseId;

    /// <summary>Both ways, empty payload: the client's heartbeat and the server's reply.</summary>
    public const int Heartbeat = WireFormat.HeartbeatId;

    /// <summary>Server to client: a request was refused; UTF-8 text saying why.</summary>
    public const int Error = 1000;

    public const int Login = 1001;

    public const int Echo = 1002;

    public const int Chat = 1003;

    public const int Position = 1004;

    public const int PlayerJoined = 1005;

    public const int PlayerLeft = 1006;

    /// <summary>Server to client with --garbage: a frame of junk that the client must skip.</summary>
    public const int Junk = 1099;
}
