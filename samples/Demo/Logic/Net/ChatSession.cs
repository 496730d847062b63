using System.Text;

namespace Demo.Net;

/// <summary>
/// The chat with the game server: it logs in under the hero's name, sends and receives lines, and
/// keeps itself connected. A lost link is retried with a growing pause (1 s doubling to 8 s). The
/// channels only notice a silent server after four missed heartbeats (more than a minute, and over
/// KCP that is the only sign), so the session also pings with echoes every few seconds and counts the
/// link as lost after three unanswered ones, or when a login goes unanswered as long.
/// Main thread only; the timers are the runtime library's frame task scheduler, so a
/// <see cref="TaskHelper"/> must run in the scene.
/// </summary>
public sealed class ChatSession : IDisposable
{
    public const float FirstRetryMills = 1000;
    public const float MaxRetryMills = 8000;
    public const float PingGapMills = 4000;
    public const int MaxUnansweredPings = 3;

    private static readonly byte[] PingBytes = Encoding.ASCII.GetBytes("ping");

    private readonly Func<Action, IGameLink> open;
    private readonly string name;
    private readonly FrameWriter frames = new();
    private IGameLink? link;
    private TaskHelper.GameTaskCell? pinger;
    private TaskHelper.GameTaskCell? retry;
    private float retryMills = FirstRetryMills;
    private int unanswered;
    private bool disposed;

    /// <param name="open">opens the link and calls its argument at the first frame the link is up</param>
    /// <param name="name">the name to log in with; the server takes 1 to 32 characters</param>
    public ChatSession(Func<Action, IGameLink> open, string name)
    {
        this.open = open;
        this.name = name;
    }

    public event Action<ChatStatus>? StatusChanged;

    public event Action<ChatProtocol.ChatLine>? LineReceived;

    /// <summary>Another player logged in (true) or left (false).</summary>
    public event Action<ChatProtocol.PlayerInfo, bool>? PlayerSeen;

    /// <summary>The server refused a request; the text says why.</summary>
    public event Action<string>? Refused;

    public ChatStatus Status { get; private set; } = ChatStatus.Connecting;

    /// <summary>The player number the server gave at the last login, 0 before.</summary>
    public int Player { get; private set; }

    public Transport? Transport => link?.Transport;

    public string Url => link?.Url ?? string.Empty;

    /// <summary>The pause before the reconnect that is scheduled while offline, in milliseconds.</summary>
    public float RetryPauseMills { get; private set; }

    /// <summary>Echo replies received so far (the keep-alive's and any other).</summary>
    public int Echoes { get; private set; }

    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (link is not null)
        {
            return;
        }

        link = open(OnLinkUp);
        link.Register(ChatProtocol.Login, OnLogin);
        link.Register(ChatProtocol.Chat, OnChat);
        link.Register(ChatProtocol.Echo, _ => OnEcho());
        link.Register(ChatProtocol.Refused, payload => Refused?.Invoke(Text(payload)));
        link.Register(ChatProtocol.PlayerJoined, payload => OnPlayer(payload, joined: true));
        link.Register(ChatProtocol.PlayerLeft, payload => OnPlayer(payload, joined: false));
        link.Register(ChatProtocol.Move, _ => { });
        link.OnDisconnected(OnLost);
        pinger = TaskHelper.NewRoundTask(PingGapMills, _ => Ping());
        SetStatus(ChatStatus.Connecting);
    }

    /// <summary>Sends a chat line; false (and nothing sent) while not logged in or for a blank line.</summary>
    public bool Say(string text)
    {
        if (Status != ChatStatus.Online || string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        link!.Send(frames.Write(ChatProtocol.Chat, Encoding.UTF8.GetBytes(text)));
        return true;
    }

    /// <summary>Tells the server where the hero stands (other players see it move).</summary>
    public void Move(double x, double y)
    {
        if (Status == ChatStatus.Online)
        {
            link!.Send(frames.Write(ChatProtocol.Move, ChatProtocol.Write(new ChatProtocol.MoveRequest(x, y))));
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        pinger?.Cancel();
        retry?.Cancel();
        link?.Close();
    }

    /// <summary>The name the server accepts: trimmed, at most 32 characters, never empty.</summary>
    public static string LoginName(string wanted)
    {
        var trimmed = wanted.Trim();
        if (trimmed.Length == 0)
        {
            return "hero";
        }

        return trimmed.Length <= ChatProtocol.MaxNameLength ? trimmed : trimmed[..ChatProtocol.MaxNameLength];
    }

    private void OnLinkUp()
    {
        unanswered = 0;
        link!.Send(frames.Write(ChatProtocol.Login, Encoding.UTF8.GetBytes(LoginName(name))));
    }

    private void OnLogin(byte[]? payload)
    {
        if (ChatProtocol.Read<ChatProtocol.LoginReply>(payload) is not { } reply)
        {
            return;
        }

        Player = reply.Player;
        retryMills = FirstRetryMills;
        unanswered = 0;
        SetStatus(ChatStatus.Online);
        foreach (var other in reply.Players)
        {
            PlayerSeen?.Invoke(other, true);
        }
    }

    private void OnChat(byte[]? payload)
    {
        if (ChatProtocol.Read<ChatProtocol.ChatLine>(payload) is { } line)
        {
            LineReceived?.Invoke(line);
        }
    }

    private void OnPlayer(byte[]? payload, bool joined)
    {
        if (ChatProtocol.Read<ChatProtocol.PlayerInfo>(payload) is { } player)
        {
            PlayerSeen?.Invoke(player, joined);
        }
    }

    private void OnEcho()
    {
        Echoes++;
        unanswered = 0;
    }

    /// <summary>Keep-alive: an echo while logged in; a login or a server that stays silent too long counts as lost.</summary>
    private void Ping()
    {
        if (Status == ChatStatus.Offline)
        {
            return;
        }

        if (++unanswered > MaxUnansweredPings)
        {
            link!.Close();
            OnLost();
            return;
        }

        if (Status == ChatStatus.Online)
        {
            link!.Send(frames.Write(ChatProtocol.Echo, PingBytes));
        }
    }

    private void OnLost()
    {
        if (disposed || Status == ChatStatus.Offline)
        {
            return;
        }

        Player = 0;
        RetryPauseMills = retryMills;
        SetStatus(ChatStatus.Offline);
        retry = TaskHelper.NewTask(retryMills, Reconnect);
        retryMills = Math.Min(retryMills * 2, MaxRetryMills);
    }

    private void Reconnect()
    {
        retry = null;
        if (disposed)
        {
            return;
        }

        unanswered = 0;
        SetStatus(ChatStatus.Connecting);
        link!.Reconnect(OnLinkUp);
    }

    private void SetStatus(ChatStatus status)
    {
        Status = status;
        StatusChanged?.Invoke(status);
    }

    private static string Text(byte[]? payload) => payload is null ? string.Empty : Encoding.UTF8.GetString(payload);
}
