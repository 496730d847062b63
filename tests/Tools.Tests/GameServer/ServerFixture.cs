using Tools.GameServer;

namespace Tools.Tests.GameServer;

/// <summary>A server of its own for each test, on a free loopback port, and the clients it uses.</summary>
public abstract class ServerFixture : IDisposable
{
    private readonly List<IGameClient> clients = new();
    private DevGameServer? server;

    protected DevGameServer Server => server ?? StartServer(new ServerOptions());

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        server?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected DevGameServer StartServer(ServerOptions options, TextWriter? traceLines = null)
    {
        server = new DevGameServer(options with { Host = "127.0.0.1", Port = 0 }, traceLines);
        server.Start();
        return server;
    }

    internal IGameClient Connect(string transport)
    {
        var client = GameClients.Connect(transport, Server.Port);
        clients.Add(client);
        return client;
    }
}
