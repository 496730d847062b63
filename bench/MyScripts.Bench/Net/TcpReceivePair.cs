using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Engine.Core;

namespace MyScripts.Bench.Net;

/// <summary>
/// The two sides of the TCP receive comparison on one blob of frames, each over its own loopback
/// connection: the channel (socket, reassembly, DES, queue, dispatch on the main thread) and its limit, the
/// same bytes read from a raw socket into a buffer of the channel's size and deciphered with one cached DES
/// decryptor in a tight loop.
/// </summary>
internal sealed class TcpReceivePair : IDisposable
{
    private readonly FrameBlob blob;
    private readonly BlobServer channelServer = new();
    private readonly BlobServer limitServer = new();
    private readonly EngineHost host = new();
    private readonly TcpNet channel;
    private readonly Socket rawClient;
    private readonly DES des = DES.Create();
    private readonly ICryptoTransform decryptor;
    private readonly byte[] rawBuffer = new byte[TcpNet.BufferBytes];
    private int dispatched;

    public TcpReceivePair(int payloadBytes)
    {
        blob = new FrameBlob(payloadBytes);
        host.Context.Services.Get<NetSettings>().HeartbeatClock = new SilentHeartbeatClock();
        Logger.SetSinks();
        var up = false;
        channel = TcpNet.NewInstance("127.0.0.1", channelServer.Port, new SceneObject("net").Transform, () => up = true);
        channel.RegistFunc(FrameBlob.MessageId, _ => dispatched++);
        channelServer.Accept();
        while (!up)
        {
            host.Step();
        }

        rawClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        rawClient.Connect(IPAddress.Loopback, limitServer.Port);
        limitServer.Accept();
        des.Key = FrameBlob.Key;
        des.IV = FrameBlob.Iv;
        decryptor = des.CreateDecryptor();
    }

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

    public void Dispose()
    {
        channel.CloseAll();
        rawClient.Dispose();
        channelServer.Dispose();
        limitServer.Dispose();
        decryptor.Dispose();
        des.Dispose();
    }
}
