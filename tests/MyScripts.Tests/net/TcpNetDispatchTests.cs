/*
 * Checks how bytes received on a TCP channel turn into handler calls. The tests register handlers
 * on the channel, let the peer send frames built by WireFrames, and step the host until the
 * handlers have recorded enough. Handlers run inside a frame, so what they record can be asserted
 * only after that stepping. The last test follows the path where a bad length makes the channel
 * give up its connection.
 */
using System.Text;
using Engine.Core;
using Testing.Frames;

namespace MyScripts.Tests.net;

public class TcpNetDispatchTests : TcpChannelFixture
{
    [Fact]
    public void Messages_reach_their_handlers_decrypted_in_order_on_the_main_thread_during_a_frame()
    {
        var (tcp, peer) = Connect();
        var got = new List<(int Id, byte[]? Data)>();
        foreach (var id in new[] { 1, 2, 3 })
        {
            tcp.RegistFunc(id, data =>
            {
                AssertOnMainThreadInFrame();
                got.Add((id, data));
            });
        }

        // DES padding grows 200,000 bytes to 200,008, so with its 8-byte header this frame takes
        // 200,016 bytes between two tiny neighbours. The raw frame for id 3 has no ciphertext and
        // must arrive as an empty array, not null.
        var big = WireFrames.Bytes(200_000, 7);
        peer.Send(WireFrames.Concat(WireFrames.Frame(1, "a"u8.ToArray()), WireFrames.Frame(2, big), WireFrames.Raw(3, [])));
        Host.StepUntil(() => got.Count == 3);

        Assert.Equal([1, 2, 3], got.Select(g => g.Id));
        Assert.Equal("a"u8.ToArray(), got[0].Data!);
        Assert.Equal(big, got[1].Data);
        Assert.Equal([], got[2].Data!);
    }

    [Fact]
    public void A_heartbeat_reply_clears_the_count_and_reaches_no_handler_but_the_receive_callback_sees_every_message()
    {
        var (tcp, peer) = Connect();
        var handled = new List<int>();
        var seen = 0;
        // Must stay silent: a heartbeat reply resets the count and runs the receive callback, but
        // is kept from handlers even when one is registered for its id.
        tcp.RegistFunc(TcpNet.heartBeatId, _ => handled.Add(TcpNet.heartBeatId));
        tcp.RegistFunc(5, _ => handled.Add(5));
        tcp.SetReceiveInvoke(() =>
        {
            AssertOnMainThreadInFrame();
            seen++;
        });
        Clock.RunTo(1);
        Assert.Equal(1, Driver.HeartBeatNoReply);

        peer.Send(WireFrames.Concat(WireFrames.Raw(TcpNet.heartBeatId, []), WireFrames.Frame(5, [5])));
        Host.StepUntil(() => seen == 2);

        Assert.Equal(0, Driver.HeartBeatNoReply);
        Assert.Equal([5], handled);
    }

    [Fact]
    public void A_later_handler_replaces_the_earlier_one_and_an_unregistered_id_only_warns()
    {
        var (tcp, peer) = Connect();
        var calls = new List<string>();
        tcp.RegistFunc(4, _ => calls.Add("first"));
        tcp.RegistFunc(4, _ => calls.Add("second"));

        // Id 77 goes first, so its warning must already be logged once handler 4 has run.
        peer.Send(WireFrames.Concat(WireFrames.Frame(77, [1]), WireFrames.Frame(4, [4])));
        Host.StepUntil(() => calls.Count == 1);

        Assert.Equal(["second"], calls);
        Assert.Equal(["消息id ->77 没有注册"], Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Messages_wait_in_the_queue_until_a_frame_sees_the_connection_up()
    {
        var tcp = NewChannel();
        var peer = Server.Accept();
        var got = 0;
        tcp.RegistFunc(1, _ => got++);

        // Sent before the first frame; delivered at that frame together with the connected callback.
        peer.Send(WireFrames.Frame(1, [1]));
        // Waits without stepping the host, so the first frame already finds the socket up.
        Wait.Until(() => tcp.IsSocketConnected);
        Host.StepUntil(() => got == 1);
        Assert.Equal(1, Connected);
    }

    [Fact]
    public void A_frame_too_long_for_the_buffer_closes_the_channel_with_an_error_and_reports_the_loss_after_the_frames_before_it()
    {
        var (tcp, peer) = Connect();
        var seen = new List<string>();
        tcp.RegistFunc(1, data => seen.Add(Encoding.UTF8.GetString(data!)));
        tcp.OnDisconnected(() => seen.Add("lost"));
        var header = new byte[8];
        // The length field counts the id and payload but not its own four bytes, so a length of
        // BufferBytes announces a frame four bytes larger than that.
        BitConverter.TryWriteBytes(header, TcpNet.BufferBytes);
        peer.Send(WireFrames.Concat(WireFrames.Frame(1, "a"u8.ToArray()), WireFrames.Frame(1, "b"u8.ToArray()), header));

        Host.StepUntil(() => seen.Contains("lost"));

        Assert.Equal(["a", "b", "lost"], seen);

        Assert.Contains(Log.Texts(LogLevel.Error), t => t.Contains($"{TcpNet.BufferBytes} bytes can never fit"));
        // The clock was not advanced, so no heartbeat precedes the close frame.
        Assert.Equal(TcpNet.closeBytes, peer.WaitForEnd());
        Assert.False(tcp.IsSocketConnected);
        Assert.Null(Driver.tcp);
    }
}
