using Demo.Net;
using Tools.GameServer;

namespace Tools.Tests.GameServer;

public class ServerOptionsTests
{
    [Fact]
    public void Defaults_are_the_channel_settings_on_port_7401()
    {
        var options = ServerOptions.Parse([]);

        Assert.Equal(("127.0.0.1", 7401, "Qe7LwPz4", "Tk3m/GaV"), (options.Host, options.Port, options.Key, options.Iv));
        Assert.True(options.HeartbeatReplies);
        Assert.Null(options.CloseAfterFrames);
        Assert.False(options.SplitBytes || options.Garbage);
        Assert.Equal(0, options.KcpLossPercent);
        Assert.Equal(Math.Min(Environment.ProcessorCount, ServerOptions.MaxShards), options.Shards);
    }

    [Fact]
    public void Every_switch_is_read()
    {
        var options = ServerOptions.Parse(
        [
            "--host", "0.0.0.0", "--port", "9000", "--key", "abcdefgh", "--iv", "12345678", "--no-heartbeat-replies",
            "--close-after", "3", "--split-bytes", "--garbage", "--kcp-loss", "25", "--seed", "42", "--shards", "3",
        ]);

        Assert.Equal(
            new ServerOptions
            {
                Host = "0.0.0.0",
                Port = 9000,
                Key = "abcdefgh",
                Iv = "12345678",
                HeartbeatReplies = false,
                CloseAfterFrames = 3,
                SplitBytes = true,
                Garbage = true,
                KcpLossPercent = 25,
                Seed = 42,
                Shards = 3,
                Kcp = options.Kcp,
            },
            options);
    }

    [Theory]
    [InlineData("--port", "70000", "--port takes a whole number from 0 to 65535, not \"70000\"")]
    [InlineData("--close-after", "0", "--close-after takes a whole number from 1 to 2147483647, not \"0\"")]
    [InlineData("--kcp-loss", "x", "--kcp-loss takes a whole number from 0 to 100, not \"x\"")]
    [InlineData("--shards", "65", "--shards takes a whole number from 1 to 64, not \"65\"")]
    [InlineData("--key", "short", "--key takes 8 ASCII characters")]
    [InlineData("--iv", "12345678\u00e9", "--iv takes 8 ASCII characters")]
    [InlineData("--port", null, "--port needs a value")]
    [InlineData("--loud", null, "unknown switch --loud")]
    public void Bad_switches_are_refused_with_a_reason(string name, string? value, string message)
    {
        string[] args = value is null ? [name] : [name, value];

        Assert.Equal(message, Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args)).Message);
    }

    [Fact]
    public void The_payload_key_comes_from_the_options()
    {
        using var server = new DevGameServer(new ServerOptions { Port = 0, Key = "abcdefgh" });
        server.Start();
        using var client = new TcpGameClient(server.Port);

        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "own key", "abcdefgh"));

        Assert.Equal("own key", ClientCodec.Text(client.Next(), "abcdefgh"));
    }
}
