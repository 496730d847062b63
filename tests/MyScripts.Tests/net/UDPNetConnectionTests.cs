/*
 * Drives UDPNet channels through connecting, heartbeats, loss, closing, reconnecting and host name
 * lookup, and checks both the callbacks and the bytes on the wire. A test makes a channel, arms
 * its disconnected callback, then advances frames through Host and timers through Clock.
 * CountConnected and CountDisconnected feed the Connected and Disconnected counts, while Server
 * shows what really arrived and in how many conversations. Channels made by NewChannel or Connect
 * are closed by the fixture; those made directly with UDPNet.NewInstance are not in its list.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Testing.Frames;

namespace MyScripts.Tests.net;

public class UDPNetConnectionTests : UdpChannelFixture
{
    /// <summary>
    /// Five plain bytes are padded to 8 of ciphertext, so with the 8-byte header this frame is 16
    /// bytes long and its length field reads 12.
    /// </summary>
    private static readonly byte[] Hello = WireFrames.Frame(1, "hello"u8.ToArray());

    [Fact]
    public void Connected_fires_at_the_first_frame_even_with_no_server_and_only_the_heartbeat_can_find_it_missing()
    {
        // UDP has no handshake, so a port nobody listens on still counts as connected at the first
        // frame.
        NewChannel(ClosedUdpPort()).OnDisconnected(CountDisconnected);

        Host.Step();
        Assert.Equal(1, Connected);
        Assert.Equal(["服务器连接成功"], Log.Texts(LogLevel.Info));

        Host.Steps(120);
        Assert.Equal(0, Disconnected);
    }

    [Fact]
    public void A_port_keeps_its_low_16_bits()
    {
        var udp = NewChannel(Server.Port + 0x10000);
        udp.SendDataToServer(Hello);
        Assert.Equal(Hello, Server.WaitForBytes(Hello.Length));

        // 7401 + 0x30000 is 204009, and its remainder modulo 65536 is 7401 again.
        udp.ChangeAddrPort("10.0.0.5", 7401 + 0x30000);
        Assert.Equal((ushort)7401, udp.GetNetPort());
        Assert.Equal("10.0.0.5", udp.GetNetAddr());
        Assert.Equal("10.0.0.5:7401", udp.GetNetUrl());
    }

    [Fact]
    public void A_reconnect_while_connected_does_nothing()
    {
        var udp = Connect();
        udp.SendDataToServer(Hello);
        Server.WaitForClient();

        // A counter of its own, so a callback run by the ignored reconnect can't be mistaken for
        // the first connection's.
        var called = 0;
        udp.Reconnect(() => called++);
        Host.Steps(3);
        udp.SendDataToServer(Hello);

        Assert.Equal(WireFrames.Concat(Hello, Hello), Server.WaitForBytes(2 * Hello.Length));
        // A rebuilt link would show up here as a second conversation, even if both frames arrived.
        Assert.Equal(1, Server.ConversationCount);
        Assert.Equal(0, called);
    }

    [Fact]
    public void Unanswered_heartbeats_leave_at_1_26_51_and_76_seconds_and_the_fourth_closes_the_link()
    {
        var udp = Connect();
        var driver = Driver;
        // Each pair of seconds brackets one interval: the count is 1 from second 1 through 25 and
        // turns 2 at 26, which pins the spacing to 25 seconds.
        foreach (var (second, count) in new[] { (1, 1), (25, 1), (26, 2), (50, 2), (51, 3), (75, 3) })
        {
            Clock.RunTo(second);
            Host.Step();
            Assert.Equal(count, driver.HeartBeatNoReply);
            Server.WaitForBytes(8 * count);
        }

        Assert.Equal(0, Disconnected);
        Clock.RunTo(76);
        Host.Step();
        // Further frames, in which a second report of the same loss would show.
        Host.Steps(3);

        Assert.Equal(1, Disconnected);
        var heartbeats = Enumerable.Repeat(UDPNet.heartBeatBytes, 4).SelectMany(b => b);
        // Four heartbeats of 8 bytes and the 8-byte close frame make 40.
        Assert.Equal([.. heartbeats, .. UDPNet.closeBytes], Server.WaitForBytes(40));
        Assert.Equal(["close"], Log.Texts(LogLevel.Error));
        Assert.Equal(0, Clock.Waiting);
        Assert.Same(udp, driver.udp);
    }

    [Fact]
    public void Heartbeats_in_the_background_are_counted_and_regaining_focus_sends_one_at_once()
    {
        var udp = Connect();
        Host.NotifyFocus(false);
        // No frame is stepped in this test: the clock alone sends the first heartbeat, and the
        // focus change the second, at the same second.
        Clock.RunTo(1);
        Assert.Equal(1, Driver.HeartBeatNoReply);

        Host.NotifyFocus(true);
        Assert.Equal(2, Driver.HeartBeatNoReply);
        Assert.Equal(WireFrames.Concat(UDPNet.heartBeatBytes, UDPNet.heartBeatBytes), Server.WaitForBytes(16));
    }

    [Fact]
    public void Gaining_focus_after_a_close_reports_the_loss_once()
    {
        var udp = Connect();
        udp.CloseAll();
        // With no timer left, the focus change below is what brings the loss to light.
        Assert.Equal(0, Clock.Waiting);

        Host.NotifyFocus(true);
        Host.NotifyFocus(true);
        Host.Steps(2);
        Assert.Equal(1, Disconnected);
    }

    [Fact]
    public void A_reconnect_from_inside_the_disconnected_callback_after_a_heartbeat_timeout_connects_again_and_stays_disarmed()
    {
        var udp = Connect();
        // Takes the place of the callback Connect armed; were both kept, the count after the
        // timeout would be 2, not 1.
        udp.OnDisconnected(() =>
        {
            CountDisconnected();
            udp.Reconnect(CountConnected);
        });

        Clock.RunTo(76);
        Host.Step();
        Assert.Equal(1, Disconnected);
        Host.Step();
        Assert.Equal(2, Connected);
        Assert.True(udp.IsLinkConnected);
        // Leaves time for the new link's first heartbeat, the traffic by which the server sees a
        // second conversation.
        Clock.RunTo(101);
        Server.WaitForClient(2);

        // The re-arming inside the callback was undone: the next timeout reports nothing.
        Clock.RunTo(176);
        Host.Steps(2);
        Assert.Equal(1, Disconnected);

        // Armed from outside the callback this time, so the arming lasts and the next timeout is
        // reported.
        udp.OnDisconnected(CountDisconnected);
        udp.Reconnect(CountConnected);
        Host.Step();
        Assert.Equal(3, Connected);
        Clock.RunTo(276);
        Host.Step();
        Assert.Equal(2, Disconnected);
    }

    [Fact]
    public void The_logics_own_close_is_not_reported_as_a_loss()
    {
        var udp = Connect();
        udp.SendDataToServer([1]);
        udp.CloseAll();

        Host.Steps(3);

        // Unlike a close followed by a focus change, frames alone report nothing.
        Assert.Equal(0, Disconnected);
        Assert.Same(udp, Driver.udp);
    }

    [Fact]
    public void Quitting_sends_the_close_frame()
    {
        var udp = Connect();
        udp.SendDataToServer(Hello);
        // Waiting for the first frame before shutdown fixes the order of the bytes expected below.
        Server.WaitForBytes(Hello.Length);

        Host.Shutdown();
        Assert.Equal(WireFrames.Concat(Hello, UDPNet.closeBytes), Server.WaitForBytes(Hello.Length + 8));
    }

    [Fact]
    public void An_empty_address_asks_the_application_to_quit()
    {
        NewChannel(addr: "");
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void A_host_that_cannot_be_resolved_logs_the_error_and_calls_the_disconnected_callback_once_the_lookup_has_answered()
    {
        // Longer than any host name may be, so the lookup fails before asking any name server.
        var name = new string('a', 300);
        var udp = UDPNet.NewInstance(name, 7401, HostObject.Transform, CountConnected);
        Assert.Equal(0, Disconnected);
        udp.OnDisconnected(CountDisconnected);

        // The lookup the channel started first is forgotten: only the reconnect's answer counts.
        udp.Reconnect(CountConnected);
        // The answer comes from another thread, so the number of frames until it arrives isn't
        // fixed.
        Host.StepUntil(() => Disconnected == 1);
        Host.Steps(3);

        Assert.Equal((1, 0), (Disconnected, Connected));
        var errors = Log.Texts(LogLevel.Error);
        // Only the end is compared, because the text before it isn't fixed by this test.
        Assert.EndsWith($"\n连接超时，服务器没有响应！线程终结\n{name}:7401", Assert.Single(errors));
        Assert.False(udp.HasLink);
        Assert.Equal(0, Clock.Waiting);
    }

    [Fact]
    public void A_game_server_named_by_host_name_is_looked_up_off_the_main_thread_and_reached()
    {
        // The server listens where the system looks localhost up first, as the channel connects to the first address.
        using var server = new LoopbackKcpServer(Dns.GetHostAddresses("localhost")[0]);
        var udp = UDPNet.NewInstance("localhost", server.Port, HostObject.Transform, CountConnected);
        udp.OnDisconnected(CountDisconnected);
        Assert.False(udp.HasLink);

        Host.StepUntil(() => Connected == 1);
        udp.SendDataToServer(Hello);

        Assert.Equal(Hello, server.WaitForBytes(Hello.Length));
        Assert.Equal(["服务器连接成功"], Log.Texts(LogLevel.Info));
        Assert.Equal(0, Disconnected);
        // Closed by hand, while the test's own server is still up: the fixture doesn't know this
        // channel.
        udp.CloseAll();
    }

    [Fact]
    public void A_channel_closed_while_its_host_name_is_looked_up_never_connects()
    {
        var udp = UDPNet.NewInstance("localhost", Server.Port, HostObject.Transform, CountConnected);
        udp.OnDisconnected(CountDisconnected);

        Assert.True(udp.IsLookingUp);
        udp.CloseAll();
        Assert.False(udp.IsLookingUp);
        // Frames in which a late lookup answer would connect the channel if the close had not
        // dropped it.
        Host.Steps(3);

        Assert.Equal((0, 0), (Connected, Disconnected));
        Assert.False(udp.HasLink);
        Assert.Equal(0, Server.ConversationCount);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port; the socket closes on return, leaving a
    /// number with no listener behind it.
    /// </summary>
    private static int ClosedUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
