using System.Net;
using System.Net.Sockets;
using Demo.Net;
using Tools.GameServer;

namespace Tools.Tests.GameServer;

/// <summary>Several sockets of each transport on the one port, and how clients spread over them and stay.</summary>
public class ShardingTests : ServerFixture
{
    private const int Shards = 4;

    // With this many clients, the chance that the system hands them all to one of four sockets is nil.
    private const int Crowd = 32;

    [Theory]
    [InlineData("tcp")]
    [InlineData("kcp")]
    public void Clients_from_many_ports_spread_over_the_shards_and_are_all_answered(string transport)
    {
        StartServer(new ServerOptions { Shards = Shards });
        var clients = Enumerable.Range(0, Crowd).Select(_ => Connect(transport)).ToArray();

        for (var i = 0; i < Crowd; i++)
        {
            clients[i].Send(ClientCodec.Frame(ChatProtocol.Echo, $"client {i}"));
        }

        Assert.All(Enumerable.Range(0, Crowd), i => Assert.Equal($"client {i}", ClientCodec.Text(clients[i].Next())));
        var loads = Server.ShardLoads.Select(load => transport == "tcp" ? load.Tcp : load.Kcp).ToArray();
        Assert.Equal(Crowd, loads.Sum());
        Assert.True(loads.Count(load => load > 0) > 1, $"every client landed on one shard: {string.Join(", ", loads)}");
    }

    [Fact]
    public void A_kcp_clients_session_stays_on_its_shard_for_all_its_datagrams()
    {
        StartServer(new ServerOptions { Shards = Shards });
        var clients = Enumerable.Range(1, Crowd).Select(conversation => new RawKcpClient(Server.Port, (uint)conversation)).ToArray();
        try
        {
            int?[] homes = new int?[Crowd];
            for (var round = 0; round < 5; round++)
            {
                for (var i = 0; i < Crowd; i++)
                {
                    clients[i].Send(ClientCodec.Frame(ChatProtocol.Echo, $"client {i} round {round}"));
                }

                for (var i = 0; i < Crowd; i++)
                {
                    Assert.Equal($"client {i} round {round}", ClientCodec.Text(clients[i].Next()));
                    var shard = Server.KcpShardOf(clients[i].LocalEndPoint);
                    Assert.NotNull(shard);
                    Assert.Equal(homes[i] ??= shard, shard);
                }
            }

            Assert.Equal(Crowd, Server.ShardLoads.Sum(load => load.Kcp));
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    [Fact]
    public void A_datagram_that_reaches_another_shard_feeds_the_session_where_it_lives()
    {
        StartServer(new ServerOptions { Shards = 2 });
        using var client = new RawKcpClient(Server.Port, conversation: 7);
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "one"));
        Assert.Equal("one", ClientCodec.Text(client.Next()));
        var home = Server.KcpShardOf(client.LocalEndPoint)!.Value;

        // Everything the client sends from now on reaches the other shard, as if the system had
        // handed its address to the other socket.
        var stranger = Server.KcpShard(1 - home);
        client.Detour = datagram => stranger.Take(datagram, client.LocalEndPoint);
        for (var i = 0; i < 3; i++)
        {
            client.Send(ClientCodec.Frame(ChatProtocol.Echo, $"detoured {i}"));
            Assert.Equal($"detoured {i}", ClientCodec.Text(client.Next()));
        }

        Assert.Equal(home, Server.KcpShardOf(client.LocalEndPoint));
        Assert.Equal([(0, 1)], Server.ShardLoads.Where(load => load.Kcp > 0));
    }

    [Fact]
    public void A_start_on_port_0_binds_every_shard_to_the_one_port_it_found()
    {
        StartServer(new ServerOptions { Shards = Shards });

        Assert.NotEqual(0, Server.Port);
        Assert.Equal(Enumerable.Repeat((Server.Port, Server.Port), Shards), Server.ShardPorts);
    }

    [Theory]
    [InlineData("game server")]
    [InlineData("tcp")]
    [InlineData("udp")]
    public void A_port_another_program_holds_is_refused_even_one_that_shares_its_port(string holder)
    {
        using var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var port = holder switch
        {
            "game server" => StartServer(new ServerOptions { Shards = Shards }).Port,
            "tcp" => Listen(tcp),
            _ => Hold(udp),
        };
        using var second = new DevGameServer(new ServerOptions { Port = port, Shards = Shards });

        var refusal = Assert.Throws<SocketException>(second.Start);

        Assert.Equal(SocketError.AddressAlreadyInUse, refusal.SocketErrorCode);
    }

    private static int Listen(Socket socket)
    {
        var port = Hold(socket);
        socket.Listen();
        return port;
    }

    private static int Hold(Socket socket)
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
