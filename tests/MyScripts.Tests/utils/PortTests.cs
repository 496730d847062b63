/*
 * Checks the port helpers against real loopback sockets. One test opens a TCP listener, a UDP
 * socket and a connected TCP client and looks up their ports in the used list; the other takes
 * port 50000 itself and expects the search to move past it. A finally block stops each listener
 * even when an assertion fails.
 */
using System.Net;
using System.Net.Sockets;

namespace MyScripts.Tests.utils;

public class PortTests
{
    [Fact]
    public void Ports_of_listeners_and_connections_are_in_use()
    {
        // Port 0 lets the system pick a free port, so the number can be read from LocalEndpoint
        // only after Start.
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var client = new TcpClient();
        client.Connect((IPEndPoint)tcp.LocalEndpoint);
        try
        {
            var tcpPort = ((IPEndPoint)tcp.LocalEndpoint).Port;
            var udpPort = ((IPEndPoint)udp.Client.LocalEndPoint!).Port;
            var clientPort = ((IPEndPoint)client.Client.LocalEndPoint!).Port;

            var used = UtilsExtend.PortIsUsed();

            Assert.Contains(tcpPort, used);
            Assert.Contains(udpPort, used);
            Assert.Contains(clientPort, used);
            Assert.False(UtilsExtend.PortIsAvailable(tcpPort));
        }
        finally
        {
            tcp.Stop();
        }
    }

    [Fact]
    public void GetFirstAvailablePort_starts_at_50000_and_skips_ports_in_use()
    {
        var first = UtilsExtend.GetFirstAvailablePort();
        Assert.InRange(first, 50000, 59999);
        if (first != 50000)
        {
            // Something on this machine holds 50000 already, which shows the skip by itself.
            Assert.False(UtilsExtend.PortIsAvailable(50000));
            return;
        }

        var holder = new TcpListener(IPAddress.Loopback, 50000);
        holder.Start();
        try
        {
            // With 50000 held by this test, 50001 is the lowest answer allowed.
            Assert.InRange(UtilsExtend.GetFirstAvailablePort(), 50001, 59999);
        }
        finally
        {
            holder.Stop();
        }
    }
}
