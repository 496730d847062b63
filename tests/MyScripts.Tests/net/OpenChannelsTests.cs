namespace MyScripts.Tests.net;

/// <summary>The engine's open channels: what a module unload closes, and what a channel's own close takes off the list.</summary>
public class OpenChannelsTests : TcpChannelFixture
{
    [Fact]
    public void Closing_the_open_channels_closes_each_connection_and_a_channel_s_own_close_or_reconnect_keeps_the_list_right()
    {
        var open = OpenChannels.Of(Host.Context);
        var (first, firstPeer) = Connect();
        var second = NewChannel();
        var secondPeer = Server.Accept();
        Assert.Equal(2, open.Count);

        second.CloseAll();
        secondPeer.WaitForEnd();
        Assert.Equal(1, open.Count);

        second.Reconnect(null);
        var again = Server.Accept();
        Assert.Equal(2, open.Count);

        open.CloseAll();

        firstPeer.WaitForEnd();
        again.WaitForEnd();
        Assert.Equal(0, open.Count);
        Assert.False(first.IsSocketConnected);
    }
}
