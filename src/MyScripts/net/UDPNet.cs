using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Net.Kcp;
using Engine.Platform;

/// <summary>
/// The message channel of <see cref="TcpNet"/> carried over a KCP link (reliable, in stream mode, on
/// UDP): the same frames, heartbeat and close frames, payload cipher and dispatch, driven by its own
/// <see cref="Updater"/>.
/// <para>
/// Threads: the main thread makes every public call, runs the link's timers and every callback; a
/// receive worker reads the link, reassembles and decrypts; a heartbeat worker sends a heartbeat
/// every 25 seconds. The link is not thread-safe: every call into it holds <c>locker</c>. UDP has no
/// connection to lose, so only the heartbeat finds a server gone.
/// </para>
/// </summary>
public sealed partial class UDPNet
{
    public const int TCPDataLen = TcpNet.TCPDataLen;
    public const int TCPMsgIdLen = TcpNet.TCPMsgIdLen;
    public const int heartBeatId = TcpNet.heartBeatId;

    /// <summary>Most bytes one link read moves.</summary>
    private const int ReadBytes = 1200;

    /// <inheritdoc cref="TcpNet.heartBeatBytes"/>
    public static byte[] heartBeatBytes => TcpNet.heartBeatBytes;

    /// <inheritdoc cref="TcpNet.closeBytes"/>
    public static byte[] closeBytes => TcpNet.closeBytes;

    private readonly object locker = new();
    private readonly MessageInbox<ReceiveData> inbox = new();
    private readonly HeartbeatWorker heartBeat;
    private readonly byte[] key;
    private readonly byte[] iv;
    private readonly bool needCode = true;
    private readonly byte[] buffer = new byte[TcpNet.BufferBytes];
    private readonly byte[] buffer_cache = new byte[ReadBytes];
    private readonly FrameReader reader;
    private string Addr = string.Empty;
    private ushort Port;
    private volatile KcpLink? socket;
    private Transform? obj;
    private WorkerThread? receiveThread;
    private Task<IPAddress[]>? lookup;
    private Action? connectedAfterLookup;
    private volatile Updater? lastComponent;
    private OpenChannels? openChannels;
    private Action? disEvent;

    private UDPNet()
    {
        var settings = NetSettings.Current;
        key = settings.KeyBytes;
        iv = settings.IvBytes;
        reader = new FrameReader(buffer, needCode ? new PayloadCipher(key, iv) : null, inbox.Post);
        heartBeat = new HeartbeatWorker(settings.HeartbeatClock, SendHeartbeat, "UDPNet heartbeat");
    }

    /// <summary>
    /// Makes a channel driven by a new <see cref="Updater"/> on the object of <paramref name="trans"/>
    /// and connects to <paramref name="addr"/> and the low 16 bits of <paramref name="port"/>. There is
    /// no handshake: for a numeric address <paramref name="connected"/> fires at the next frame; a host
    /// name is looked up off the main thread first, and the link connects to its first address at the
    /// frame the answer is in.
    /// </summary>
    public static UDPNet NewInstance(string addr, int port, Transform trans, Action? connected)
    {
        var udp = new UDPNet { Addr = addr, Port = unchecked((ushort)port) };
        udp.lastComponent = trans.SceneObject.AddComponent<Updater>();
        udp.lastComponent.SetUdp(udp);
        udp.openChannels = OpenChannels.Of(EngineContext.Current);
        udp.openChannels.Opened(udp, udp.CloseAll);
        udp.ConnectToServer(connected);
        udp.obj = trans;
        return udp;
    }

    /// <summary>Sets the handler of <paramref name="msgId"/>, replacing any earlier one.</summary>
    public void RegisterFunc(int msgId, Action<byte[]?>? func_) => inbox.Register(msgId, func_);

    /// <summary>
    /// Gives <paramref name="bytes"/> to the link as they are (callers build whole frames). A full
    /// send window or a closed link drops them silently; without a link the failure step runs at the next frame.
    /// </summary>
    public void SendDataToServer(byte[] bytes)
    {
        try
        {
            var link = socket;
            if (link is null)
            {
                lastComponent?.ConnectedFailed();
                return;
            }

            lock (locker)
            {
                link.Send(bytes);
            }
        }
        catch (Exception)
        {
            lastComponent?.ConnectedFailed();
        }
    }

    /// <summary>Arms the disconnected callback (kept for <see cref="Reconnect"/>, which arms it again).</summary>
    public void OnDisconnected(Action? call)
    {
        disEvent = call;
        lastComponent?.ListenDisConnected(call);
    }

    /// <summary>Connects again, with the same handlers and queue, unless the link is still connected.</summary>
    public void Reconnect(Action? connted)
    {
        if (IsLinkConnected)
        {
            return;
        }

        CloseLink();
        if (!EngineObject.IsAlive(lastComponent))
        {
            lastComponent = (obj ?? throw new InvalidOperationException("the channel has no host object")).SceneObject.AddComponent<Updater>();
        }

        lastComponent!.SetUdp(this);
        openChannels?.Opened(this, CloseAll);
        OnDisconnected(disEvent);
        ConnectToServer(connted);
    }

    /// <summary>
    /// Sends the close frame, closes the link and stops both workers; once this returns neither
    /// sends nor reads. The driver stays bound, and the closed link stays until <see cref="Reconnect"/>;
    /// the loss of a link closed here is not reported.
    /// </summary>
    public void CloseAll()
    {
        lookup = null;
        connectedAfterLookup = null;
        CloseLink();
        lastComponent?.Disarm();
        openChannels?.Closed(this);
    }

    /// <summary>The close itself, also when the channel gives the link up on its own and reports the loss.</summary>
    internal void CloseLink()
    {
        var link = socket;
        if (link is null)
        {
            return;
        }

        try
        {
            lock (locker)
            {
                link.Send(TcpNet.CloseFrame);
            }

            lock (locker)
            {
                link.Close();
            }

            Logger.Error("close");
        }
        catch (Exception e)
        {
            Logger.Info(e);
        }
        finally
        {
            heartBeat.Stop();
            receiveThread?.Stop();
            receiveThread = null;
        }
    }

    /// <summary>Takes effect at the next connect; the port keeps its low 16 bits.</summary>
    public void ChangeAddrPort(string addr, int port)
    {
        Addr = addr;
        Port = unchecked((ushort)port);
    }

    public void SetReceiveInvoke(Action? call) => inbox.dataReceiveInvoke = call;

    public string GetNetAddr() => Addr;

    public ushort GetNetPort() => Port;

    public string GetNetUrl() => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Addr, Port);

    /// <inheritdoc cref="TcpNet.DecryptFromBytes"/>
    public static byte[]? DecryptFromBytes(byte[] cryptBytes, byte[] tmpkey, byte[] tmpiv) => TcpNet.DecryptFromBytes(cryptBytes, tmpkey, tmpiv);

    /// <inheritdoc cref="TcpNet.IntoBytesBigEnd"/>
    public static byte[] IntoBytesBigEnd(int num) => TcpNet.IntoBytesBigEnd(num);

    /// <inheritdoc cref="TcpNet.BytesToIntBigEnd"/>
    public static int BytesToIntBigEnd(byte[] data) => TcpNet.BytesToIntBigEnd(data);

    internal bool HasLink => socket is not null;

    /// <summary>A host name's lookup is under way; the link connects when it answers.</summary>
    internal bool IsLookingUp => lookup is not null;

    internal bool IsLinkConnected
    {
        get
        {
            var link = socket;
            if (link is null)
            {
                return false;
            }

            lock (locker)
            {
                return link.IsConnected;
            }
        }
    }

    /// <summary>Runs the link's timers: resends, acknowledgements, window probes, flush. Main thread, every frame.</summary>
    internal void UpdateLink()
    {
        var link = socket;
        if (link is null)
        {
            return;
        }

        lock (locker)
        {
            link.Update();
        }
    }

    /// <summary>Dispatches the received messages; the driver calls it on the main thread.</summary>
    internal void StartToReadMsg() => inbox.Dispatch(lastComponent);

    /// <summary>
    /// Connects once the host name's lookup has answered: to its first address, or, when it has none
    /// or failed, as a connect that fails. Main thread, every frame; nothing while no lookup is waiting.
    /// </summary>
    internal void ConnectAfterLookup()
    {
        var answered = lookup;
        if (answered is not { IsCompleted: true })
        {
            return;
        }

        var onConnected = connectedAfterLookup;
        lookup = null;
        connectedAfterLookup = null;
        if (answered.Status == TaskStatus.RanToCompletion && answered.Result.Length > 0)
        {
            ConnectLink(answered.Result[0].ToString(), onConnected);
        }
        else
        {
            ConnectFailed(answered.Exception?.InnerException ?? new SocketException((int)SocketError.HostNotFound));
        }
    }

    private void ConnectToServer(Action? onConnected)
    {
        if (Addr.Length == 0)
        {
            Application.Quit();
            return;
        }

        if (IPAddress.TryParse(Addr, out _))
        {
            ConnectLink(Addr, onConnected);
            return;
        }

        // A name server may take seconds to answer: the frame loop goes on meanwhile, and the driver
        // connects when the answer is in. A lookup started earlier is forgotten, whatever it answers.
        try
        {
            lookup = Dns.GetHostAddressesAsync(Addr);
            connectedAfterLookup = onConnected;
        }
        catch (Exception e)
        {
            ConnectFailed(e);
        }
    }

    private void ConnectLink(string address, Action? onConnected)
    {
        try
        {
            var link = new KcpLink();
            link.SetWriteDelay(false);
            link.SetAckNoDelay(true);
            lock (locker)
            {
                socket = link;
                link.Connect(address, Port);
            }

            heartBeat.Restart();
            receiveThread = WorkerThread.Start("UDPNet receive", stop => ReceiveLoop(link, stop));
            lastComponent?.SetOnConnected(onConnected);
            Logger.Info("服务器连接成功");
        }
        catch (Exception e)
        {
            ConnectFailed(e);
        }
    }

    private void ConnectFailed(Exception e)
    {
        Logger.Error(string.Format(CultureInfo.InvariantCulture, "{0}\n连接超时，服务器没有响应！线程终结\n{1}:{2}", e, Addr, Port));
        disEvent?.Invoke();
        CloseAll();
    }

    /// <summary>
    /// The receive worker. It reads again at once after a read that brought bytes; after one that
    /// brought none it sleeps until the link signals a datagram or its close (or the channel stops
    /// it), so a frame spread over several reads completes without delay and an idle link costs
    /// nothing. A fault in it is logged, and the link closed and the loss reported at the next frame.
    /// </summary>
    private void ReceiveLoop(KcpLink link, CancellationToken stop)
    {
        WaitHandle[] wake = [link.Arrivals, stop.WaitHandle];
        var index = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!ReadFromServer(link, ref index))
                {
                    WaitHandle.WaitAny(wake);
                }
                else if (index == FrameReader.Refused)
                {
                    Logger.Error(reader.Refusal + "; the channel closes");
                    lastComponent?.RequestClose();
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Logger.Error(e);
            lastComponent?.RequestClose();
        }
    }

    /// <summary>
    /// One link read appended to the <paramref name="index"/> carried-over bytes, then reassembly.
    /// A read never asks for more than the buffer has room for, even behind a nearly whole 3 MiB frame.
    /// </summary>
    private bool ReadFromServer(KcpLink link, ref int index)
    {
        int n;
        lock (locker)
        {
            n = link.Receive(buffer_cache, 0, Math.Min(buffer_cache.Length, buffer.Length - index));
        }

        if (n <= 0)
        {
            return false;
        }

        Buffer.BlockCopy(buffer_cache, 0, buffer, index, n);
        index = reader.ReadBuffer(index + n);
        return true;
    }

    /// <summary>Heartbeat worker: every heartbeat counts, in the background too.</summary>
    private void SendHeartbeat()
    {
        SendDataToServer(TcpNet.HeartbeatFrame);
        lastComponent?.CountHeartbeat();
    }
}
