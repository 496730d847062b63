/*
 * Plays awkward clients against a running game server over loopback TCP and KCP, and judges the
 * server by what a second, well-behaved client still receives. A test that needs its own options
 * calls StartServer before it connects anyone, since the port comes from that server. Most tests
 * wait for a reply before the next move, because a reply proves the server has already handled
 * what was sent. Where nothing reaches a client, Eventually polls the server's counters instead.
 * Idle and forgetting times run on a ManualTime clock, so minutes pass at once. The last tests
 * check what the frame trace writes.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Demo.Net;
using Testing.Frames;
using Tools.GameServer;

namespace Tools.Tests.GameServer;

/// <summary>Clients that misbehave, and what the server does so that the others are still served.</summary>
public class HostileClientTests : ServerFixture
{
    [Fact]
    public void An_empty_datagram_does_not_stop_the_kcp_end_from_hearing_the_next()
    {
        using (var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            // A UDP datagram may carry zero bytes, so a receive that returns 0 does not mean the
            // end, as it would on TCP. The echo below is answered only if the server went on
            // receiving after it.
            stranger.SendTo([], new IPEndPoint(IPAddress.Loopback, Server.Port));
        }

        var client = Connect("kcp");
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "still here"));

        Assert.Equal((ChatProtocol.Echo, "still here"), Read(client));
    }

    [Fact]
    public void A_client_that_stops_reading_is_dropped_and_holds_up_nobody()
    {
        // The cap is 262,144 bytes and a chat line carries 60,000, so a little over four unread
        // lines are enough to reach it once the sleeper's socket is full.
        StartServer(new ServerOptions { MaxQueuedBytes = 256 * 1024 });
        // The small receive buffer is set before connecting, so that little chat fits on the
        // sleeper's side and the server's sends back up early.
        using var sleeper = new TcpClient { ReceiveBufferSize = 4096 };
        sleeper.Connect(IPAddress.Loopback, Server.Port);
        sleeper.GetStream().Write(ClientCodec.Frame(ChatProtocol.Login, "sleeper"));

        // The two connections may reach different listeners of the port: the talker logs in once the sleeper is in.
        Eventually(() => Server.PlayerCount == 1, "the sleeper is logged in");
        var talker = Connect("tcp");
        var pinger = Connect("kcp");
        talker.Send(ClientCodec.Frame(ChatProtocol.Login, "talker"));
        // The login reply names the players already in the room, so this also confirms that the
        // sleeper is there to receive the chat.
        Assert.Contains("sleeper", Read(talker).Item2);

        // Chat lines go to the sleeper too, which never reads them: its socket fills, then its queue,
        // and the server lets it go, while the others are answered all along.
        var line = new string('z', 60_000);
        var left = false;
        // At most 400 lines of 60,000 characters are sent, the 24 MB of the message below; the
        // loop ends after the round in which the talker hears that the sleeper left.
        for (var i = 0; i < 400 && !left; i++)
        {
            talker.Send(ClientCodec.Frame(ChatProtocol.Chat, line));
            pinger.Send(ClientCodec.Frame(ChatProtocol.Echo, $"ping {i}"));
            // The echo is awaited in each round, so a server blocked on the sleeper's full socket
            // would fail here with a timeout.
            Assert.Equal((ChatProtocol.Echo, $"ping {i}"), Read(pinger));
            // Reads up to the talker's own chat line coming back, which keeps the rounds in step.
            // Frames before it are only searched for the sleeper's departure; one that arrives
            // after the line is found in the next round.
            for (var (id, text) = Read(talker); id != ChatProtocol.Chat; (id, text) = Read(talker))
            {
                left |= id == ChatProtocol.PlayerLeft && text.Contains("sleeper", StringComparison.Ordinal);
            }
        }

        Assert.True(left, "the server still holds a client that did not read 24 MB of chat");
        Assert.True(ServerDropped(sleeper), "the sleeper's connection is still open");
    }

    [Fact]
    public void A_datagram_of_another_conversation_from_a_live_clients_address_is_dropped()
    {
        using var client = new RawKcpClient(Server.Port, conversation: 7);
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "one"));
        Assert.Equal((ChatProtocol.Echo, "one"), Read(client));

        // A KCP segment header is 24 bytes long: the conversation number in the first four,
        // little-endian, then the command, where 81 marks a data segment. The header is well
        // formed, and only its conversation, 8 instead of 7, is foreign.
        var stray = new byte[24];
        BinaryPrimitives.WriteUInt32LittleEndian(stray, 8);
        stray[4] = 81;
        client.SendDatagram(stray);
        client.Send(ClientCodec.Frame(ChatProtocol.Echo, "two"));

        // An answer to "two" shows that conversation 7 survived the stray segment and kept its
        // sequence.
        Assert.Equal((ChatProtocol.Echo, "two"), Read(client));
    }

    [Fact]
    public void Ended_conversations_are_forgotten_after_a_while()
    {
        var time = new ManualTime();
        StartServer(new ServerOptions { Time = time });
        for (uint conversation = 1; conversation <= 20; conversation++)
        {
            using var client = new RawKcpClient(Server.Port, conversation);
            client.Send(ClientCodec.Frame(ChatProtocol.Echo, "hi"));
            // Waiting for the echo makes sure the server knows the conversation before the close
            // frame ends it.
            Read(client);
            client.Send(ClientCodec.CloseFrame);
        }

        // All 20 must have ended before the clock jumps: it moves only by Advance, so one that
        // ended after the jump would have no time behind it and would stay remembered.
        Eventually(() => Server.EndedConversationCount == 20, "the server remembers the 20 ended conversations");
        time.Advance(TimeSpan.FromMinutes(2));
        Eventually(() => Server.EndedConversationCount == 0, "the ended conversations are forgotten");
    }

    [Theory]
    [InlineData("tcp")]
    [InlineData("kcp")]
    public void A_client_silent_for_the_idle_time_is_dropped_and_one_that_talks_is_kept(string transport)
    {
        var time = new ManualTime();
        StartServer(new ServerOptions { Time = time, IdleTimeout = TimeSpan.FromSeconds(30) });
        var silent = Connect(transport);
        var talking = Connect("tcp");
        foreach (var client in new[] { silent, talking })
        {
            client.Send(ClientCodec.HeartbeatFrame);
            // The reply proves that the server has heard this client at time zero, before the
            // clock moves.
            client.Next();
        }

        // Three steps of 20 s with the talking client heard between them: the silent one has been
        // silent at least 40 s even if its last acknowledgement reached the server after the first step.
        for (var step = 0; step < 3; step++)
        {
            // A step of 20 s stays under the 30 s limit, so the talking client, heard after each
            // step, never reaches it. One jump of 40 s would put both clients over.
            time.Advance(TimeSpan.FromSeconds(20));
            talking.Send(ClientCodec.HeartbeatFrame);
            talking.Next();
        }

        if (transport == "tcp")
        {
            // Null means the connection was closed; mere silence would throw a timeout instead.
            Assert.Null(silent.Receive());
        }
        else
        {
            // On a loaded machine the KCP client's link may send its heartbeat again before the server's
            // acknowledgement reaches it, and the server hears that as the client; time goes on in steps,
            // the talking client heard at each, until the silence is long enough.
            Eventually(() =>
            {
                // A KCP client cannot see that it was dropped, so the server's count is watched.
                // The talking client is on TCP, so the one ended conversation can only be the
                // silent client's.
                if (Server.EndedConversationCount == 1)
                {
                    return true;
                }

                time.Advance(TimeSpan.FromSeconds(20));
                talking.Send(ClientCodec.HeartbeatFrame);
                talking.Next();
                return false;
            }, "the silent KCP client's conversation ends");
        }

        talking.Send(ClientCodec.HeartbeatFrame);
        Assert.Equal(WireFormat.HeartbeatId, talking.Next().MessageId);
    }

    [Fact]
    public void Clients_over_the_limit_are_refused_until_a_place_frees()
    {
        StartServer(new ServerOptions { MaxClients = 1 });
        var first = Connect("tcp");
        first.Send(ClientCodec.HeartbeatFrame);
        // The reply shows that the first client holds the only place before the second one tries.
        first.Next();

        Assert.Null(Connect("tcp").Receive());

        first.Send(ClientCodec.CloseFrame);
        // Waits for the server's own close before connecting again, as an earlier attempt could
        // still find the place taken.
        Assert.Null(first.Receive());
        var later = Connect("tcp");
        later.Send(ClientCodec.HeartbeatFrame);
        Assert.Equal(WireFormat.HeartbeatId, later.Next().MessageId);
    }

    [Fact]
    public void The_trace_shows_a_login_and_a_chat_round_trip_both_ways()
    {
        var lines = new StringWriter();
        var file = Path.Combine(Directory.CreateTempSubdirectory("trace-").FullName, "trace.jsonl");
        StartServer(new ServerOptions { Trace = true, TraceFile = file }, lines);
        var client = Connect("tcp");

        client.Send(ClientCodec.Frame(ChatProtocol.Login, "ann"));
        client.Next();
        client.Send(ClientCodec.Frame(ChatProtocol.Chat, "你好"));
        client.Next();
        // Stopped before the trace is read, so that no line is still being written to either the
        // writer or the file.
        Server.Stop();

        var text = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Only line ends are compared, leaving out whatever precedes the transport. Sizes count
        // payload bytes: "你好" is two characters but 6 B in UTF-8.
        Assert.Collection(
            text,
            line => Assert.EndsWith("tcp client 1 <- id 1001 (3 B) \"ann\"", line),
            line => Assert.EndsWith("tcp client 1 -> id 1001 (38 B) \"{\\\"player\\\":1,\\\"name\\\":\\\"ann\\\",\\\"players\\\":[]}\"", line),
            line => Assert.EndsWith("tcp client 1 <- id 1003 (6 B) \"你好\"", line),
            // The room's JSON escapes what is not ASCII; the trace shows the payload as it travels.
            line => Assert.EndsWith("tcp client 1 -> id 1003 (47 B) \"{\\\"player\\\":1,\\\"name\\\":\\\"ann\\\",\\\"text\\\":\\\"\\\\u4F60\\\\u597D\\\"}\"", line));
        var records = File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        Assert.Equal(
            [("in", 1001, "ann"), ("out", 1001, "{\"player\":1,\"name\":\"ann\",\"players\":[]}"), ("in", 1003, "你好"), ("out", 1003, "{\"player\":1,\"name\":\"ann\",\"text\":\"\\u4F60\\u597D\"}")],
            records.Select(r => (r.GetProperty("direction").GetString(), r.GetProperty("id").GetInt32(), r.GetProperty("text").GetString())));
    }

    /// <summary>
    /// The cut counts characters shown, not bytes: a cut of 4 leaves two bytes of hex, "0102",
    /// while a cut of 3 leaves three letters of text. The ellipsis appears only when something was
    /// left out.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x68, 0x69 }, 8, "hi", true)]
    [InlineData(new byte[] { 0x00, 0xff, 0x10 }, 8, "00ff10", false)]
    [InlineData(new byte[] { 0x61, 0x62, 0x63, 0x64, 0x65 }, 3, "abc…", true)]
    [InlineData(new byte[] { 0x01, 0x02, 0x03, 0x04, 0x05 }, 4, "0102…", false)]
    public void The_trace_shows_text_as_text_and_the_rest_as_hex_cut_at_its_length(byte[] payload, int cut, string shown, bool isText)
    {
        Assert.Equal((shown, isText), FrameTrace.Show(payload, cut));
    }

    /// <summary>
    /// Pairs the id with the text so that one assertion compares both; Next throws if the server
    /// has closed the connection.
    /// </summary>
    private static (int, string) Read(IGameClient client)
    {
        var frame = client.Next();
        return (frame.MessageId, ClientCodec.Text(frame));
    }

    /// <summary>Whether the server has closed the connection: reading what it sent comes to the end, or to a reset.</summary>
    private static bool ServerDropped(TcpClient client)
    {
        // Without a timeout, a connection that is open but quiet would block forever; with it, the
        // receive fails as TimedOut and the answer is false.
        client.ReceiveTimeout = (int)GameClients.Patience.TotalMilliseconds;
        var buffer = new byte[65_536];
        try
        {
            // Chat sent before the drop may still be buffered, so it is read and thrown away until
            // 0 marks the orderly end.
            while (client.Client.Receive(buffer) > 0)
            {
            }

            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return false;
        }
    }

    private static void Eventually(Func<bool> holds, string what) => Wait.Until(holds, what, GameClients.Patience, pause: TimeSpan.FromMilliseconds(20));
}
