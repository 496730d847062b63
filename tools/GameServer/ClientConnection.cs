using System.Net;
using System.Net.Sockets;

namespace Tools.GameServer;

/// <summary>
/// One client, over TCP or KCP: sends enciphered frames (committing the configured faults) and
/// closes once. The room keeps the player state on it under the room's lock.
/// </summary>
internal abstract class ClientConnection
{
    private readonly object sendGate = new();
    private readonly PayloadCipher cipher;
    private readonly OutgoingFaults faults;
    private int closed;

    protected ClientConnection(int id, EndPoint remote, PayloadCipher cipher, OutgoingFaults faults)
    {
        Id = id;
        Remote = remote;
        this.cipher = cipher;
        this.faults = faults;
    }

    /// <summary>Raised once, after the transport is closed, on the thread that closed it.</summary>
    public event Action<ClientConnection>? Closed;

    public int Id { get; }

    public EndPoint Remote { get; }

    public abstract string Transport { get; }

    /// <summary>The logged-in name; null before login.</summary>
    public string? PlayerName { get; set; }

    public int FramesReceived { get; set; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Sends a frame whose payload is enciphered (unless empty).</summary>
    public void Send(int messageId, ReadOnlySpan<byte> plain) => SendFrame(FrameCodec.EncodeEnciphered(messageId, plain, cipher));

    /// <summary>Sends a ready frame.</summary>
    public void SendFrame(byte[] frame)
    {
        var bytes = faults.Prepare(frame);
        try
        {
            lock (sendGate)
            {
                if (IsClosed)
                {
                    return;
                }

                if (faults.SplitBytes)
                {
                    for (var i = 0; i < bytes.Length; i++)
                    {
                        Write(bytes.AsSpan(i, 1));
                    }
                }
                else
                {
                    Write(bytes);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // Closed outside the send lock: closing tells the room, which sends to others.
            Close();
        }
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) == 0)
        {
            CloseTransport();
            Closed?.Invoke(this);
        }
    }

    public override string ToString() => $"{Transport} client {Id} ({Remote})";

    protected abstract void Write(ReadOnlySpan<byte> bytes);

    protected abstract void CloseTransport();
}
