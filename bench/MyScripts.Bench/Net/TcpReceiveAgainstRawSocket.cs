using Engine.Bench.Interleaved;

namespace MyScripts.Bench.Net;

/// <summary>
/// The TCP channel's receive path against its limit (see <see cref="TcpReceivePair"/>) in interleaved rounds
/// over real loopback sockets, at 64 B and 4 KiB payloads; one operation is one blob of about 8 MiB. The
/// ratio printed is channel time / limit time, so the channel's share of the limit's throughput is its
/// inverse. Run: <c>dotnet run -c Release --project bench/MyScripts.Bench -- interleaved tcp</c>.
/// </summary>
public static class TcpReceiveAgainstRawSocket
{
    private const int Rounds = 11;
    private const int BlobsPerRound = 3;

    public static void Run()
    {
        foreach (var payload in new[] { 64, 4096 })
        {
            using var pair = new TcpReceivePair(payload);
            InterleavedRounds.Compare($"TCP receive, {payload} B payloads, {FrameBlob.FramesFor(payload)} frames a blob", Rounds, BlobsPerRound, pair.Channel, pair.Limit);
        }
    }
}
