using System.Globalization;

namespace GameServer.Load;

/// <summary>What one load run measured, and its line in the table.</summary>
internal sealed record LoadResult(
    int Clients,
    int RoundTrips,
    double PerSecond,
    double P50Ms,
    double P99Ms,
    double TcpP99Ms,
    double KcpP99Ms,
    (int Min, double Mean, int Max) Tcp,
    (int Min, double Mean, int Max) Kcp,
    double ServerMiB,
    double ServerCores,
    double LoadCores)
{
    public const string Header =
        "clients  round trips  per s     p50 ms  p99 ms  tcp p99  kcp p99  tcp clients min/mean/max  kcp clients min/mean/max  kcp/tcp  server MiB  server cores  load cores";

    /// <summary>Round trips per second of server processor time: what a round trip costs the server, whatever else the machine runs.</summary>
    public double PerServerCoreSecond => PerSecond / ServerCores;

    /// <summary>A KCP client's mean round trips over a TCP client's: 1 when both transports are served alike.</summary>
    public double KcpOverTcp => Kcp.Mean / Tcp.Mean;

    public string Row => string.Create(
        CultureInfo.InvariantCulture,
        $"{Clients,7}  {RoundTrips,11}  {PerSecond,8:0}  {P50Ms,6:0.00}  {P99Ms,6:0.00}  {TcpP99Ms,7:0.00}  {KcpP99Ms,7:0.00}  {Tcp.Min,8}/{Tcp.Mean,6:0}/{Tcp.Max,-8}  {Kcp.Min,8}/{Kcp.Mean,6:0}/{Kcp.Max,-8}  {KcpOverTcp,7:0.000}  {ServerMiB,8:0.0}  {ServerCores,12:0.00}  {LoadCores,10:0.00}");
}
