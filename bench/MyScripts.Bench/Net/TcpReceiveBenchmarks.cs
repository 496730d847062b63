using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace MyScripts.Bench.Net;

/// <summary>
/// The TCP channel's receive path (socket, reassembly, DES, queue, dispatch on the main thread)
/// against its limit in the same run: the same bytes read from a socket and deciphered in a tight
/// loop. One operation is one blob of about 8 MiB; the throughput columns give frames and payload
/// megabytes per second. Run: <c>dotnet run -c Release --project bench/MyScripts.Bench -- --filter *TcpReceive*</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class TcpReceiveBenchmarks
{
    private FrameBlob blob = null!;
    private BlobServer channelServer = null!;
    private BlobServer limitServer = null!;
    private EngineHost host = null!;
    private TcpNet channel = null!;
    private Socket rawClient = null!;
    private DES des = null!;
    private ICryptoTransform decryptor = null!;
    private byte[] rawBuffer = null!;
    private int dispatched;

    [Params(64, 4096)]
    public int PayloadBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        blob = new FrameBlob(PayloadBytes);

        host = new EngineHost();
        host.Context.Services.Get<NetSettings>().HeartbeatClock = new SilentHeartbeatClock();
        Logger.SetSinks();
        channelServer = new BlobServer();
        var up = false;
        channel = TcpNet.NewInstance("127.0.0.1", channelServer.Port, new SceneObject("net").Transform, () => up = true);
        channel.RegistFunc(FrameBlob.MessageId, _ => dispatched++);
        channelServer.Accept();
        while (!up)
        {
            host.Step();
        }

        limitServer = new BlobServer();
        rawClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        rawClient.Connect(IPAddress.Loopback, limitServer.Port);
        limitServer.Accept();
        rawBuffer = new byte[TcpNet.BufferBytes];
        des = DES.Create();
        des.Key = FrameBlob.Key;
        des.IV = FrameBlob.Iv;
        decryptor = des.CreateDecryptor();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        channel.CloseAll();
        rawClient.Dispose();
        channelServer.Dispose();
        limitServer.Dispose();
        decryptor.Dispose();
        des.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Limit()
    {
        var writing = limitServer.Write(blob.Bytes);
        var frames = 0;
        var carried = 0;
        while (frames < blob.FrameCount)
        {
            var total = carried + rawClient.Receive(rawBuffer, carried, rawBuffer.Length - carried, SocketFlags.None);
            var offset = 0;
            while (total - offset >= 8)
            {
                var length = BinaryPrimitives.ReadInt32LittleEndian(rawBuffer.AsSpan(offset));
                if (offset + 4 + length > total)
                {
                    break;
                }

                decryptor.TransformFinalBlock(rawBuffer, offset + 8, length - 4);
                frames++;
                offset += 4 + length;
            }

            carried = total - offset;
            rawBuffer.AsSpan(offset, carried).CopyTo(rawBuffer);
        }

        writing.Wait();
    }

    [Benchmark]
    public void Channel()
    {
        dispatched = 0;
        var writing = channelServer.Write(blob.Bytes);
        // The main thread runs frames at up to 1 kHz, far above a game's frame rate, and dispatches
        // at each one; it does not poll the queue without pause, which no game's main thread does.
        while (dispatched < blob.FrameCount)
        {
            host.Step();
            Thread.Sleep(1);
        }

        writing.Wait();
    }
}
