using System.Net.NetworkInformation;

// A free local port for development tools: ports taken by the machine's TCP and UDP listeners and by
// the local ends of its TCP connections are in use.
public static partial class UtilsExtend
{
    private const int FirstCandidatePort = 50000;
    private const int LastCandidatePort = 59999;

    /// <summary>Local ports of the active TCP listeners, then UDP listeners, then TCP connections (with repeats).</summary>
    public static List<int> PortIsUsed()
    {
        var properties = IPGlobalProperties.GetIPGlobalProperties();
        var ports = new List<int>();
        ports.AddRange(properties.GetActiveTcpListeners().Select(endPoint => endPoint.Port));
        ports.AddRange(properties.GetActiveUdpListeners().Select(endPoint => endPoint.Port));
        ports.AddRange(properties.GetActiveTcpConnections().Select(connection => connection.LocalEndPoint.Port));
        return ports;
    }

    public static bool PortIsAvailable(int port) => !PortIsUsed().Contains(port);

    /// <summary>The first port from 50000 to 59999 that nothing uses, or −1. Lists the machine's ports anew for each candidate.</summary>
    public static int GetFirstAvailablePort()
    {
        for (var port = FirstCandidatePort; port <= LastCandidatePort; port++)
        {
            if (PortIsAvailable(port))
            {
                return port;
            }
        }

        return -1;
    }
}
