namespace EndToEnd.Tests.Support;

/// <summary>A loopback port nothing listens on: taken free from the system, then let go.</summary>
internal static class ClosedPort
{
    public static int Take()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
