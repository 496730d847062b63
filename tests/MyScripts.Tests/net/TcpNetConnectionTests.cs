/*
 * Takes a TcpNet channel through connecting, failing, sending, losing its server, reconnecting and
 * closing, against loopback listeners. Socket work happens on other threads while callbacks fire
 * as frames are stepped, so a test acts, steps until a counter changes, and often steps a few
 * frames more to catch an unwanted second call. The fixture's counters are never reset: a second
 * connection is awaited as Connected == 2. A loss disarms the disconnected callback until
 * OnDisconnected registers one again.
 */
using Engine.Core;
using Testing.Frames;

namespace MyScripts.Tests.net;

public class TcpNetConnectionTests : TcpChannelFixture
{
    [Fact]
    public void A_connection_logs_success_fires_connected_once_and_keeps_its_host_object_at_the_root_across_scenes()
    {
        var parent = new SceneObject("parent");
        // Starts the host object under a parent, so that the null parent checked below proves it
        // was moved to the root.
        HostObject.Transform.SetParent(parent.Transform);

        Connect();
        Host.Steps(3);

        Assert.Equal(1, Connected);
        Assert.Equal(["服务器连接成功"], Log.Texts(LogLevel.Info));
        Assert.Null(HostObject.Transform.Parent);
        Assert.Equal(SceneRegistry.PersistentSceneName, HostObject.Scene!.Name);
    }

    [Fact]
    public void A_refused_connect_logs_the_endpoint_and_reports_the_loss_once_at_the_next_frame()
    {
        var port = LoopbackTcpServer.ClosedPort();
        var tcp = NewChannel(port);
        tcp.OnDisconnected(CountDisconnected);

        Host.StepUntil(() => Disconnected == 1);
        Clock.RunTo(1); // the heartbeat finds no connection: a failure again, with the callback disarmed
        Host.Steps(2);

        Assert.Equal(1, Disconnected);
        Assert.Equal(0, Connected);
        Assert.Equal([$"(127.0.0.1:{port})连接失败"], Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void Sending_while_connecting_reports_a_failure_and_connected_still_fires_when_the_connection_comes_up()
    {
        using var listener = new BusyListener();
        // Made without NewChannel, so the fixture does not know this channel and the test must
        // close it itself at the end.
        var tcp = TcpNet.NewInstance("127.0.0.1", listener.Port, HostObject.Transform, CountConnected);
        tcp.OnDisconnected(CountDisconnected);

        // The connect is still pending here, so the send has no connection to use.
        tcp.SendDataToServer([4, 0, 0, 0, 1, 0, 0, 0]);
        Host.Step();
        Assert.Equal(1, Disconnected);

        listener.AcceptEverything();
        Host.StepUntil(() => Connected == 1);
        // The failed send was reported but did not abandon the pending connect.
        Assert.Equal(1, Disconnected);
        tcp.CloseAll();
    }

    [Fact]
    public void A_server_that_stops_reading_holds_up_at_most_the_send_bound_and_the_send_past_it_reports_the_loss()
    {
        // Sets the bound to 1,048,576 bytes before the channel is made. Sixteen of the 65,536-byte
        // payloads below already amount to that.
        Host.Context.Services.Get<NetSettings>().TcpSendQueueBytes = 1 << 20;
        var (tcp, _) = Connect();
        var frame = WireFrames.Raw(1, new byte[64 * 1024]);

        // Far more than the socket buffers hold; the same array each time, so the test itself stays small.
        for (var sent = 0; sent < 4096 && !Driver.HasConnectError; sent++)
        {
            tcp.SendDataToServer(frame);
        }

        // The loop steps no frame, so the send itself raises this flag; the callback waits for the
        // next frame.
        Assert.True(Driver.HasConnectError);
        Host.Step();
        Assert.Equal(1, Disconnected);
    }

    [Fact]
    public void A_server_that_drops_the_client_is_reported_once()
    {
        var (_, peer) = Connect();
        peer.Close();

        Host.StepUntil(() => Disconnected == 1);
        Host.Steps(3);
        Assert.Equal(1, Disconnected);
    }

    [Fact]
    public void A_reconnect_from_inside_the_disconnected_callback_leaves_it_disarmed_and_a_later_one_arms_it_again()
    {
        var (tcp, peer) = Connect();
        // Takes the place of the callback that Connect registered; if both fired, one loss would
        // count twice.
        tcp.OnDisconnected(() =>
        {
            CountDisconnected();
            tcp.Reconnect(CountConnected);
        });

        peer.Close();
        Host.StepUntil(() => Disconnected == 1);
        var second = Server.Accept();
        Host.StepUntil(() => Connected == 2);

        second.Close();
        // Waits for the loss without stepping frames. Stepping at once could run the two frames
        // before the loss arrived, and the checks below would prove nothing.
        Wait.Until(() => Driver.HasConnectError);
        Host.Steps(2);
        // The frames consumed the error, yet the count stays at 1 because the callback was still
        // disarmed.
        Assert.False(Driver.HasConnectError);
        Assert.Equal(1, Disconnected);

        // Registering again is what arms the callback; the reconnect inside the callback did not.
        tcp.OnDisconnected(CountDisconnected);
        tcp.Reconnect(CountConnected);
        var third = Server.Accept();
        Host.StepUntil(() => Connected == 3);
        third.Close();
        Host.StepUntil(() => Disconnected == 2);
    }

    [Fact]
    public void A_reconnect_keeps_the_handlers_and_CloseAll_removes_the_driver_sends_the_close_frame_and_ends_quietly()
    {
        var (tcp, peer) = Connect();
        var got = 0;
        tcp.RegistFunc(1, _ => got++);

        tcp.Reconnect(CountConnected);
        // WaitForEnd returns all the client sent, so the old connection carried the close frame
        // and nothing else.
        Assert.Equal(TcpNet.closeBytes, peer.WaitForEnd());
        var second = Server.Accept();
        Host.StepUntil(() => Connected == 2);
        // The handler was registered before the reconnect, so its call shows that it survived onto
        // the new connection.
        second.Send(WireFrames.Frame(1, [1]));
        Host.StepUntil(() => got == 1);

        // Driver looks the component up anew on each use and finds none after the close, so the
        // reference is kept beforehand.
        var driver = Driver;
        tcp.CloseAll();
        Host.Step();

        Assert.True(driver.IsDestroyed);
        Assert.Null(HostObject.GetComponent<TcpNet.Updater>());
        Assert.Equal(TcpNet.closeBytes, second.WaitForEnd());
        // One line comes from the reconnect closing the first connection, the other from CloseAll.
        Assert.Equal(2, Log.Texts(LogLevel.Info).Count(t => t == "network is closed!"));
        Assert.Equal(0, Disconnected);
        Assert.Empty(Log.Texts(LogLevel.Error)); // the receives cut short by the closes report nothing
    }

    [Fact]
    public void Quitting_closes_the_channel()
    {
        var (_, peer) = Connect();
        // No close is called on the channel before the check, so the close frame must come from
        // the shutdown.
        Host.Shutdown();
        Assert.Equal(TcpNet.closeBytes, peer.WaitForEnd());
    }

    [Fact]
    public void An_empty_address_asks_the_application_to_quit()
    {
        NewChannel(addr: "");
        Assert.True(Host.IsQuitting);
    }

    [Fact]
    public void A_game_server_named_by_host_name_is_looked_up_and_reached()
    {
        // The server listens on 127.0.0.1 alone: a lookup that gives ::1 first must go on to the next address.
        var tcp = NewChannel(addr: "localhost");
        tcp.OnDisconnected(CountDisconnected);
        byte[]? got = null;
        tcp.RegistFunc(2, payload => got = payload);
        var peer = Server.Accept();
        Host.StepUntil(() => Connected == 1);

        var hello = WireFrames.Frame(1, [7]);
        tcp.SendDataToServer(hello);
        peer.Send(WireFrames.Frame(2, [8]));

        // Waits without stepping frames, so the send must go out on its own; the received message
        // below needs frames to reach its handler.
        Assert.Equal(hello, peer.WaitForBytes(hello.Length));
        Host.StepUntil(() => got is not null);
        Assert.Equal([8], got);
        Assert.Equal(0, Disconnected);
        // The channel still reports the name it was given, not the address the lookup found.
        Assert.Equal("localhost", tcp.GetNetAddr());
    }

    [Fact]
    public void A_host_name_that_cannot_be_looked_up_is_a_connect_that_fails_reported_once_with_the_name()
    {
        // Longer than any host name may be, so the lookup fails before asking any name server.
        var name = new string('a', 300);
        // The port is never contacted, since the lookup fails first; it only has to appear in the
        // log line.
        var tcp = NewChannel(7401, name);
        tcp.OnDisconnected(CountDisconnected);

        Host.StepUntil(() => Disconnected == 1);
        Host.Steps(3);

        Assert.Equal(1, Disconnected);
        Assert.Equal(0, Connected);
        Assert.Equal([$"({name}:7401)连接失败"], Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_new_address_shows_at_once_and_is_used_at_the_next_connect()
    {
        var (tcp, _) = Connect();
        tcp.ChangeAddrPort("10.0.0.5", 7401);
        Assert.Equal("10.0.0.5:7401", tcp.GetNetUrl());
        Assert.Equal("10.0.0.5", tcp.GetNetAddr());
        Assert.Equal(7401, tcp.GetNetPort());
        // Changing the address leaves the present connection up; only the getters show the new
        // one.
        Assert.True(tcp.IsSocketConnected);

        using var other = new LoopbackTcpServer();
        tcp.ChangeAddrPort("127.0.0.1", other.Port);
        tcp.Reconnect(CountConnected);
        // Accepting on the second server proves that the reconnect used the changed port.
        other.Accept();
        Host.StepUntil(() => Connected == 2);
    }
}
