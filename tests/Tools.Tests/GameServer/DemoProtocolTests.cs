/*
 * Plays the demo's chat protocol against a running server through real client connections, over
 * TCP, KCP or one of each. A test sends frames built by ClientCodec and reads the replies one by
 * one with Next, so the order of reads is part of what is checked: a frame left unread would be
 * taken for the answer to a later request. LogIn, Read and AssertJson wrap the usual exchanges.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Demo.Net;
using Tools.GameServer;

namespace Tools.Tests.GameServer;

public class DemoProtocolTests : ServerFixture
{
    [Theory]
    [InlineData("tcp")]
    [InlineData("kcp")]
    public void Login_heartbeat_and_echo(string transport)
    {
        var client = Connect(transport);

        client.Send(ClientCodec.Frame(ChatProtocol.Login, "ann"));
        var reply = client.Next();
        Assert.Equal(ChatProtocol.Login, reply.MessageId);
        using (var json = JsonDocument.Parse(ClientCodec.Text(reply)))
        {
            Assert.Equal("ann", json.RootElement.GetProperty("name").GetString());
            Assert.True(json.RootElement.GetProperty("player").GetInt32() > 0);
            // The reply lists the other players, and ann is alone.
            Assert.Equal(0, json.RootElement.GetProperty("players").GetArrayLength());
        }

        client.Send(ClientCodec.HeartbeatFrame);
        var heartbeat = client.Next();
        Assert.Equal((10, 0), (heartbeat.MessageId, heartbeat.Payload.Length));

        // The last character takes 3 bytes in UTF-8, so the text is 3003 bytes and its padded DES
        // payload 3008: a large frame that also shows a byte count differing from the character
        // count.
        var big = new string('x', 3000) + "終";
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, big));
        var echo = client.Next();
        Assert.Equal(ChatProtocol.Echo, echo.MessageId);
        Assert.Equal(big, ClientCodec.Text(echo));
    }

    [Theory]
    [InlineData("tcp", "tcp")]
    [InlineData("kcp", "kcp")]
    [InlineData("tcp", "kcp")]
    public void Chat_positions_and_leaving_reach_the_other_players(string firstTransport, string secondTransport)
    {
        var ann = Connect(firstTransport);
        var bob = Connect(secondTransport);
        var annId = LogIn(ann, "ann");
        var bobId = LogIn(bob, "bob");
        // The notice of bob's arrival is ahead of the chat line in ann's stream and has to be read
        // first.
        AssertJson(ChatProtocol.PlayerJoined, $"{{\"player\":{bobId},\"name\":\"bob\"}}", ann.Next());

        ann.Send(ClientCodec.Frame(ChatProtocol.Chat, "hello 你好"));
        var line = $"{{\"player\":{annId},\"name\":\"ann\",\"text\":\"hello 你好\"}}";
        // The sender gets its own line back as well, in the same form as the others.
        AssertJson(ChatProtocol.Chat, line, ann.Next());
        AssertJson(ChatProtocol.Chat, line, bob.Next());

        bob.Send(ClientCodec.Frame(ChatProtocol.Move, "{\"x\":1.5,\"y\":-2}"));
        AssertJson(ChatProtocol.Move, $"{{\"player\":{bobId},\"x\":1.5,\"y\":-2}}", ann.Next());

        bob.Send(ClientCodec.CloseFrame);
        // The server handles the close in its own time, so ann's notice is awaited before the
        // players are counted.
        AssertJson(ChatProtocol.PlayerLeft, $"{{\"player\":{bobId},\"name\":\"bob\"}}", ann.Next());
        Assert.Equal(1, Server.PlayerCount);
    }

    /// <summary>
    /// None of these requests follows a login. The Echo row uses the byte overload, so its payload
    /// goes out unencrypted; 8 bytes are one whole DES block, so the length is valid and only the
    /// content can be refused.
    /// </summary>
    public static TheoryData<byte[], string> Refusals => new()
    {
        { ClientCodec.Frame(ChatProtocol.Chat, "hi"), "log in first" },
        { ClientCodec.Frame(ChatProtocol.Move, "{\"x\":1,\"y\":2}"), "log in first" },
        { ClientCodec.Frame(ChatProtocol.Login, "   "), "name must be 1 to 32 characters" },
        { ClientCodec.Frame(ChatProtocol.Echo, [1, 2, 3, 4, 5, 6, 7, 8]), "payload does not decrypt" },
        { ClientCodec.Frame(5555, "?"), "unknown message id 5555" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_requests_get_an_error_and_the_connection_goes_on(byte[] request, string error)
    {
        var client = Connect("tcp");

        client.Send(request);
        Assert.Equal((ChatProtocol.Refused, error), Read(client));

        // Echo needs no login, so its answer shows that the refusal left the connection usable.
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "still here"));
        Assert.Equal((ChatProtocol.Echo, "still here"), Read(client));
    }

    [Fact]
    public void A_bad_position_is_refused()
    {
        var client = Connect("tcp");
        // Without a login the refusal would be "log in first" and the position would not be looked
        // at.
        LogIn(client, "ann");

        client.Send(ClientCodec.Frame(ChatProtocol.Move, "north"));
        Assert.Equal((ChatProtocol.Refused, "position must be {\"x\":number,\"y\":number}"), Read(client));
    }

    private static void AssertJson(int messageId, string expected, ReceivedFrame frame)
    {
        Assert.Equal(messageId, frame.MessageId);
        var actual = ClientCodec.Text(frame);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), $"expected {expected}, got {actual}");
    }

    private static (int, string) Read(IGameClient client)
    {
        var frame = client.Next();
        return (frame.MessageId, ClientCodec.Text(frame));
    }

    /// <summary>
    /// Takes exactly one frame, which must be the login reply, and returns the player number the
    /// server gave.
    /// </summary>
    private static int LogIn(IGameClient client, string name)
    {
        client.Send(ClientCodec.Frame(ChatProtocol.Login, name));
        var reply = client.Next();
        Assert.Equal(ChatProtocol.Login, reply.MessageId);
        using var json = JsonDocument.Parse(ClientCodec.Text(reply));
        return json.RootElement.GetProperty("player").GetInt32();
    }
}
