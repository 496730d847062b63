using System.Text;
using Engine.Core;

/// <summary>
/// Settings of the message channels of one engine, read when a channel is created. The payload key
/// and IV are the ones the game server is built with; a build for another server sets its own here
/// before the first channel is made.
/// </summary>
public sealed class NetSettings
{
    private const int DesBlockBytes = 8;

    private string payloadKey = WireFormat.PayloadKey;
    private string payloadIv = WireFormat.PayloadIv;
    private IHeartbeatClock heartbeatClock = SystemHeartbeatClock.Instance;
    private long tcpSendQueueBytes = 8 * 1024 * 1024;

    /// <summary>The settings of the current engine.</summary>
    public static NetSettings Current => EngineContext.Current.Services.Get<NetSettings>();

    /// <summary>The DES key of arriving payloads: 8 ASCII characters.</summary>
    public string PayloadKey
    {
        get => payloadKey;
        set => payloadKey = CheckDesBlock(value);
    }

    /// <summary>The DES-CBC initialisation vector of arriving payloads: 8 ASCII characters.</summary>
    public string PayloadIv
    {
        get => payloadIv;
        set => payloadIv = CheckDesBlock(value);
    }

    public IHeartbeatClock HeartbeatClock
    {
        get => heartbeatClock;
        set => heartbeatClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Most bytes a TCP channel lets wait behind the send in flight (a server that stops reading
    /// holds them up); a send past it fails like any failed send, and the loss is reported.
    /// </summary>
    public long TcpSendQueueBytes
    {
        get => tcpSendQueueBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            tcpSendQueueBytes = value;
        }
    }

    internal byte[] KeyBytes => Encoding.ASCII.GetBytes(payloadKey);

    internal byte[] IvBytes => Encoding.ASCII.GetBytes(payloadIv);

    private static string CheckDesBlock(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != DesBlockBytes || !Ascii.IsValid(value))
        {
            throw new ArgumentException($"a DES key or IV is {DesBlockBytes} ASCII characters", nameof(value));
        }

        return value;
    }
}
