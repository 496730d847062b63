using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Platform;

/// <summary>
/// The client end of a TCP connection to the game server. It carries frames (length, message id,
/// payload; little-endian), decrypts arriving payloads, keeps the connection alive with a heartbeat
/// and hands every message to the handler of its id on the main thread, through its driver
/// <see cref="Updater"/>.
/// <para>
/// Threads: the main thread makes every public call and runs every callback; socket completion
/// threads connect, receive, reassemble and decrypt; a heartbeat worker sends a heartbeat every 25
/// seconds. <c>gate</c> orders the connection's life (connect, its completion, close) against the
/// receive path, so a closed or replaced socket can neither report nor touch the buffer again.
/// </para>
/// </summary>
public sealed partial class TcpNet
{
    /// <summary>Width of a frame's length field; the length counts the bytes after it.</summary>
    public const int TCPDataLen = WireFormat.LengthFieldBytes;

    /// <summary>Width of a frame's message id field.</summary>
    public const int TCPMsgIdLen = WireFormat.MessageIdBytes;

    public const int heartBeatId = WireFormat.HeartbeatId;

    /// <summary>Size of the receive buffer, and so the longest frame a channel can take (length field included).</summary>
    public const int BufferBytes = WireFormat.LongestFrame;

    internal static readonly byte[] HeartbeatFrame = WireFormat.Frame(WireFormat.HeartbeatId, []);

    internal static readonly byte[] CloseFrame = WireFormat.Frame(WireFormat.CloseId, []);

    /// <summary>The heartbeat frame: length 4, id 10, no payload. A copy, so no caller can change what the channels send.</summary>
    public static byte[] heartBeatBytes => (byte[])HeartbeatFrame.Clone();

    /// <summary>The close frame: length 4, id 0, no payload; tells the server the client is leaving. A copy, as <see cref="heartBeatBytes"/>.</summary>
    public static byte[] closeBytes => (byte[])CloseFrame.Clone();

    private readonly object gate = new();
    private readonly MessageInbox<ReceiveData> inbox = new();
    private readonly HeartbeatWorker heartBeat;
    private readonly BackgroundFlag background = BackgroundFlag.Current;
    private readonly byte[] key;
    private readonly byte[] iv;
    private readonly bool needCode = true;
    private readonly byte[] buffer = new byte[BufferBytes];
    private readonly FrameReader reader;
    private readonly long sendQueueBytes;
    private string Addr = string.Empty;
    private int Port;
    private EndPoint? endPoint;
    private volatile Socket? socket;
    private volatile SerialSender? sender;
    private Transform? obj;
    private volatile Updater? lastComponent;
    private OpenChannels? openChannels;
    private Action? disEvent;

    private TcpNet()
    {
        var settings = NetSettings.Current;
        key = settings.KeyBytes;
        iv = settings.IvBytes;
        reader = new FrameReader(buffer, needCode ? new PayloadCipher(key, iv) : null, inbox.Post);
        heartBeat = new HeartbeatWorker(settings.HeartbeatClock, SendHeartbeat, "TcpNet heartbeat");
        sendQueueBytes = settings.TcpSendQueueBytes;
    }

    /// <summary>True while the application is in the background: heartbeats then go uncounted.</summary>
    public static bool onBackEnd
    {
        get => BackgroundFlag.Current.Value;
        set => BackgroundFlag.Current.Value = value;
    }

    /// <summary>
    /// Makes a channel driven by a new <see cref="Updater"/> on the object of <paramref name="trans"/>
    /// and starts connecting to <paramref name="addr"/> (a numeric IPv4 or IPv6 address, or a host name,
    /// looked up off the main thread) and <paramref name="port"/>; <paramref name="connected"/> fires at
    /// the first frame the connection is up.
    /// </summary>
    public static TcpNet NewInstance(string addr, int port, Transform trans, Action? connected)
    {
        var tcp = new TcpNet { Addr = addr, Port = port };
        tcp.lastComponent = trans.SceneObject.AddComponent<Updater>();
        tcp.lastComponent.SetTcp(tcp);
        tcp.openChannels = OpenChannels.Of(EngineContext.Current);
        tcp.openChannels.Opened(tcp, tcp.CloseAll);
        tcp.ConnectToServer(connected);
        tcp.obj = trans;
        return tcp;
    }

    /// <summary>Sets the handler of <paramref name="msgId"/>, replacing any earlier one.</summary>
    public void RegistFunc(int msgId, Action<byte[]?>? func_) => inbox.Register(msgId, func_);

    /// <summary>
    /// Sends <paramref name="bytes"/> as they are (callers build whole frames). Without a connected
    /// socket, or when the send fails, the driver runs its failure step at the next frame.
    /// </summary>
    public void SendDataToServer(byte[] bytes)
    {
        var current = sender;
        if (current is not null && current.Socket.Connected)
        {
            current.Post(bytes);
            return;
        }

        lastComponent?.ConnectedFailed();
    }

    /// <summary>Arms the disconnected callback (kept for <see cref="Reconnect"/>, which arms it again).</summary>
    public void OnDisconnected(Action? call)
    {
        disEvent = call;
        lastComponent?.ListenDisConnected(call);
    }

    /// <summary>Closes the connection and connects again, to the current address, with the same handlers and queue.</summary>
    public void Reconnect(Action? connted)
    {
        closeSocket();
        if (!EngineObject.IsAlive(lastComponent))
        {
            lastComponent = (obj ?? throw new InvalidOperationException("the channel has no host object")).SceneObject.AddComponent<Updater>();
        }

        lastComponent!.SetTcp(this);
        openChannels?.Opened(this, CloseAll);
        OnDisconnected(disEvent);
        ConnectToServer(connted);
    }

    /// <summary>Removes the driver and closes the connection. Nothing fires any more until <see cref="Reconnect"/>.</summary>
    public void CloseAll()
    {
        var driver = lastComponent;
        if (driver is not null)
        {
            lastComponent = null;
            driver.Unbind();
            EngineObject.Destroy(driver);
        }

        closeSocket();
        openChannels?.Closed(this);
    }

    /// <summary>Takes effect at the next connect.</summary>
    public void ChangeAddrPort(string addr, int port)
    {
        Addr = addr;
        Port = port;
    }

    public void SetReceiveInvoke(Action? call) => inbox.dataReceiveInvoke = call;

    public string GetNetAddr() => Addr;

    public int GetNetPort() => Port;

    public string GetNetUrl() => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Addr, Port);

    /// <summary>DES-CBC-PKCS #7 decryption; null (and a logged error) on failure.</summary>
    public static byte[]? DecryptFromBytes(byte[] cryptBytes, byte[] tmpkey, byte[] tmpiv) =>
        UtilsExtend.DecryptFromBytes(cryptBytes, tmpkey, tmpiv);

    /// <summary>The four bytes of <paramref name="num"/>, least significant first (the wire order, despite the name).</summary>
    public static byte[] IntoBytesBigEnd(int num) => UtilsExtend.IntoBytesBigEnd(num);

    /// <summary>The value of the first four bytes, least significant first (the wire order, despite the name).</summary>
    public static int BytesToIntBigEnd(byte[] data) => UtilsExtend.BytesToIntBigEnd(data);

    internal bool IsSocketConnected => socket?.Connected ?? false;

    /// <summary>Dispatches the received messages; the driver calls it on the main thread.</summary>
    internal void StartToReadMsg() => inbox.Dispatch(lastComponent);

    /// <summary>
    /// Sends the close frame without waiting for it, closes the socket and stops the heartbeat. The
    /// socket is let go first, so nothing it still completes is reported.
    /// </summary>
    internal void closeSocket()
    {
        lock (gate)
        {
            var closing = socket;
            if (closing is null)
            {
                return;
            }

            var closingSender = sender;
            socket = null;
            sender = null;
            try
            {
                closingSender?.Post(CloseFrame);
                closing.Close();
                Logger.Info("network is closed!");
            }
            finally
            {
                heartBeat.Stop();
            }
        }
    }

    private void ConnectToServer(Action? onConnected)
    {
        if (Addr.Length == 0)
        {
            Application.Quit();
            return;
        }

        EndPoint target;
        Socket connecting;
        lock (gate)
        {
            if (IPAddress.TryParse(Addr, out var address))
            {
                target = new IPEndPoint(address, Port);
                connecting = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            }
            else
            {
                // The connect looks the name up without blocking and tries each address it gives, IPv6
                // or IPv4, on a socket that takes both; a name that gives none fails as a refused connect.
                target = new DnsEndPoint(Addr, Port);
                connecting = new Socket(SocketType.Stream, ProtocolType.Tcp);
            }

            endPoint = target;
            socket = connecting;
            sender = new SerialSender(connecting, sendQueueBytes, OnSendFailed);
        }

        Task connect;
        try
        {
            connect = connecting.ConnectAsync(target);
        }
        catch (Exception e)
        {
            Logger.Error(string.Format(CultureInfo.InvariantCulture, "{0}\n连接超时，服务器没有响应！线程终结\n{1}:{2}", e, Addr, Port));
            disEvent?.Invoke();
            closeSocket();
            return;
        }

        connect.ContinueWith(
            done =>
            {
                _ = done.Exception; // a refused connect shows as a socket that is not connected
                try
                {
                    OnConnectCompleted(connecting, onConnected);
                }
                catch (Exception e)
                {
                    ReportFailure(connecting, e);
                }
            },
            TaskScheduler.Default);
    }

    /// <summary>Socket thread. The outcome is the socket's connected state; a socket closed meanwhile reports nothing.</summary>
    private void OnConnectCompleted(Socket connecting, Action? onConnected)
    {
        lock (gate)
        {
            if (socket != connecting)
            {
                return;
            }

            if (connecting.Connected)
            {
                // The callback is handed over before the first receive, so that no message can be
                // dispatched before the connected callback has fired.
                connecting.NoDelay = true;
                Logger.Info("服务器连接成功");
                lastComponent?.SetOnConnected(onConnected);
                _ = ReceiveMsgFromServer(connecting, 0);
            }
            else
            {
                // Logged before the main thread is told, so whoever hears of the failure finds its line written.
                Logger.Info(string.Format(CultureInfo.InvariantCulture, "({0})连接失败", endPoint is DnsEndPoint name ? name.Host + ":" + name.Port.ToString(CultureInfo.InvariantCulture) : endPoint));
                lastComponent?.ConnectedFailed();
            }

            heartBeat.Restart();
        }
    }

    /// <summary>
    /// The receive chain: one receive outstanding at a time into the buffer after the
    /// <paramref name="index"/> carried-over bytes. It ends when the peer closes, on an error, on a
    /// frame too long for the buffer, or quietly once its socket is no longer the channel's. Whatever
    /// fails in it, the error is logged and the loss reported, so receiving never ends unnoticed.
    /// </summary>
    private async Task ReceiveMsgFromServer(Socket receiving, int index)
    {
        try
        {
            while (receiving.Connected)
            {
                var n = await receiving.ReceiveAsync(buffer.AsMemory(index), SocketFlags.None).ConfigureAwait(false);
                lock (gate)
                {
                    if (socket != receiving)
                    {
                        return;
                    }

                    if (n == 0)
                    {
                        lastComponent?.ConnectedFailed();
                        return;
                    }

                    index = reader.ReadBuffer(index + n);
                    if (index == FrameReader.Refused)
                    {
                        Logger.Error(reader.Refusal + "; the channel closes");
                        lastComponent?.RequestClose();
                        return;
                    }
                }
            }
        }
        catch (Exception e)
        {
            ReportFailure(receiving, e);
        }
    }

    /// <summary>A failure on the socket side, reported only while that socket is still the channel's.</summary>
    private void ReportFailure(Socket failed, Exception e)
    {
        lock (gate)
        {
            if (socket == failed)
            {
                Logger.Error(e);
                lastComponent?.ConnectedFailed();
            }
        }
    }

    private void OnSendFailed(SerialSender failed)
    {
        if (sender == failed)
        {
            lastComponent?.ConnectedFailed();
        }
    }

    /// <summary>Heartbeat worker: counted only while the application is in the foreground.</summary>
    private void SendHeartbeat()
    {
        SendDataToServer(HeartbeatFrame);
        if (!background.Value)
        {
            lastComponent?.CountHeartbeat();
        }
    }
}
