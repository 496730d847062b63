/*
 * Checks the TCP channel's heartbeat: when it is sent, how unanswered ones are counted, and what
 * happens at the limit. Time comes from the test clock, which the tests run to a chosen second,
 * while callbacks need a host step as well. Beats fall at second 1 and then 25 seconds apart. The
 * count lives on the driver and the sent bytes are read at the peer, so the tests compare both
 * sides.
 */
using Engine.Core;
using Testing.Frames;

namespace MyScripts.Tests.net;

public class TcpNetHeartbeatTests : TcpChannelFixture
{
    [Fact]
    public void Unanswered_heartbeats_leave_at_1_26_51_and_76_seconds_and_the_fourth_closes_the_channel_until_a_reconnect()
    {
        var (tcp, peer) = Connect();
        var driver = Driver;
        // The seconds sit on both sides of each beat: at 25 the count is still 1, at 26 it becomes
        // 2.
        foreach (var (second, count) in new[] { (1, 1), (25, 1), (26, 2), (50, 2), (51, 3), (75, 3) })
        {
            Clock.RunTo(second);
            Host.Step();
            Assert.Equal(count, driver.HeartBeatNoReply);
        }

        Assert.Equal(0, Disconnected);
        // The fourth beat is still sent, then the channel closes: the peer reads four heartbeats
        // and one close frame, and the count returns to 0.
        Clock.RunTo(76);
        Host.Step();

        Assert.Equal(1, Disconnected);
        Assert.Equal(0, driver.HeartBeatNoReply);
        Assert.Null(driver.tcp);
        Assert.Equal(WireFrames.Concat(TcpNet.heartBeatBytes, TcpNet.heartBeatBytes, TcpNet.heartBeatBytes, TcpNet.heartBeatBytes, TcpNet.closeBytes), peer.WaitForEnd());
        Assert.Contains("network is closed!", Log.Texts(LogLevel.Info));
        Assert.Equal(0, Clock.Waiting);

        tcp.Reconnect(CountConnected);
        Server.Accept();
        Host.StepUntil(() => Connected == 2);
        Assert.Same(tcp, driver.tcp);
    }

    [Fact]
    public void A_reconnect_from_inside_the_disconnected_callback_after_a_heartbeat_timeout_connects_again()
    {
        var (tcp, _) = Connect();
        // Replaces the callback armed by Connect, so this one has to count the loss itself.
        tcp.OnDisconnected(() =>
        {
            CountDisconnected();
            tcp.Reconnect(CountConnected);
        });

        Clock.RunTo(76);
        Host.Step();
        Assert.Equal(1, Disconnected);

        Server.Accept();
        Host.StepUntil(() => Connected == 2);
        Assert.Same(tcp, Driver.tcp);
        Assert.True(tcp.IsSocketConnected);
    }

    [Fact]
    public void Heartbeats_in_the_background_go_uncounted_and_regaining_focus_sends_one_at_once_and_counts_it()
    {
        var (tcp, peer) = Connect();
        Host.NotifyFocus(false);
        Assert.True(TcpNet.onBackEnd);

        // This beat is sent but not counted. The one sent on regaining focus is counted, hence a
        // count of 1 against 16 bytes, two frames, at the peer.
        Clock.RunTo(1);
        Assert.Equal(0, Driver.HeartBeatNoReply);

        Host.NotifyFocus(true);
        Assert.False(TcpNet.onBackEnd);
        Assert.Equal(1, Driver.HeartBeatNoReply);
        Assert.Equal(WireFrames.Concat(TcpNet.heartBeatBytes, TcpNet.heartBeatBytes), peer.WaitForBytes(16));
    }

    [Fact]
    public void The_logic_reads_the_heartbeat_and_close_frames_and_changing_what_it_read_changes_nothing_sent()
    {
        // Both frames are little-endian: length 4, covering the id alone, then the id, 10 or 0.
        // Index 4 below is therefore the id's low byte.
        byte[] heartbeat = [4, 0, 0, 0, 10, 0, 0, 0];
        byte[] close = [4, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal(heartbeat, UDPNet.heartBeatBytes);
        Assert.Equal(close, UDPNet.closeBytes);
        var (tcp, peer) = Connect();
        TcpNet.heartBeatBytes[4] = 99;
        TcpNet.closeBytes[4] = 99;

        Clock.RunTo(1);
        tcp.CloseAll();

        Assert.Equal(WireFrames.Concat(heartbeat, close), peer.WaitForEnd());
    }

    [Fact]
    public void The_heartbeat_schedule_survives_a_reconnect()
    {
        var (tcp, _) = Connect();
        Clock.RunTo(1);

        // Reconnecting at second 1 neither resets the count nor restarts the timing: the next beat
        // stays at 26, and it is the first one the new peer receives.
        tcp.Reconnect(CountConnected);
        var peer = Server.Accept();
        Host.StepUntil(() => Connected == 2);
        Clock.RunTo(25);
        Assert.Equal(1, Driver.HeartBeatNoReply);

        Clock.RunTo(26);
        Assert.Equal(2, Driver.HeartBeatNoReply);
        Assert.Equal(TcpNet.heartBeatBytes, peer.WaitForBytes(8));
    }

    [Fact]
    public void After_a_close_no_heartbeat_worker_is_left()
    {
        var (tcp, peer) = Connect();
        Clock.RunTo(1);

        tcp.CloseAll();

        Assert.Equal(0, Clock.Waiting);
        Assert.Equal(WireFrames.Concat(TcpNet.heartBeatBytes, TcpNet.closeBytes), peer.WaitForEnd());
    }
}
