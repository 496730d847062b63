/*
 * Checks how bytes arriving over the UDP link become handler calls, matching the TCP dispatch
 * tests where the two channels agree. The server can answer only a client it has heard from, so
 * something is sent and awaited there before the server sends. After that the host is stepped
 * until the handlers or the receive callback have recorded what is expected.
 */
using System.Text;
using Engine.Core;
using Testing.Frames;

namespace MyScripts.Tests.net;

public class UDPNetDispatchTests : UdpChannelFixture
{
    private static readonly byte[] Hello = WireFrames.Frame(1, "hello"u8.ToArray());

    [Fact]
    public void A_frame_longer_than_one_link_read_arrives_whole_and_in_order_with_its_neighbours_on_the_main_thread()
    {
        var udp = Connect();
        var got = new List<(int Id, byte[]? Data)>();
        foreach (var id in new[] { 1, 2, 3 })
        {
            udp.RegisterFunc(id, data =>
            {
                AssertOnMainThreadInFrame();
                got.Add((id, data));
            });
        }

        udp.SendDataToServer(Hello);
        Assert.Equal(Hello, Server.WaitForBytes(Hello.Length));

        // DES padding grows 5000 bytes to 5008, so the frame is 5016 bytes long and has to be
        // joined from several link reads.
        var big = WireFrames.Bytes(5000, 9);
        // The unregistered id 77 sits in the middle to show that it costs a warning but does not
        // hold up the frames behind it.
        Server.Send(WireFrames.Concat(WireFrames.Frame(1, big), WireFrames.Frame(77, [7]), WireFrames.Frame(2, "x"u8.ToArray()), WireFrames.Raw(3, [])));
        Host.StepUntil(() => got.Count == 3);

        Assert.Equal([1, 2, 3], got.Select(g => g.Id));
        Assert.Equal(big, got[0].Data!);
        Assert.Equal("x"u8.ToArray(), got[1].Data!);
        Assert.Equal([], got[2].Data!);
        Assert.Equal(["消息id ->77 没有注册"], Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_heartbeat_reply_clears_the_count_and_reaches_no_handler()
    {
        var udp = Connect();
        var handled = new List<int>();
        var seen = 0;
        udp.RegisterFunc(UDPNet.heartBeatId, _ => handled.Add(UDPNet.heartBeatId));
        udp.RegisterFunc(5, _ => handled.Add(5));
        udp.SetReceiveInvoke(() => seen++);

        Clock.RunTo(1);
        Assert.Equal(1, Driver.HeartBeatNoReply);
        // This heartbeat also makes the client known to the server, so no other frame is needed
        // before the reply.
        Assert.Equal(UDPNet.heartBeatBytes, Server.WaitForBytes(8));

        Server.Send(WireFrames.Concat(WireFrames.Raw(UDPNet.heartBeatId, []), WireFrames.Frame(5, [5])));
        // Two calls, one for the reply and one for id 5, though only id 5 reaches a handler.
        Host.StepUntil(() => seen == 2);

        Assert.Equal(0, Driver.HeartBeatNoReply);
        Assert.Equal([5], handled);
    }

    [Fact]
    public void A_frame_too_long_for_the_buffer_closes_the_link_and_reports_the_loss_after_the_frames_before_it()
    {
        var udp = Connect();
        var seen = new List<string>();
        udp.RegisterFunc(1, data => seen.Add(Encoding.UTF8.GetString(data!)));
        udp.OnDisconnected(() => seen.Add("lost"));
        udp.SendDataToServer(Hello);
        Server.WaitForBytes(Hello.Length);

        var header = new byte[8];
        // Announces BufferBytes after the length field, four bytes more than that in total. The
        // two good frames ahead of it must still be delivered before the loss is reported.
        BitConverter.TryWriteBytes(header, TcpNet.BufferBytes);
        Server.Send(WireFrames.Concat(WireFrames.Frame(1, "a"u8.ToArray()), WireFrames.Frame(1, "b"u8.ToArray()), header));
        Host.StepUntil(() => seen.Contains("lost"));

        Assert.Equal(["a", "b", "lost"], seen);

        Assert.Contains(Log.Texts(LogLevel.Error), t => t.Contains($"{TcpNet.BufferBytes} bytes can never fit"));
        Assert.Contains("close", Log.Texts(LogLevel.Error));
        Assert.Equal(WireFrames.Concat(Hello, UDPNet.closeBytes), Server.WaitForBytes(Hello.Length + 8));
        Assert.False(udp.IsLinkConnected);
        Assert.Same(udp, Driver.udp);
    }
}
