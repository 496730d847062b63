namespace Tools.Tests.GameServer;

/// <summary>A test client of the game server over one transport, reading frames as they arrive.</summary>
internal interface IGameClient : IDisposable
{
    void Send(byte[] bytes);

    /// <summary>The next frame, or null once the server has closed the connection.</summary>
    /// <exception cref="TimeoutException">Nothing came in time.</exception>
    ReceivedFrame? Receive();
}
