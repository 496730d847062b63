/*
 * Switches on the server's deliberate faults one at a time through ServerOptions and checks what a
 * client then receives. Each test starts its own server first, then connects, sends and reads the
 * replies in order.
 */
using Demo.Net;
using Tools.GameServer;

namespace Tools.Tests.GameServer;

public class MisbehaviourTests : ServerFixture
{
    [Fact]
    public void Without_heartbeat_replies_only_the_other_frames_are_answered()
    {
        StartServer(new ServerOptions { HeartbeatReplies = false });
        var client = Connect("tcp");

        // Both frames go in one send with the heartbeat first, so a reply to it would arrive ahead
        // of "after" and fail the comparison.
        client.Send([.. ClientCodec.HeartbeatFrame, .. ClientCodec.Frame(ChatProtocol.Echo, "after")]);

        Assert.Equal((ChatProtocol.Echo, "after"), Read(client));
    }

    [Fact]
    public void Close_after_drops_the_client_once_it_has_sent_that_many_frames()
    {
        StartServer(new ServerOptions { CloseAfterFrames = 2 });
        var client = Connect("tcp");

        client.Send(ClientCodec.HeartbeatFrame);
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "last"));

        // The second frame reaches the limit and is still answered; only then does the connection
        // end, which Receive reports as null.
        Assert.Equal(10, client.Next().MessageId);
        Assert.Equal((ChatProtocol.Echo, "last"), Read(client));
        Assert.Null(client.Receive());
    }

    [Fact]
    public void Split_bytes_still_delivers_whole_frames()
    {
        StartServer(new ServerOptions { SplitBytes = true });
        var client = Connect("tcp");
        var text = new string('s', 200);

        client.Send(ClientCodec.Frame(ChatProtocol.Echo, text));

        Assert.Equal((ChatProtocol.Echo, text), Read(client));
    }

    [Theory]
    [InlineData("tcp")]
    [InlineData("kcp")]
    public void Garbage_puts_a_junk_frame_before_every_frame(string transport)
    {
        StartServer(new ServerOptions { Garbage = true });
        var client = Connect(transport);

        client.Send(ClientCodec.HeartbeatFrame);
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "x"));

        // Four frames are read for the two sent: junk, heartbeat, junk, echo.
        foreach (var expected in new[] { WireFormat.HeartbeatId, ChatProtocol.Echo })
        {
            var junk = client.Next();
            Assert.Equal((OutgoingFaults.JunkId, 8), (junk.MessageId, junk.Payload.Length));
            Assert.Equal(expected, client.Next().MessageId);
        }
    }

    [Fact]
    public void Kcp_loss_is_repaired_by_retransmission()
    {
        StartServer(new ServerOptions { KcpLossPercent = 20, Seed = 7 });
        var client = Connect("kcp");
        // Ten texts of 1, 101 and so on up to 901 characters, each of its own letter, so a lost,
        // repeated or reordered one is noticed.
        var texts = Enumerable.Range(0, 10).Select(i => new string((char)('a' + i), 100 * i + 1)).ToArray();

        foreach (var text in texts)
        {
            client.Send(ClientCodec.Frame(ChatProtocol.Echo, text));
        }

        // Read runs as the comparison walks the sequence, so replies are matched in the order of
        // sending.
        Assert.Equal(texts.Select(t => (ChatProtocol.Echo, t)), texts.Select(_ => Read(client)));
    }

    private static (int, string) Read(IGameClient client)
    {
        var frame = client.Next();
        return (frame.MessageId, ClientCodec.Text(frame));
    }
}
