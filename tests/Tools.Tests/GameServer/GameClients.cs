namespace Tools.Tests.GameServer;

internal static class GameClients
{
    /// <summary>How long a test waits for a reply before it fails; never a measure of speed.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static IGameClient Connect(string transport, int port) => transport switch
    {
        "tcp" => new TcpGameClient(port),
        "kcp" => new KcpGameClient(port),
        _ => throw new ArgumentOutOfRangeException(nameof(transport), transport, null),
    };

    /// <summary>The next frame; fails the test when the server closed the connection instead.</summary>
    public static ReceivedFrame Next(this IGameClient client) =>
        client.Receive() ?? throw new InvalidOperationException("the server closed the connection");
}
